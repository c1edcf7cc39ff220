/*
 * Supplies the paints, paths and layered surfaces that the other drawing code is built from. Small
 * factories return new paints and paths, which the caller must dispose; the drawing methods
 * combine them and leave the canvas transform as they found it. A surface is painted as shadow,
 * then lip, then gradient face, then highlight, and that order matters because each layer partly
 * covers the one before. Card and Dialog both start from Panel, while Brick and FaceRect share the
 * same pressed geometry, so a label placed by FaceRect follows the face.
 */
using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Surfaces of the style: soft shadows, brick buttons, panels and dialogs.</summary>
public static class KitShapes
{
    /// <summary>
    /// Returns a new paint each time, so a caller may alter it, as Shadow does by adding a blur.
    /// </summary>
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>
    /// Round caps extend an open line by half the width at both ends, so leave that much room
    /// around end points.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A vertical gradient fill from <paramref name="top"/> to <paramref name="bottom"/> across <paramref name="r"/>.</summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        IsDither = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp),
    };

    /// <summary>The style's soft shadow under a shape.</summary>
    public static void Shadow(SKCanvas c, SKPath shape, float dy = ArtStyle.ShadowDy, float sigma = ArtStyle.ShadowSigma, byte alpha = 77)
    {
        // The shadow is translucent and covers the whole shape, so it has to be drawn before the
        // shape itself. The default alpha of 77 is about 30 percent.
        using var p = Fill(Palette.Ink.WithAlpha(alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.Save();
        // Moving the canvas rather than the path leaves the shape unchanged for the caller to draw
        // next. A negative dy lifts the shadow above the shape, as the ground's hills use it.
        c.Translate(0, dy);
        c.DrawPath(shape, p);
        c.Restore();
    }

    /// <summary>
    /// The caller owns the returned path.
    /// </summary>
    public static SKPath RoundRect(SKRect r, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(r, radius, radius);
        return path;
    }

    /// <summary>Rounded rectangle with only the top (or only the bottom) corners rounded.</summary>
    public static SKPath HalfRound(SKRect r, float radius, bool top)
    {
        var rr = new SKRoundRect();
        var round = new SKPoint(radius, radius);
        var square = new SKPoint(0, 0);
        // Radii go clockwise from the top left corner, so the first two entries are the top pair
        // and the last two the bottom pair.
        rr.SetRectRadii(r, top ? [round, round, square, square] : [square, square, round, round]);
        var path = new SKPath();
        path.AddRoundRect(rr);
        return path;
    }

    /// <summary>The rectangle a brick's face occupies, where its label and icon go.</summary>
    public static SKRect FaceRect(SKRect body, bool pressed) =>
        pressed ? new SKRect(body.Left, body.Top + ArtStyle.Lip, body.Right, body.Bottom)
                : new SKRect(body.Left, body.Top, body.Right, body.Bottom - ArtStyle.Lip);

    /// <summary>A toy-brick button body: face over a darker lip, or pushed down when pressed.</summary>
    public static void Brick(SKCanvas c, SKRect body, SKColor face, bool pressed, float radius = ArtStyle.Radius)
    {
        // The shadow follows the full body in both states, but is closer and sharper when pressed,
        // so the button seems to sit nearer the ground.
        using (var outline = RoundRect(body, radius))
            Shadow(c, outline, pressed ? 3 : ArtStyle.ShadowDy, pressed ? 5 : ArtStyle.ShadowSigma);
        // The face has the same height in both states and slides down by Lip when pressed, ending
        // flush with the body's bottom.
        var faceRect = FaceRect(body, pressed);
        var tone = pressed ? Palette.Scale(face, 0.93f) : face;
        // A pressed face covers the place where the lip would show, and the strip it leaves at the
        // top gets no lip colour.
        if (!pressed)
        {
            using var lip = Fill(Palette.Dark(face));
            c.DrawRoundRect(body, radius, radius, lip);
        }
        using (var fill = Vertical(faceRect, Palette.Mix(tone, Palette.White, 0.18f), tone))
            c.DrawRoundRect(faceRect, radius, radius, fill);
        Gloss(c, faceRect, radius, pressed ? (byte)40 : (byte)70);
    }

    /// <summary>A round toy-brick button body of diameter <paramref name="d"/> (lip included) centred at cx, cy.</summary>
    public static SKPoint RoundBrick(SKCanvas c, float cx, float cy, float d, SKColor face, bool pressed)
    {
        // The diameter includes the lip, so two circles of this smaller radius, their centres Lip
        // apart, together span d in height. If Lip were 10, a d of 140 would give a radius of 65
        // and centres 5 above and below cy. The width is d less Lip.
        var r = (d - ArtStyle.Lip) / 2;
        var top = new SKPoint(cx, cy - ArtStyle.Lip / 2);
        var low = new SKPoint(cx, cy + ArtStyle.Lip / 2);
        var faceCentre = pressed ? low : top;
        using (var outline = new SKPath())
        {
            // This radius equals d / 2, so the shadow's circle encloses both positions of the
            // face.
            outline.AddCircle(cx, cy, r + ArtStyle.Lip / 2);
            Shadow(c, outline, pressed ? 3 : ArtStyle.ShadowDy, pressed ? 5 : ArtStyle.ShadowSigma);
        }
        var tone = pressed ? Palette.Scale(face, 0.93f) : face;
        if (!pressed)
        {
            using var lip = Fill(Palette.Dark(face));
            c.DrawCircle(low, r, lip);
        }
        var box = new SKRect(faceCentre.X - r, faceCentre.Y - r, faceCentre.X + r, faceCentre.Y + r);
        using (var fill = Vertical(box, Palette.Mix(tone, Palette.White, 0.18f), tone))
            c.DrawCircle(faceCentre, r, fill);
        using (var gloss = Fill(Palette.White.WithAlpha(pressed ? (byte)40 : (byte)70)))
            c.DrawOval(new SKRect(box.Left + r * 0.35f, box.Top + r * 0.12f, box.Right - r * 0.35f, box.Top + r * 0.5f), gloss);
        // Icons should be centred on this point rather than on cx, cy, since it moves down by Lip
        // when the button is pressed.
        return faceCentre;
    }

    /// <summary>The light band across the top of a face.</summary>
    public static void Gloss(SKCanvas c, SKRect face, float radius, byte alpha)
    {
        // The inset follows the corner radius but is capped at a fifth of the height, so a low
        // face keeps its band. For a face 100 high with radius 40 it is 20, not 24, and the band
        // runs from 10 to 32 below the top.
        var inset = Math.Min(radius * 0.6f, face.Height * 0.2f);
        var band = new SKRect(face.Left + inset, face.Top + inset * 0.5f, face.Right - inset, face.Top + Math.Max(face.Height * 0.32f, inset + 4));
        // A face no wider than twice the inset has no room for a band and gets no gloss.
        if (band.Width <= 0 || band.Height <= 0) return;
        using var p = Fill(Palette.White.WithAlpha(alpha));
        c.DrawRoundRect(band, band.Height / 2, band.Height / 2, p);
    }

    /// <summary>A white (or tinted) panel with the style's radius and shadow.</summary>
    public static void Panel(SKCanvas c, SKRect r, SKColor? fill = null, float radius = ArtStyle.Radius)
    {
        using (var outline = RoundRect(r, radius)) Shadow(c, outline);
        // A null fill means white; either way the panel shades towards Mist at its lower edge.
        using var p = Vertical(r, fill ?? Palette.White, Palette.Mix(fill ?? Palette.White, Palette.Mist, 0.6f));
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>A card: a panel with a thin coloured rim, for list cells and tiles.</summary>
    public static void Card(SKCanvas c, SKRect r, SKColor rim, float radius = ArtStyle.SmallRadius)
    {
        Panel(c, r, Palette.White, radius);
        using var p = Stroke(rim.WithAlpha(110), 4);
        var inner = r;
        // Shrinking by half the 4 px stroke keeps the rim inside the panel, and the radius drops
        // by the same 2 so that the corners stay parallel.
        inner.Inflate(-2, -2);
        c.DrawRoundRect(inner, radius - 2, radius - 2, p);
    }

    /// <summary>A dialog: cream panel with a coloured title ribbon and optional title text.</summary>
    public static void Dialog(SKCanvas c, SKRect r, SKColor ribbon, string? title)
    {
        Panel(c, r, Palette.Cream);
        // The ribbon is 150 high whatever the dialog's size, so r must be taller than that. The
        // studs take 140 from each side and the title keeps 20 more clear, which is the 320
        // subtracted from its width; a titled dialog has to be wider than 320.
        var head = new SKRect(r.Left, r.Top, r.Right, r.Top + 150);
        // Only the top corners are rounded, matching the panel beneath, so the ribbon meets the
        // body in a straight line.
        using (var headPath = HalfRound(head, ArtStyle.Radius, top: true))
        using (var p = Vertical(head, Palette.Light(ribbon), ribbon))
            c.DrawPath(headPath, p);
        using (var lip = Fill(Palette.Dark(ribbon)))
            c.DrawRect(new SKRect(r.Left, head.Bottom - 10, r.Right, head.Bottom), lip);
        Studs(c, new SKRect(r.Left + 40, head.Top + 22, r.Left + 140, head.Top + 52), ribbon, 2);
        Studs(c, new SKRect(r.Right - 140, head.Top + 22, r.Right - 40, head.Top + 52), ribbon, 2);
        // A null title leaves the ribbon and studs without text.
        if (title != null)
            KitText.Label(c, title, r.MidX, head.MidY + 4, ArtStyle.TitleSize, Palette.White, maxWidth: r.Width - 320, drop: Palette.Dark(ribbon));
    }

    /// <summary>A row of brick studs standing on the bottom edge of <paramref name="r"/>: the toy-brick signature.</summary>
    public static void Studs(SKCanvas c, SKRect r, SKColor colour, int count)
    {
        var step = r.Width / count;
        // A stud takes 70 percent of its slot unless the row is too low for that. The dialog's 100
        // by 30 area with two studs has slots of 50, so the diameter is 35 and the cap about 12
        // high.
        var d = Math.Min(step * 0.7f, r.Height * 1.6f);
        var cap = d * 0.34f;
        for (var i = 0; i < count; i++)
        {
            var cx = r.Left + step * (i + 0.5f);
            // The side begins at the cap's middle, so the oval drawn later covers its straight top
            // edge and the stud looks round.
            var side = new SKRect(cx - d / 2, r.Top + cap / 2, cx + d / 2, r.Bottom);
            using (var sp = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(side.Left, 0), new SKPoint(side.Right, 0),
                    [Palette.Light(colour), colour, Palette.Dark(colour)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
            })
                c.DrawRect(side, sp);
            using var top = Fill(Palette.Mix(Palette.Light(colour), Palette.White, 0.25f));
            c.DrawOval(new SKRect(cx - d / 2, r.Top, cx + d / 2, r.Top + cap), top);
        }
    }

    /// <summary>A brick seen from the side: block with studs on top, for decorations and emblems.</summary>
    public static void BrickBlock(SKCanvas c, SKRect r, SKColor colour, int studs)
    {
        // The studs use the top 22 percent of the rectangle and the block the rest, so the whole
        // brick stays inside r. A ground brick of 120 by 72 with two studs gets a stud height of
        // about 16, a stud width of 33.6 and centres at 30 and 90.
        var studH = r.Height * 0.22f;
        var block = new SKRect(r.Left, r.Top + studH, r.Right, r.Bottom);
        var studW = r.Width / studs * 0.56f;
        for (var i = 0; i < studs; i++)
        {
            var cx = r.Left + r.Width / studs * (i + 0.5f);
            // The extra 4 tucks the stud's foot behind the block, which is painted after it and
            // hides the rounded lower corners.
            var stud = new SKRect(cx - studW / 2, r.Top, cx + studW / 2, block.Top + 4);
            using var sp = Vertical(stud, Palette.Light(colour), colour);
            c.DrawRoundRect(stud, studW * 0.2f, studW * 0.2f, sp);
        }
        // Based on the shorter side, so flat and tall bricks alike get modest corners; the shine
        // below takes its margins from the same value.
        var rad = Math.Min(block.Height, block.Width) * 0.14f;
        using (var body = Vertical(block, Palette.Mix(colour, Palette.White, 0.15f), Palette.Dark(colour)))
            c.DrawRoundRect(block, rad, rad, body);
        using var shine = Fill(Palette.White.WithAlpha(60));
        c.DrawRoundRect(new SKRect(block.Left + rad, block.Top + rad * 0.6f, block.Right - rad, block.Top + block.Height * 0.3f), rad * 0.5f, rad * 0.5f, shine);
    }
}
