/*
 * Turns a string into positioned glyph boxes without touching any font or atlas itself: metrics
 * come through a callback. Layout splits the text into paragraphs, lets BreakParagraph cut them
 * into lines of code points, then measures and places line by line. Breaking and placing use the
 * same Advance function, so the widths that decide a break match the widths drawn.
 */
using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// The order of the values matters: Layout takes the column as value % 3 and the row as value / 3,
/// so MiddleRight (5) is row 1, column 2.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A glyph box in layout space: origin at the rectangle's top-left, x right, y down.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, Vector2 TopLeft, Vector2 Size, int Line);

public sealed record TextLayoutResult(IReadOnlyList<PlacedGlyph> Glyphs, IReadOnlyList<string> Lines, float PreferredWidth, float PreferredHeight);

/// <summary>
/// A Width of 0 or less turns wrapping off, even when Wrap is true.
/// </summary>
public readonly record struct TextLayoutSettings(
    float FontSize, float Width, float Height, TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true, float LineSpacing = 1f);

/// <summary>
/// Lays text out in lines: breaks at newlines, and when wrapping at spaces or between CJK
/// characters (never putting closing punctuation at a line start), then aligns the block in the
/// rectangle. Glyph metrics come from <c>glyphOf</c> at <c>pixelHeight</c>, scaled to the font size.
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "，。！？、；：）》」』】〉…·,.!?;:)]}%'\"”’～—";

    public static TextLayoutResult Layout(string text, TextLayoutSettings s, int pixelHeight, Func<int, Glyph> glyphOf)
    {
        float scale = s.FontSize / pixelHeight;
        // A tab advances by four spaces, with no tab stops.
        float Advance(int cp) => cp == '\t' ? 4 * glyphOf(' ').Advance * scale : glyphOf(cp).Advance * scale;

        var lines = new List<List<int>>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = FontLibrary.Codepoints(paragraph).ToList();
            if (!s.Wrap || s.Width <= 0) { lines.Add(cps); continue; }
            BreakParagraph(cps, s.Width, Advance, lines);
        }

        float lineHeight = s.FontSize * s.LineSpacing;
        // The last line adds only the font size, not the line spacing: three lines at size 20 and
        // spacing 1.5 make 30 * 2 + 20 = 80. Empty text still gives one empty line.
        float blockHeight = lines.Count == 0 ? 0 : lineHeight * (lines.Count - 1) + s.FontSize;
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float top = row switch { 0 => 0, 1 => (s.Height - blockHeight) / 2, _ => s.Height - blockHeight };

        var placed = new List<PlacedGlyph>();
        var lineTexts = new List<string>();
        float widest = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Trailing spaces are left out of the measured width, so they do not shift centred or
            // right-aligned text; they stay in the line's string.
            int end = line.Count;
            while (end > 0 && line[end - 1] == ' ') end--;
            float width = 0;
            for (int i = 0; i < end; i++) width += Advance(line[i]);
            widest = Math.Max(widest, width);
            float x = col switch { 0 => 0, 1 => (s.Width - width) / 2, _ => s.Width - width };
            float y = top + li * lineHeight;
            for (int i = 0; i < line.Count; i++)
            {
                int cp = line[i];
                var g = glyphOf(cp);
                // Blank glyphs have no page and yield no box, but x still advances past them.
                if (g.Page != null && g.Width > 0)
                    placed.Add(new PlacedGlyph(g, new Vector2(x + g.OffsetX * scale, y + g.OffsetY * scale), new Vector2(g.Width * scale, g.Height * scale), li));
                x += Advance(cp);
            }
            lineTexts.Add(string.Concat(line.Select(char.ConvertFromUtf32)));
        }
        return new TextLayoutResult(placed, lineTexts, widest, blockHeight);
    }

    /// <summary>
    /// Greedy breaking: fills a line until the next character would pass maxWidth, then cuts at the
    /// last allowed break and carries the rest over.
    /// </summary>
    private static void BreakParagraph(List<int> cps, float maxWidth, Func<int, float> advance, List<List<int>> lines)
    {
        var line = new List<int>();
        float width = 0;
        int lastBreak = -1; // index in line after which a break is allowed
        for (int i = 0; i < cps.Count; i++)
        {
            int cp = cps[i];
            float a = advance(cp);
            // A space never forces a break, so it may hang past the edge. Requiring a non-empty
            // line puts at least one character on each, however narrow the rectangle.
            if (line.Count > 0 && width + a > maxWidth && cp != ' ')
            {
                // Without a break point the word is split right here. With width 4 and advances of
                // 1, "ab cd" overflows at d: the cut falls after the space and c is carried over.
                // When closing punctuation would start the next line, the character before it
                // moves down too, unless that would empty this line.
                int cut = lastBreak >= 0 ? lastBreak + 1 : line.Count;
                // Closing punctuation may not start a line: keep it, and what follows, on this one.
                if (cut == line.Count && IsNoLineStart(cp) && cut > 1) cut--;
                var carry = line.GetRange(cut, line.Count - cut);
                line.RemoveRange(cut, line.Count - cut);
                lines.Add(line);
                line = carry;
                width = carry.Sum(advance);
                // The old index pointed into the line just closed, so break points are searched
                // again in the carried part.
                lastBreak = -1;
                for (int j = 0; j < line.Count; j++)
                    if (BreakAfter(line, j)) lastBreak = j;
            }
            line.Add(cp);
            width += a;
            if (BreakAfter(line, line.Count - 1)) lastBreak = line.Count - 1;
        }
        // Also added when empty, so that a blank paragraph keeps its line.
        lines.Add(line);
    }

    private static bool BreakAfter(List<int> line, int j)
    {
        int cp = line[j];
        if (cp == ' ') return true;
        if (!IsCjk(cp)) return false;
        return true;
    }

    /// <summary>
    /// Hangul syllables (0xAC00 to 0xD7A3) fall outside these ranges, so Korean text wraps at
    /// spaces.
    /// </summary>
    public static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000;

    /// <summary>
    /// The range check comes before the cast, which would otherwise cut 0x1002C down to a comma
    /// (0x2C).
    /// </summary>
    private static bool IsNoLineStart(int cp) => cp < 0x10000 && NoLineStart.Contains((char)cp);
}
