using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.Journeys;

/// <summary>
/// The island's settings panel by pointer alone, from the title view's settings button: every switch shows its
/// new state and does what it says (the island music stops and starts, effects go silent, the downloaded
/// resources are cleared), the player's id is shown, and the hint panel opens and closes.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class IslandSettingsJourneyTests
{
    private static SceneNode IslandNode(string name) =>
        ScreenManager.GetScreen(LevelSelectSceneLayout.NAME)?.Root.FindDeep(name) ?? throw new InvalidOperationException("no island node " + name);

    private static SceneNode SettingNode(string name) => IslandNode("Setting").FindDeep(name) ?? throw new InvalidOperationException("no settings node " + name);

    /// <summary>The switch shows itself on (its "On" picture is drawn).</summary>
    private static bool ShowsOn(string toggle) => SettingNode(toggle).Find("On") is { } on && on.GetComponent<Image>()!.Enabled && Journey.IsSeen(on);

    /// <summary>Contrast of the switch's label against the picture drawn under it (its "On" picture while on).</summary>
    private static double LabelContrast(string toggle)
    {
        var node = SettingNode(toggle);
        var face = ShowsOn(toggle) ? node.Find("On")!.GetComponent<Image>()! : node.GetComponent<Image>()!;
        return LabelInk.Contrast(node.Find("Text")!.GetComponent<Text>()!.Color, LabelInk.FaceOf(face.Sprite)!.Value);
    }

    /// <summary>
    /// Every row's caption is written on the panel's light body, not across the coloured title band: the picture
    /// under the top, middle and bottom of its glyphs keeps the caption's ink readable.
    /// </summary>
    private static void AssertCaptionsReadOnThePanelsBody()
    {
        var panel = SettingNode("Panel").GetComponent<Image>()!;
        var panelNode = SettingNode("Panel");
        var captions = Enumerable.Range(0, panelNode.ChildCount).Select(i => panelNode.GetChild(i).GetComponent<Text>()).OfType<Text>().Where(t => t.Node.Name.EndsWith("Caption", StringComparison.Ordinal)).ToList();
        Assert.True(captions.Count >= 7, $"found {captions.Count} captions");
        foreach (var caption in captions)
        {
            var box = Drawn.Box(caption);
            foreach (float y in new[] { box.Min.Y + 1, box.Center.Y, box.Max.Y - 1 })
            {
                var under = Drawn.ColourAt(panel, new System.Numerics.Vector2(box.Center.X, y));
                Assert.True(under is { } c && LabelInk.Contrast(caption.Color, c) >= LabelInk.MIN_LABEL_CONTRAST,
                    $"{caption.Node.Name} at {Drawn.Show(box)}: contrast {(under is { } u ? LabelInk.Contrast(caption.Color, u) : 0):0.00} at y {y:0}");
            }
        }
    }

    private static AudioSource Music => IslandNode(LevelLoad.NAME_MAIN_CAMERA).GetComponent<AudioSource>()!;
    private static AudioSource Click => IslandNode(LevelLoad.NAME_CLICK_SOUND).GetComponent<AudioSource>()!;

    [Fact]
    public async Task Every_switch_of_the_island_settings_panel_changes_what_it_says()
    {
        await using var j = await Journey.StartAsync();
        j.Tap("StartButton");
        j.WaitForScreen(LevelSelectSceneLayout.NAME);
        j.TapText(Policy.BUTTON_CONTINUE);
        j.Tap("Close");
        string resources = Constants.GetResourcePath();
        Assert.NotEmpty(Directory.EnumerateFileSystemEntries(resources));
        Assert.True(Music.IsPlaying, "the island's music plays on a fresh start");

        // The title view's settings button opens the island's own panel (not another screen).
        j.Tap("btn4");
        j.WaitForPanel("Panel");
        Assert.Equal([LevelSelectSceneLayout.NAME], ScreenManager.LoadedScreens.Select(s => s.Name));
        Assert.True(ShowsOn("SoundEffect") && ShowsOn("BGM") && ShowsOn("Noti") && ShowsOn("High") && !ShowsOn("Low"), "a fresh install shows everything on and the high level");
        j.WaitForText(Constants.GetUserInfo()!.uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AssertCaptionsReadOnThePanelsBody();

        // Music off stops the music playing now; on starts it again.
        j.Tap(SettingNode("BGM"));
        Assert.False(ShowsOn("BGM"));
        Assert.False(Music.IsPlaying, "music off must silence the island's music at once");
        j.Tap(SettingNode("BGM"));
        Assert.True(ShowsOn("BGM"));
        Assert.True(Music.IsPlaying);

        // Notifications: a tap clicks while effects are on; after effects off the same tap is silent.
        j.Tap(SettingNode("Noti"));
        Assert.False(ShowsOn("Noti"));
        Assert.True(Click.IsPlaying, "a switch clicks while effects are on");
        j.Wait(1);
        j.Tap(SettingNode("SoundEffect"));
        Assert.False(ShowsOn("SoundEffect"));
        j.Wait(1);
        j.Tap(SettingNode("Noti"));
        Assert.True(ShowsOn("Noti"));
        Assert.False(Click.IsPlaying, "effects off must silence the click");

        // The effect level: one of the two, as tapped; both labels readable whichever is chosen.
        foreach (var (tap, other) in new[] { ("Low", "High"), ("High", "Low") })
        {
            j.Tap(SettingNode(tap));
            j.Wait(0.1);
            Assert.True(ShowsOn(tap) && !ShowsOn(other));
            foreach (var choice in new[] { tap, other })
                Assert.True(LabelContrast(choice) >= LabelInk.MIN_LABEL_CONTRAST, $"{choice} after {tap}: label contrast {LabelContrast(choice):0.00}");
        }

        // Clearing empties the resource folder; the size reads 0M and the button comes back after a second.
        File.WriteAllBytes(Path.Combine(resources, "big.bin"), new byte[2_500_000]);
        j.Tap(SettingNode("Close"));
        j.Tap("btn4");
        j.WaitForText(Setting.SizeLabel(Setting.GetDirectoryLength(resources)));
        j.Tap(SettingNode("Clear"));
        j.WaitUntil(() => !Directory.EnumerateFileSystemEntries(resources).Any(), "the resource folder to be emptied");
        j.Wait(1.1);
        j.WaitForText("0M");
        Assert.True(SettingNode("Clear").GetComponent<Button>()!.Interactable);

        // The hint panel over the settings, and both closed by their close buttons.
        j.Tap(SettingNode("HintButton"));
        j.WaitUntil(() => Journey.IsSeen(IslandNode("HintPanel").Find("Card")!), "the hint panel");
        j.Tap(IslandNode("HintPanel").Find("Card")!.Find("Close")!);
        j.WaitUntil(() => !Journey.IsSeen(IslandNode("HintPanel")), "the hint panel to close");
        j.Tap(SettingNode("Close"));
        j.WaitUntil(() => !Journey.IsSeen(IslandNode("Setting")), "the settings panel to close");
        j.WaitForPanel("btn1");
    }
}
