/*
 * Paints filled, multi-colour emblems straight onto the caller's canvas, centred on a point or
 * fitted to a box. Each method works from back to front, so the order of its draw calls is the
 * stacking order: moving a shadow or dark rim after the face would hide the face. Sizes are nearly
 * all fractions of the radius or size passed in, which keeps the proportions at any scale; the
 * hand gets the same result by scaling the canvas to a unit square. Paints and paths are disposed
 * inside the method that uses them, except the path from StarPath, which belongs to its caller. No
 * state survives between calls.
 */
using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Filled emblems of the style: fragment coin, star, lock, tutorial hand, spinner.</summary>
public static class KitEmblems
{
    /// <summary>The fragment coin: a gold coin stamped with a small brick.</summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using (var path = new SKPath()) { path.AddCircle(cx, cy, r); KitShapes.Shadow(c, path, r * 0.08f, r * 0.1f); }
        // The rim is a full-radius disc moved down 0.06r, while the face is 0.94r and moved up
        // 0.04r. At the bottom the rim ends at 1.06r and the face at 0.90r, leaving a 0.16r
        // crescent that reads as thickness; at the top the face covers the rim.
        using (var rim = KitShapes.Fill(Palette.Dark(Palette.Yellow))) c.DrawCircle(cx, cy + r * 0.06f, r, rim);
        var face = new SKRect(cx - r, cy - r, cx + r, cy + r * 0.88f);
        using (var p = KitShapes.Vertical(face, Palette.Light(Palette.Yellow), Palette.Yellow)) c.DrawCircle(cx, cy - r * 0.04f, r * 0.94f, p);
        using (var ring = KitShapes.Stroke(Palette.Dark(Palette.Yellow).WithAlpha(150), r * 0.07f)) c.DrawCircle(cx, cy - r * 0.04f, r * 0.72f, ring);
        KitShapes.BrickBlock(c, new SKRect(cx - r * 0.44f, cy - r * 0.36f, cx + r * 0.44f, cy + r * 0.26f), Palette.Orange, 2);
        using var shine = KitShapes.Fill(Palette.White.WithAlpha(110));
        c.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.8f, cx - r * 0.1f, cy - r * 0.52f), shine);
    }

    /// <summary>
    /// Builds a closed ten-point outline alternating between the two radii; the caller must dispose
    /// it.
    /// </summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Canvas y grows downward, so -90 degrees is straight up and the 36 degree steps run
            // clockwise. Point 0 is the top tip, point 1 an inner notch at -54 degrees, point 2
            // the next tip at -18.
            var a = -Math.PI / 2 + i * Math.PI / 5;
            var rad = i % 2 == 0 ? outer : inner;
            var x = cx + (float)(Math.Cos(a) * rad);
            var y = cy + (float)(Math.Sin(a) * rad);
            // The first point has to open the contour; a LineTo on an empty path would start from
            // (0, 0).
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    /// <summary>A rounded five-pointed star, gold when lit and grey when not.</summary>
    public static void Star(SKCanvas c, float cx, float cy, float r, bool lit)
    {
        var colour = lit ? Palette.Yellow : Palette.Grey;
        // The tips stop at 0.9r because half of the 0.2r edge stroke lies outside the path, which
        // brings the painted star out to r.
        using var path = StarPath(cx, cy, r * 0.9f, r * 0.45f);
        KitShapes.Shadow(c, path, r * 0.08f, r * 0.08f, 60);
        using (var edge = KitShapes.Stroke(Palette.Dark(colour), r * 0.2f)) c.DrawPath(path, edge);
        using (var p = KitShapes.Vertical(new SKRect(cx - r, cy - r, cx + r, cy + r), Palette.Light(colour), colour))
        {
            using var round = KitShapes.Stroke(colour, r * 0.08f);
            // Sharing the fill's gradient lets this thin stroke blend with the face and round its
            // corners. It reaches 0.04r outward, so 0.06r of the dark edge stays visible.
            round.Shader = p.Shader;
            c.DrawPath(path, p);
            c.DrawPath(path, round);
        }
        using var shine = KitShapes.Fill(Palette.White.WithAlpha(lit ? (byte)120 : (byte)70));
        c.DrawOval(new SKRect(cx - r * 0.28f, cy - r * 0.42f, cx + r * 0.02f, cy - r * 0.16f), shine);
    }

    /// <summary>A padlock: silver shackle over a yellow body with a navy keyhole.</summary>
    public static void Lock(SKCanvas c, float cx, float cy, float size)
    {
        var body = new SKRect(cx - size * 0.4f, cy - size * 0.08f, cx + size * 0.4f, cy + size * 0.46f);
        // The shackle goes first so that the body, painted later, covers the round ends of its
        // legs.
        using (var shackle = KitShapes.Stroke(Palette.InkSoft, size * 0.13f))
        using (var path = new SKPath())
        {
            path.MoveTo(cx - size * 0.24f, body.Top + 2);
            path.LineTo(cx - size * 0.24f, cy - size * 0.22f);
            // This oval's middle lies at cy - 0.22 size, exactly where the left leg ends. Starting
            // at 180 degrees and sweeping 180 goes over the top to the right side, and the false
            // argument joins the arc to the leg.
            path.ArcTo(new SKRect(cx - size * 0.24f, cy - size * 0.46f, cx + size * 0.24f, cy + 0.02f * size), 180, 180, false);
            path.LineTo(cx + size * 0.24f, body.Top + 2);
            c.DrawPath(path, shackle);
        }
        var rad = size * 0.12f;
        using (var path = KitShapes.RoundRect(body, rad)) KitShapes.Shadow(c, path, size * 0.04f, size * 0.05f);
        using (var lip = KitShapes.Fill(Palette.Dark(Palette.Yellow))) c.DrawRoundRect(body, rad, rad, lip);
        // The face ends 0.06 size above the body's bottom, which exposes the darker lip.
        var face = new SKRect(body.Left, body.Top, body.Right, body.Bottom - size * 0.06f);
        using (var p = KitShapes.Vertical(face, Palette.Light(Palette.Yellow), Palette.Yellow)) c.DrawRoundRect(face, rad, rad, p);
        using var ink = KitShapes.Fill(Palette.Ink);
        c.DrawCircle(cx, face.MidY - size * 0.03f, size * 0.07f, ink);
        c.DrawRoundRect(new SKRect(cx - size * 0.03f, face.MidY - size * 0.02f, cx + size * 0.03f, face.MidY + size * 0.12f), size * 0.02f, size * 0.02f, ink);
    }

    /// <summary>
    /// The tutorial's pointing hand: a white cartoon glove with a navy outline and a blue cuff,
    /// fingertip at the top centre of <paramref name="box"/>.
    /// </summary>
    public static void Hand(SKCanvas c, SKRect box)
    {
        // From here to Restore, coordinates and stroke widths are fractions of the box, so a box
        // that isn't square stretches the hand. The fingertip lands at 0.44 of the width and 0.02
        // of the height.
        c.Save();
        c.Translate(box.Left, box.Top);
        c.Scale(box.Width, box.Height);
        using var finger = KitShapes.RoundRect(new SKRect(0.34f, 0.02f, 0.54f, 0.6f), 0.1f);
        using var fist = KitShapes.RoundRect(new SKRect(0.26f, 0.4f, 0.88f, 0.88f), 0.16f);
        using var thumb = new SKPath();
        thumb.AddOval(new SKRect(0.1f, 0.48f, 0.42f, 0.7f));
        using var thumbTurned = new SKPath();
        // The pivot (0.26, 0.59) is the oval's own centre, so the thumb tilts without moving.
        thumb.Transform(SKMatrix.CreateRotationDegrees(28, 0.26f, 0.59f), thumbTurned);
        using var knuckles = new SKPath();
        foreach (var (x, r) in new[] { (0.62f, 0.085f), (0.74f, 0.08f), (0.83f, 0.065f) })
            knuckles.AddCircle(x, 0.47f, r);
        // Merging the parts gives one silhouette for the shadow, fill and outline. Stroking them
        // separately would draw lines across the glove where they overlap.
        using var palm = finger.Op(fist, SKPathOp.Union)!;
        using var withThumb = palm.Op(thumbTurned, SKPathOp.Union)!;
        using var glove = withThumb.Op(knuckles, SKPathOp.Union)!;
        KitShapes.Shadow(c, glove, 0.03f, 0.025f, 70);
        using (var p = KitShapes.Vertical(new SKRect(0, 0, 1, 1), Palette.White, Palette.Mist)) c.DrawPath(glove, p);
        using var outline = KitShapes.Stroke(Palette.Ink, 0.045f);
        c.DrawPath(glove, outline);
        using var crease = KitShapes.Stroke(Palette.Ink.WithAlpha(150), 0.03f);
        // The creases follow the joins of the knuckle circles: 0.68, for instance, falls in the
        // overlap of the first two, 0.66 to 0.705.
        foreach (var x in new[] { 0.54f, 0.68f, 0.79f })
        {
            using var k = new SKPath();
            k.MoveTo(x, 0.47f);
            k.QuadTo(x + 0.015f, 0.55f, x, 0.62f);
            c.DrawPath(k, crease);
        }
        using (var nail = KitShapes.Fill(Palette.Mist)) c.DrawRoundRect(new SKRect(0.39f, 0.06f, 0.49f, 0.16f), 0.04f, 0.04f, nail);
        // The cuff starts at 0.84, above the fist's lower edge at 0.88, and is painted later to
        // hide that edge.
        var cuff = new SKRect(0.3f, 0.84f, 0.86f, 0.99f);
        using (var p = KitShapes.Vertical(cuff, Palette.Light(Palette.Blue), Palette.Blue)) c.DrawRoundRect(cuff, 0.05f, 0.05f, p);
        c.DrawRoundRect(cuff, 0.05f, 0.05f, outline);
        c.Restore();
    }

    /// <summary>
    /// Frame <paramref name="frame"/> of <paramref name="frames"/> of the loading spinner: a ring of
    /// brick studs whose bright head travels clockwise, one stud per frame.
    /// </summary>
    public static void SpinnerFrame(SKCanvas c, float cx, float cy, float r, int frame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counts how many frames ago the head was at stud i. C# keeps the sign of a remainder,
            // hence the second modulo: with 12 frames, frame 2 and stud 5, -3 becomes 9. That
            // gives t = 0.25, a stud radius of 0.195r and an alpha of 116.
            var age = ((frame - i) % frames + frames) % frames;
            var t = 1f - age / (float)frames;
            var a = -Math.PI / 2 + i * 2 * Math.PI / frames;
            var x = cx + (float)Math.Cos(a) * r;
            var y = cy + (float)Math.Sin(a) * r;
            var d = r * (0.16f + 0.14f * t);
            // The colour follows the stud's index, not its age, so hues stay in place while size
            // and brightness travel.
            var colour = Palette.Bricks[i % Palette.Bricks.Length];
            // t runs from 1 at the head down to 1/frames, so the sum peaks at 255 and fits a byte.
            var alpha = (byte)(70 + 185 * t);
            using var side = KitShapes.Fill(Palette.Dark(colour).WithAlpha(alpha));
            c.DrawCircle(x, y + d * 0.18f, d, side);
            using var top = KitShapes.Fill(colour.WithAlpha(alpha));
            c.DrawCircle(x, y, d, top);
            using var shine = KitShapes.Fill(Palette.White.WithAlpha((byte)(alpha * 0.45f)));
            c.DrawOval(new SKRect(x - d * 0.55f, y - d * 0.7f, x + d * 0.1f, y - d * 0.2f), shine);
        }
    }
}
