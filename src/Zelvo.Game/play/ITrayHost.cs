using Zelvo.Engine;

/// <summary>What the tray's cells need from the building screen.</summary>
public interface ITrayHost
{
    /// <summary>The holder of the current group's copies: its child i is tray entry i.</summary>
    SceneNode? TrayGroup { get; }

    /// <summary>A new tray camera node and the texture its camera renders into.</summary>
    (SceneNode camera, RenderTexture texture) AddTrayCamera();
}
