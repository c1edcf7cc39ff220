using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Engine.Tests.Text;

public class TextLayoutTests
{
    // Every glyph: advance 10 at pixel height 10, a 8x8 box 1 px in.
    private static Glyph Fake(int cp) => new(cp, 10, cp == ' ' ? null : DummyPage, 0, 0, 8, 8, 1, 1, 10);
    private static readonly GlyphAtlasPage DummyPage = new(0);

    private static TextLayoutResult Lay(string text, float width, bool wrap = true, TextAnchor anchor = TextAnchor.UpperLeft,
        float height = 100, float size = 10, float spacing = 1) =>
        TextLayout.Layout(text, new TextLayoutSettings(size, width, height, anchor, wrap, spacing), 10, Fake);

    [Theory]
    [InlineData("签到成功网络出错", 40, new[] { "签到成功", "网络出错" })]
    [InlineData("签到成功网络出错", 45, new[] { "签到成功", "网络出错" })]
    [InlineData("hello world again", 100, new[] { "hello ", "world ", "again" })]
    [InlineData("hello world again", 110, new[] { "hello world ", "again" })]
    [InlineData("hello world again", 120, new[] { "hello world ", "again" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("网络出错，请稍后", 40, new[] { "网络出", "错，请稍", "后" })]
    [InlineData("第一行\n第二行", 500, new[] { "第一行", "第二行" })]
    [InlineData("请稍后 retry now", 80, new[] { "请稍后 ", "retry ", "now" })]
    public void WrapsAtSpacesAndBetweenCjkCharacters(string text, float width, string[] lines) =>
        Assert.Equal(lines, Lay(text, width).Lines);

    [Fact]
    public void WithoutWrapALongLineStaysOne()
    {
        var r = Lay("签到成功网络出错", 20, wrap: false);
        Assert.Single(r.Lines);
        Assert.Equal(80, r.PreferredWidth);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 30, 0)]
    [InlineData(TextAnchor.UpperRight, 60, 0)]
    [InlineData(TextAnchor.MiddleCenter, 30, 45)]
    [InlineData(TextAnchor.MiddleLeft, 0, 45)]
    [InlineData(TextAnchor.LowerRight, 60, 90)]
    [InlineData(TextAnchor.LowerLeft, 0, 90)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor anchor, float x, float y)
    {
        // One line 40 wide and 10 high in a 100 x 100 rectangle.
        var r = Lay("abcd", 100, anchor: anchor);
        var first = r.Glyphs[0];
        Assert.Equal(new Vector2(x + 1, y + 1), first.TopLeft);
        Assert.Equal(new Vector2(8, 8), first.Size);
        Assert.Equal(10, r.PreferredHeight);
    }

    [Fact]
    public void TrailingSpacesDoNotShiftCentredLines()
    {
        var r = Lay("ab ", 100, anchor: TextAnchor.UpperCenter);
        Assert.Equal(40 + 1, r.Glyphs[0].TopLeft.X);
    }

    [Fact]
    public void LineSpacingAndFontSizeScaleTheLayout()
    {
        var r = Lay("签到\n成功", 500, size: 20, spacing: 1.5f);
        Assert.Equal(4, r.Glyphs.Count);
        Assert.Equal(new Vector2(2, 2), r.Glyphs[0].TopLeft);
        Assert.Equal(new Vector2(22, 2), r.Glyphs[1].TopLeft);
        Assert.Equal(new Vector2(2, 32), r.Glyphs[2].TopLeft);
        Assert.Equal(new Vector2(16, 16), r.Glyphs[0].Size);
        Assert.Equal(30 + 20, r.PreferredHeight);
        Assert.Equal(40, r.PreferredWidth);
    }

    [Fact]
    public void EmptyTextHasNoGlyphs()
    {
        var r = Lay("", 100);
        Assert.Empty(r.Glyphs);
        Assert.Equal(0, r.PreferredWidth);
    }
}
