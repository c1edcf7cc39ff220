namespace Zelvo.Engine;

/// <summary>How a screen load treats the screens already loaded.</summary>
public enum LoadMode
{
    /// <summary>The new screen becomes the only one: the others are unloaded when it activates.</summary>
    Single,

    /// <summary>The new screen is added on top of the loaded ones.</summary>
    Additive,
}
