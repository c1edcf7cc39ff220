using Zelvo.Engine;

/// <summary>
/// Hides the screen a catalogue list lives in while a 3D screen opened from it (free building) is
/// loaded on top: every canvas is drawn over every camera, so the list would hide the model. Its
/// canvases and cameras are switched off, not its nodes, so its frame tasks go on; they come back
/// once the covering screen is unloaded.
/// </summary>
public class ScreenCover : Component
{
    public string coveringScreen = "";
    public readonly List<Component> switchedOff = new();

    public static ScreenCover? Cover(SceneNode anyNode, string coveringScreen)
    {
        var root = anyNode.Screen?.Root;
        if (root == null) return null;
        var cover = root.AddComponent<ScreenCover>();
        cover.coveringScreen = coveringScreen;
        foreach (var canvas in root.GetComponentsInChildren<Canvas>())
            if (canvas.Enabled) cover.SwitchOff(canvas);
        foreach (var camera in root.GetComponentsInChildren<Camera>())
            if (camera.Enabled) cover.SwitchOff(camera);
        return cover;
    }

    private void SwitchOff(Component c)
    {
        c.Enabled = false;
        switchedOff.Add(c);
    }

    public override void Update()
    {
        if (ScreenManager.GetScreen(coveringScreen) != null) return;
        Uncover();
    }

    public void Uncover()
    {
        foreach (var c in switchedOff)
            if (!c.IsDestroyed) c.Enabled = true;
        switchedOff.Clear();
        SceneNode.Destroy(this);
    }
}
