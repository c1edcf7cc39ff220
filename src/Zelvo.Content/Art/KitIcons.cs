/*
 * Draws a chosen glyph in one ink colour inside any rectangle. Draw maps the unit square onto that
 * rectangle, prepares one stroke and one fill paint, and picks the glyph in a switch; the private
 * helpers then work purely in unit coordinates and depend on that transform being active.
 * CentredBox makes the rectangle for callers that know a centre and a size, as the menu's hint
 * does. Glyphs are built from separate overlapping strokes and fills, so a translucent ink would
 * show darker patches where they cross.
 */
using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Each value has its own case in KitIcons.Draw. The switch has no default, so a value added here
/// without a case draws nothing.
/// </summary>
public enum Icon { Back, ArrowLeft, ArrowRight, EyeOpen, EyeClosed, Bulb, Replay, Share, Play, Close, Check, Camera, Video, Picture, Save, Exit, Today, Gear, Grid, List, Down }

/// <summary>
/// Line icons drawn in a unit box with one stroke width: the pen is
/// <see cref="ArtStyle.Stroke"/> at the glyph size of a 140 px button and scales with the box.
/// </summary>
public static class KitIcons
{
    /// <summary>Glyph size inside a 140 px button, at which the stroke is exactly <see cref="ArtStyle.Stroke"/>.</summary>
    public const float GlyphAtButton = 76;
    /// <summary>
    /// Pen width in unit-box lengths. Scaling by the box turns it back into pixels: a 76 px box
    /// gives the full stroke, a 56 px box about 0.74 of it.
    /// </summary>
    private const float Pen = ArtStyle.Stroke / GlyphAtButton;

    /// <summary>
    /// CentredBox(75, 72, 56), for example, spans 47 to 103 across and 44 to 100 down.
    /// </summary>
    public static SKRect CentredBox(float cx, float cy, float size) => new(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2);

