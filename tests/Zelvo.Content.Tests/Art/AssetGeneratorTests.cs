using Zelvo.Content.Assets;

namespace Zelvo.Content.Tests.Art;

public class AssetGeneratorTests(GeneratedAssetsFixture generated) : IClassFixture<GeneratedAssetsFixture>
{
    /// <summary>Resource names the screens load by name.</summary>
    public static TheoryData<string> Required() =>
    [
        "UI/noImage.png", "UI/cell_holder.png",
        "UI/popup_continue.png", "UI/popup_continue_pressed.png", "UI/popup_unlock.png", "UI/popup_unlock_pressed.png",
        "UI/MainScene/title_1.png", "UI/MainScene/title_2.png", "UI/MainScene/title_3.png", "UI/MainScene/title_4.png", "UI/MainScene/title_5.png",
        "img/icon_complete.png", "img/icon_focue.png", "img/icon_focue_complete.png",
        "Textures/share_logo.png", "Textures/share_bg.png",
        "SkyBox/SkyBox1.png", "SkyBox/SkyBox2.png", "SkyBox/SkyBox3.png", "SkyBox/SkyBox4.png",
        "UI/Loading/loading_1.png", "UI/Loading/loading_12.png", "UI/Toast/background.png", "UI/DoubleExit/background.png",
        "UI/Policy/dialog.png", "UI/Rate/dialog.png",
        "UI/Game/back.png", "UI/Game/preview_open.png", "UI/Game/preview_close.png", "UI/Game/hint.png", "UI/Game/tray_panel.png",
        "UI/Game/tray_cell.png", "UI/Game/progress_fill.png", "UI/Game/tutorial_hand.png", "UI/Game/complete_panel.png",
        "UI/Game/double_panel.png", "UI/Game/reward_ad.png", "UI/Game/replay_dialog.png", "UI/Game/share_sheet.png",
        "Sound/game_bgm1.wav", "Sound/game_bgm2.wav", "Sound/game_bgm3.wav", "Sound/game_bgm4.wav",
        "Sound/click.wav", "Sound/drag.wav", "Sound/done.wav", "Sound/complete.wav", "Sound/swap.wav", "Sound/refuse.wav",
        "Sound/train_leave.wav", "Sound/train_arrive.wav", "Sound/capture.wav",
        "Sound/bgm_home.wav", "Sound/bgm_island.wav", "Sound/bgm_calendar.wav",
    ];

    [Theory, MemberData(nameof(Required))]
    public void NamedResourceExistsAfterGeneration(string relativePath)
    {
        var path = Path.Combine(generated.Dir, relativePath);
        Assert.True(File.Exists(path), path);
        var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
        byte[] expected = relativePath.EndsWith(".png") ? [0x89, (byte)'P', (byte)'N', (byte)'G'] : "RIFF"u8.ToArray();
        Assert.Equal(expected, head);
    }

    [Fact]
    public void TwoGenerationsAreByteIdentical()
    {
        Assert.Equal(GenerationOutcome.Generated, generated.Outcome);
        var second = Path.Combine(generated.Root, "second");
        AssetGenerator.WriteAll(second);
        foreach (var asset in AssetGenerator.Assets)
            Assert.True(File.ReadAllBytes(Path.Combine(generated.Dir, asset.RelativePath)).AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(second, asset.RelativePath))), asset.RelativePath);
    }

    [Fact]
    public void AnUnchangedGeneratorDoesNotRegenerate()
    {
        var file = Path.Combine(generated.Dir, "UI/noImage.png");
        var before = File.GetLastWriteTimeUtc(file);
        Assert.Equal(GenerationOutcome.UpToDate, AssetGenerator.EnsureGenerated(generated.Dir));
        Assert.Equal(before, File.GetLastWriteTimeUtc(file));
        Assert.DoesNotContain(Directory.GetDirectories(generated.Dir), d => Path.GetFileName(d).StartsWith(".gen-"));
    }
}

/// <summary>Cases that damage a generated folder; each gets its own folder.</summary>
public class AssetGeneratorRepairTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zelvo-art-repair-" + Guid.NewGuid().ToString("N"));
    private string Dir => Path.Combine(root, "assets");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void MissingFileOrChangedInputsRegenerateAndStaleFilesGo()
    {
        AssetGenerator.EnsureGenerated(Dir);
        var stamp = Path.Combine(Dir, AssetGenerator.StampFile);

        // A deleted picture is made again.
        File.Delete(Path.Combine(Dir, "UI/Game/back.png"));
        Assert.Equal(GenerationOutcome.Generated, AssetGenerator.EnsureGenerated(Dir));
        Assert.True(File.Exists(Path.Combine(Dir, "UI/Game/back.png")));

        // A stamp of other inputs regenerates; a file the old generator wrote and the new one does not is removed,
        // while files it never wrote and paths leaving the folder are left alone.
        var lines = File.ReadAllLines(stamp).ToList();
        File.WriteAllText(Path.Combine(Dir, "UI/old_picture.png"), "old");
        File.WriteAllText(Path.Combine(Dir, "other.txt"), "someone else's");
        File.WriteAllText(Path.Combine(root, "outside.txt"), "outside");
        lines[0] = "another-generator";
        lines.AddRange(["UI/old_picture.png", "../outside.txt"]);
        File.WriteAllLines(stamp, lines);
        Assert.Equal(GenerationOutcome.Generated, AssetGenerator.EnsureGenerated(Dir));
        Assert.False(File.Exists(Path.Combine(Dir, "UI/old_picture.png")));
        Assert.True(File.Exists(Path.Combine(Dir, "other.txt")));
        Assert.True(File.Exists(Path.Combine(root, "outside.txt")));
        Assert.Equal(AssetGenerator.InputHash(), File.ReadAllLines(stamp)[0]);
        Assert.Equal(GenerationOutcome.UpToDate, AssetGenerator.EnsureGenerated(Dir));
    }

    [Fact]
    public async Task TwoGeneratorsOnOneFolderTakeTurns()
    {
        var start = new ManualResetEventSlim();
        var runs = Enumerable.Range(0, 2).Select(_ => Task.Run(() => { start.Wait(); return AssetGenerator.EnsureGenerated(Dir); })).ToArray();
        start.Set();
        var outcomes = await Task.WhenAll(runs);
        Assert.Equal([GenerationOutcome.UpToDate, GenerationOutcome.Generated], outcomes.Order());
        Assert.Empty(Directory.GetDirectories(Dir, ".gen-*"));
    }
}
