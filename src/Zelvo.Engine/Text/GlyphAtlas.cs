namespace Zelvo.Engine;

/// <summary>
/// One atlas page: white pixels whose alpha is glyph coverage (gray+alpha, 2 bytes a pixel).
/// The draw pass uploads it once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class GlyphAtlasPage
{
    public const int Size = 1024;
    public int Index { get; }
    public byte[] Pixels { get; } = new byte[Size * Size * 2];
    /// <summary>Grows every time glyphs are added.</summary>
    public int Version { get; internal set; }
    /// <summary>GPU texture kept by the draw pass.</summary>
    internal object? GpuTexture;
    /// <summary>The window whose GL context holds <see cref="GpuTexture"/>; another window uploads afresh.</summary>
    internal object? GpuOwner;
    internal int UploadedVersion = -1;

    internal GlyphAtlasPage(int index) => Index = index;
}

/// <summary>A glyph placed in the atlas. Offsets and advance are pixels at <see cref="PixelHeight"/>.</summary>
public readonly record struct Glyph(
    int Codepoint, int PixelHeight, GlyphAtlasPage? Page, int X, int Y, int Width, int Height,
    int OffsetX, int OffsetY, int Advance);

/// <summary>Shelf packer over growing pages; glyphs are added, never moved or rebuilt.</summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;
    private readonly List<GlyphAtlasPage> _pages = new();
    private int _shelfX, _shelfY, _shelfHeight;

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    internal Glyph Add(GlyphBitmap bitmap, int pixelHeight)
    {
        // Blank glyphs (spaces) take no atlas room and draw nothing.
        if (bitmap.Width <= 0 || bitmap.Height <= 0 || Array.TrueForAll(bitmap.Coverage, c => c == 0))
            return new Glyph(bitmap.Codepoint, pixelHeight, null, 0, 0, 0, 0, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
        int w = Math.Min(bitmap.Width, GlyphAtlasPage.Size - 2 * Padding);
        int h = Math.Min(bitmap.Height, GlyphAtlasPage.Size - 2 * Padding);
        if (_pages.Count == 0) NewPage();
        if (_shelfX + w + Padding > GlyphAtlasPage.Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > GlyphAtlasPage.Size) NewPage();
        var page = _pages[^1];
        int x = _shelfX, y = _shelfY;
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + row) * GlyphAtlasPage.Size + x) * 2;
            int src = row * bitmap.Width;
            for (int col = 0; col < w; col++)
            {
                page.Pixels[dst + 2 * col] = 255;
                page.Pixels[dst + 2 * col + 1] = bitmap.Coverage[src + col];
            }
        }
        page.Version++;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return new Glyph(bitmap.Codepoint, pixelHeight, page, x, y, w, h, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
    }

    private void NewPage()
    {
        _pages.Add(new GlyphAtlasPage(_pages.Count));
        _shelfX = Padding;
        _shelfY = Padding;
        _shelfHeight = 0;
    }
}