    /// <summary>
    /// A box that isn't square stretches both the glyph and its pen, so pass a square one for an
    /// even stroke.
    /// </summary>
    public static void Draw(SKCanvas c, Icon icon, SKRect box, SKColor ink)
    {
        c.Save();
        // Translate must precede Scale: the offset is in the caller's units, and unit point (1, 1)
        // then lands on the box's bottom right corner.
        c.Translate(box.Left, box.Top);
        c.Scale(box.Width, box.Height);
        using var line = KitShapes.Stroke(ink, Pen);
        using var fill = KitShapes.Fill(ink);
        switch (icon)
        {
            case Icon.Back: Poly(c, line, (0.64f, 0.14f), (0.3f, 0.5f), (0.64f, 0.86f)); break;
            case Icon.ArrowLeft: Poly(c, line, (0.5f, 0.2f), (0.2f, 0.5f), (0.5f, 0.8f)); Poly(c, line, (0.22f, 0.5f), (0.84f, 0.5f)); break;
            case Icon.ArrowRight: Poly(c, line, (0.5f, 0.2f), (0.8f, 0.5f), (0.5f, 0.8f)); Poly(c, line, (0.16f, 0.5f), (0.78f, 0.5f)); break;
            case Icon.EyeOpen:
                Eye(c, line);
                c.DrawCircle(0.5f, 0.5f, 0.14f, fill);
                break;
            case Icon.EyeClosed:
                using (var lid = new SKPath())
                {
                    lid.MoveTo(0.06f, 0.42f);
                    // The control point at 0.9 only pulls the curve; its lowest point is 0.66,
                    // where the middle lash begins.
                    lid.QuadTo(0.5f, 0.9f, 0.94f, 0.42f);
                    c.DrawPath(lid, line);
                }
                Poly(c, line, (0.5f, 0.66f), (0.5f, 0.84f));
                Poly(c, line, (0.26f, 0.6f), (0.16f, 0.76f));
                Poly(c, line, (0.74f, 0.6f), (0.84f, 0.76f));
                break;
            case Icon.Bulb:
                using (var bulb = new SKPath())
                {
                    // The arc runs 270 degrees clockwise from lower left, over the top, to lower
                    // right. The two lines narrow it to the base and Close brings it back up the
                    // left side.
                    bulb.AddArc(new SKRect(0.2f, 0.06f, 0.8f, 0.66f), 135, 270);
                    bulb.LineTo(0.62f, 0.74f);
                    bulb.LineTo(0.38f, 0.74f);
                    bulb.Close();
                    c.DrawPath(bulb, line);
                }
                Poly(c, line, (0.4f, 0.9f), (0.6f, 0.9f));
                Poly(c, line, (0.5f, 0.28f), (0.42f, 0.42f), (0.58f, 0.42f), (0.5f, 0.56f));
                break;
            case Icon.Replay:
                using (var arc = new SKPath())
                {
                    // Starting at -50 and sweeping 270 ends the arc at 220 degrees, leaving a
                    // quarter-turn gap at the top right of that end.
                    arc.AddArc(new SKRect(0.16f, 0.16f, 0.84f, 0.84f), -50, 270);
                    c.DrawPath(arc, line);
                }
                // Centre, radius and angle must agree with the arc above: 0.34 is half its width
                // and 220 is its end angle. Changing one alone detaches the head.
                ArrowHead(c, fill, 0.5f, 0.5f, 0.34f, 220);
                break;
            case Icon.Share:
                Poly(c, line, (0.72f, 0.2f), (0.28f, 0.5f), (0.72f, 0.8f));
                // The dots reuse the polyline's three points, so both lists have to change
                // together.
                foreach (var (x, y) in new[] { (0.72f, 0.2f), (0.28f, 0.5f), (0.72f, 0.8f) })
                    c.DrawCircle(x, y, 0.14f, fill);
                break;
            // The fill alone has sharp corners; the stroke over it rounds them. Poly leaves its
            // path open, so the first point is repeated to complete the outline.
            case Icon.Play: Triangle(c, fill, (0.3f, 0.16f), (0.84f, 0.5f), (0.3f, 0.84f)); Poly(c, line, (0.3f, 0.16f), (0.84f, 0.5f), (0.3f, 0.84f), (0.3f, 0.16f)); break;
            case Icon.Close: Poly(c, line, (0.2f, 0.2f), (0.8f, 0.8f)); Poly(c, line, (0.8f, 0.2f), (0.2f, 0.8f)); break;
            case Icon.Check: Poly(c, line, (0.16f, 0.52f), (0.4f, 0.76f), (0.86f, 0.26f)); break;
            case Icon.Camera:
                c.DrawRoundRect(new SKRect(0.06f, 0.28f, 0.94f, 0.84f), 0.12f, 0.12f, line);
                Poly(c, line, (0.32f, 0.28f), (0.4f, 0.14f), (0.6f, 0.14f), (0.68f, 0.28f));
                c.DrawCircle(0.5f, 0.56f, 0.15f, line);
                break;
            case Icon.Video:
                c.DrawRoundRect(new SKRect(0.06f, 0.26f, 0.64f, 0.74f), 0.1f, 0.1f, line);
                // Filled and then outlined, as for Play, to round the corners.
                Triangle(c, fill, (0.66f, 0.5f), (0.94f, 0.3f), (0.94f, 0.7f));
                Poly(c, line, (0.66f, 0.5f), (0.94f, 0.3f), (0.94f, 0.7f), (0.66f, 0.5f));
                break;
            case Icon.Picture:
                c.DrawRoundRect(new SKRect(0.08f, 0.14f, 0.92f, 0.86f), 0.1f, 0.1f, line);
                Poly(c, line, (0.14f, 0.76f), (0.38f, 0.48f), (0.56f, 0.66f), (0.68f, 0.54f), (0.86f, 0.74f));
                c.DrawCircle(0.68f, 0.34f, 0.08f, fill);
                break;
            case Icon.Save:
                Poly(c, line, (0.5f, 0.1f), (0.5f, 0.6f));
                Poly(c, line, (0.28f, 0.4f), (0.5f, 0.62f), (0.72f, 0.4f));
                Poly(c, line, (0.12f, 0.62f), (0.12f, 0.88f), (0.88f, 0.88f), (0.88f, 0.62f));
                break;
            case Icon.Exit:
                Poly(c, line, (0.5f, 0.12f), (0.5f, 0.46f));
                using (var ring = new SKPath())
                {
                    // Sweeping 290 degrees from -55 ends at 235, which leaves a 70 degree gap
                    // centred on the top for the stem to pass through.
                    ring.AddArc(new SKRect(0.14f, 0.18f, 0.86f, 0.9f), -55, 290);
                    c.DrawPath(ring, line);
                }
                break;
            case Icon.Today:
                c.DrawRoundRect(new SKRect(0.1f, 0.18f, 0.9f, 0.88f), 0.1f, 0.1f, line);
                Poly(c, line, (0.1f, 0.38f), (0.9f, 0.38f));
                Poly(c, line, (0.32f, 0.08f), (0.32f, 0.24f));
                Poly(c, line, (0.68f, 0.08f), (0.68f, 0.24f));
                c.DrawCircle(0.5f, 0.63f, 0.1f, fill);
                break;
            case Icon.Gear:
                // The teeth need a heavier pen of their own. Eight short spokes, 45 degrees apart,
                // run from radius 0.3 to 0.42, just outside the ring drawn next.
                using (var teeth = KitShapes.Stroke(ink, Pen * 1.6f))
                    for (var i = 0; i < 8; i++)
                    {
                        var a = i * MathF.PI / 4;
                        c.DrawLine(0.5f + MathF.Cos(a) * 0.3f, 0.5f + MathF.Sin(a) * 0.3f, 0.5f + MathF.Cos(a) * 0.42f, 0.5f + MathF.Sin(a) * 0.42f, teeth);
                    }
                c.DrawCircle(0.5f, 0.5f, 0.27f, line);
                c.DrawCircle(0.5f, 0.5f, 0.09f, fill);
                break;
            case Icon.Grid:
                // These are top left corners. With a side of 0.32 the tiles end at 0.44 and 0.88,
                // giving a 0.12 gap that equals the outer margin.
                foreach (var (x, y) in new[] { (0.12f, 0.12f), (0.56f, 0.12f), (0.12f, 0.56f), (0.56f, 0.56f) })
                    c.DrawRoundRect(new SKRect(x, y, x + 0.32f, y + 0.32f), 0.07f, 0.07f, line);
                break;
            case Icon.List:
                foreach (var y in new[] { 0.24f, 0.5f, 0.76f })
                {
                    c.DrawCircle(0.16f, y, 0.07f, fill);
                    Poly(c, line, (0.36f, y), (0.86f, y));
                }
                break;
            case Icon.Down: Poly(c, line, (0.5f, 0.12f), (0.5f, 0.8f)); Poly(c, line, (0.22f, 0.54f), (0.5f, 0.82f), (0.78f, 0.54f)); break;
        }
        // Gives the caller back its own transform; a case that returned early would leave the
        // canvas scaled.
        c.Restore();
    }

