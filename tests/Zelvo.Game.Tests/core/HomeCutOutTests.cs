using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Game.Tests.Core;

/// <summary>The home layout's room for a screen cut-out, worked out when the screen starts.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeCutOutTests
{
    [Theory]
    // screen height, safe-area height, inset d
    [InlineData(2400, 2300, 140)]
    [InlineData(1920, 1860, 120)]
    [InlineData(1920, 1920, 0)]
    [InlineData(1920, 2000, 0)]
    public async Task The_bars_make_room_for_the_cut_out(float height, float safe, float d)
    {
        await using var f = new HomeFixture();
        Platform.ScreenSize = new Vector2(1080, height);
        Platform.SafeArea = new Rect(0, 0, 1080, safe);
        var layout = new SceneNode("Probe").AddComponent<Home>();
        layout.content = Rect(layout.Node, "content");
        layout.top = Rect(layout.Node, "top");
        layout.main = Rect(layout.Node, "main");
        layout.mainTop = Rect(layout.Node, "mainTop");
        var before = new[] { layout.top, layout.content, layout.main, layout.mainTop }.Select(r => (r.SizeDelta, r.AnchoredPosition)).ToArray();

        f.Harness.Host.Step();

        Assert.Equal(d, Home.Inset(height, safe), 3);
        Expect(layout.top, before[0], d, d / 2);
        Expect(layout.content, before[1], -d, 0);
        Expect(layout.main, before[2], -d, 0);
        Expect(layout.mainTop, before[3], d, -d / 4);
    }

    [Fact]
    public async Task The_home_screen_applies_it_to_its_own_bars_when_it_starts()
    {
        await using var f = new HomeFixture();
        Platform.ScreenSize = new Vector2(1080, 2400);
        Platform.SafeArea = new Rect(0, 0, 1080, 2300);
        var home = f.Open();
        f.Harness.Host.Step();
        var layout = ScreenManager.GetScreen(HomeLayout.NAME)!.Root.GetComponentInChildren<Home>(true)!;
        Assert.Equal(HomeLayout.TOP_HEIGHT + 140, layout.top!.SizeDelta.Y, 3);
        Assert.Equal(-HomeLayout.TOP_HEIGHT / 2 + 70, layout.top.AnchoredPosition.Y, 3);
        Assert.Equal(-140, layout.content!.SizeDelta.Y, 3);
    }

    private static RectTransform Rect(SceneNode parent, string name)
    {
        var rt = new SceneNode(name, parent).RectTransform();
        rt.SizeDelta = new Vector2(1080, 300);
        rt.AnchoredPosition = new Vector2(12, -100);
        return rt;
    }

    private static void Expect(RectTransform rt, (Vector2 Size, Vector2 Position) before, float grow, float moveUp)
    {
        Assert.Equal(before.Size.X, rt.SizeDelta.X, 3);
        Assert.Equal(before.Position.X, rt.AnchoredPosition.X, 3);
        Assert.Equal(before.Size.Y + grow, rt.SizeDelta.Y, 3);
        Assert.Equal(before.Position.Y + moveUp, rt.AnchoredPosition.Y, 3);
    }
}
