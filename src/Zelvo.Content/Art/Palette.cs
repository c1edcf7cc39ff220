using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>The colours of every generated picture (see STYLE.md).</summary>
public static class Palette
{
    public static readonly SKColor Red = new(0xE8, 0x41, 0x2C);
    public static readonly SKColor Yellow = new(0xFF, 0xC9, 0x3C);
    public static readonly SKColor Blue = new(0x2D, 0x8C, 0xF0);
    public static readonly SKColor Green = new(0x3C, 0xB9, 0x5A);
    public static readonly SKColor Orange = new(0xFF, 0x8A, 0x2A);
    public static readonly SKColor Purple = new(0x8E, 0x6C, 0xF0);

    public static readonly SKColor SkyTop = new(0x7C, 0xC8, 0xF8);
    public static readonly SKColor SkyLow = new(0xCD, 0xEB, 0xFF);
    public static readonly SKColor Sea = new(0x2F, 0xB3, 0xD6);
    public static readonly SKColor SeaDeep = new(0x1C, 0x7F, 0xB8);
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Ink = new(0x24, 0x38, 0x5B);
    public static readonly SKColor InkSoft = new(0x6B, 0x7D, 0x9C);
    public static readonly SKColor Mist = new(0xE4, 0xEE, 0xF8);
    public static readonly SKColor Grey = new(0xB4, 0xC0, 0xD0);

    /// <summary>Shadow colour: navy at 30 %.</summary>
    public static readonly SKColor Shadow = Ink.WithAlpha(77);

    /// <summary>The bricks' colours in a fixed order, for decorations.</summary>
    public static readonly SKColor[] Bricks = [Red, Yellow, Blue, Green, Orange, Purple];

    /// <summary>The lip below a face.</summary>
    public static SKColor Dark(SKColor c) => Scale(c, 0.78f);

    /// <summary>The highlight band on top of a face.</summary>
    public static SKColor Light(SKColor c) => Mix(c, White, 0.35f);

    public static SKColor Scale(SKColor c, float f) =>
        new((byte)Math.Clamp(c.Red * f, 0, 255), (byte)Math.Clamp(c.Green * f, 0, 255), (byte)Math.Clamp(c.Blue * f, 0, 255), c.Alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
