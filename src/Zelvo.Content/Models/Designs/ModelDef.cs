namespace Zelvo.Content.Models.Designs;

/// <summary>Themes of the catalogue.</summary>
public enum Theme { Buildings, Vehicles, Animals, Landmarks }

/// <summary>A named model design: <see cref="Key"/> names its files, <see cref="Name"/> is shown to the player.</summary>
public sealed record ModelDef(string Key, string Name, Theme Theme, Func<BrickModel> Build);
