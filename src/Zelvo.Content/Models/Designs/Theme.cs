namespace Zelvo.Content.Models.Designs;

/// <summary>Themes of the catalogue.</summary>
public enum Theme { Buildings, Vehicles, Animals, Landmarks }