    /// <summary>A filled arrowhead at angle <paramref name="degrees"/> on a circle, pointing clockwise along it.</summary>
    private static void ArrowHead(SKCanvas c, SKPaint p, float cx, float cy, float r, float degrees)
    {
        var a = degrees * MathF.PI / 180;
        var (nx, ny) = (MathF.Cos(a), MathF.Sin(a));
        // Turning the outward normal by 90 degrees gives the clockwise tangent, because y grows
        // downward: at 0 degrees the normal points right and the tangent down.
        var (tx, ty) = (-ny, nx);
        var (ex, ey) = (cx + nx * r, cy + ny * r);
        const float size = 0.2f;
        // The tip lies 0.2 ahead along the tangent and the base spans 0.18 to either side of the
        // circle. For Replay's 220 degrees the base centre is about (0.24, 0.28) and the tip about
        // (0.37, 0.13).
        Triangle(c, p, (ex + tx * size, ey + ty * size), (ex + nx * size * 0.9f, ey + ny * size * 0.9f), (ex - nx * size * 0.9f, ey - ny * size * 0.9f));
    }

    private static void Eye(SKCanvas c, SKPaint line)
    {
        // The curves reach only halfway to their control points, so the lids peak at 0.26 and 0.74
        // and leave room around the pupil of radius 0.14.
        using var eye = new SKPath();
        eye.MoveTo(0.04f, 0.5f);
        eye.QuadTo(0.5f, 0.02f, 0.96f, 0.5f);
        eye.QuadTo(0.5f, 0.98f, 0.04f, 0.5f);
        eye.Close();
        c.DrawPath(eye, line);
    }

    /// <summary>
    /// Strokes an open line through the points in order. At least one point is required, since the
    /// first is read unconditionally; repeat it at the end for a closed shape.
    /// </summary>
    private static void Poly(SKCanvas c, SKPaint p, params (float X, float Y)[] pts)
    {
        using var path = new SKPath();
        path.MoveTo(pts[0].X, pts[0].Y);
        foreach (var (x, y) in pts.Skip(1)) path.LineTo(x, y);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Closes the path itself, so three corners are enough, in either winding order.
    /// </summary>
    private static void Triangle(SKCanvas c, SKPaint p, (float X, float Y) a, (float X, float Y) b, (float X, float Y) d)
    {
        using var path = new SKPath();
        path.MoveTo(a.X, a.Y);
        path.LineTo(b.X, b.Y);
        path.LineTo(d.X, d.Y);
        path.Close();
        c.DrawPath(path, p);
    }
}
