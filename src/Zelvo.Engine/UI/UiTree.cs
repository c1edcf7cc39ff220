using System.Numerics;

namespace Zelvo.Engine;

/// <summary>A graphic in drawing order with what its parents impose on it.</summary>
public readonly record struct UiElement(Graphic Graphic, Canvas Canvas, float Alpha, bool BlocksRaycasts, Rect? Clip, bool Visible);

/// <summary>
/// Walks the live canvases in drawing order: canvases by sort order, inside a canvas depth first
/// in hierarchy order, so later elements are on top. Masks clip what lies below them (to the
/// screen box around their rectangle); canvas groups multiply alpha and may stop raycasts.
/// </summary>
public static class UiTree
{
    /// <summary>Fits every root canvas to the screen, re-applies rect layouts and runs layout groups.</summary>
    public static void RefreshLayout()
    {
        foreach (var canvas in Canvas.ActiveRootCanvases())
        {
            canvas.Fit(Input.ScreenSize); // also re-applies the rect layouts below it
            LayoutRebuilder.Rebuild(canvas.Node);
        }
    }

    public static List<UiElement> Collect()
    {
        var result = new List<UiElement>();
        foreach (var canvas in Canvas.ActiveRootCanvases())
            Walk(canvas.Node, canvas, 1f, true, null, result);
        return result;
    }

    private static void Walk(SceneNode node, Canvas canvas, float alpha, bool blocks, Rect? clip, List<UiElement> output)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        foreach (var c in node.Components)
        {
            if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        var mask = node.GetComponent<Mask>();
        bool masking = mask is { IsActiveAndEnabled: true };
        foreach (var c in node.Components)
            if (c is Graphic graphic && graphic.IsActiveAndEnabled)
                output.Add(new UiElement(graphic, canvas, alpha, blocks, clip, !masking || mask!.ShowMaskGraphic));
        if (masking)
        {
            var box = RectTransformUtility.ScreenBounds(node.RectTransform());
            clip = clip is { } outer ? Intersect(outer, box) : box;
        }
        foreach (var child in node.Children.ToArray())
            Walk(child, canvas, alpha, blocks, clip, output);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    /// <summary>Raycast targets under a screen point, topmost first.</summary>
    public static List<Graphic> RaycastAll(Vector2 screenPoint, List<UiElement>? elements = null)
    {
        elements ??= Collect();
        var hits = new List<Graphic>();
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.Graphic.RaycastTarget || !e.BlocksRaycasts) continue;
            if (e.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(e.Graphic.RectTransform, screenPoint, out var local)) continue;
            if (e.Graphic.IsRaycastLocationValid(local)) hits.Add(e.Graphic);
        }
        return hits;
    }
}
