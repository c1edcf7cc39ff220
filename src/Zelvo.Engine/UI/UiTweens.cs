using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Tweens of UI properties; each tween's target is the widget's node, so killing the node's tweens stops them.</summary>
public static class UiTweens
{
    public static ValueTween<Vector2> DoAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Targeted(Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, endValue, duration), rt, snapping);

    public static ValueTween<float> DoAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Targeted(Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, endValue, duration), rt, snapping);

    public static ValueTween<float> DoAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Targeted(Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, endValue, duration), rt, snapping);

    public static ValueTween<Vector2> DoSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Targeted(Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, endValue, duration), rt, snapping);

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static ValueTween<float> DoFade(this Graphic graphic, float endValue, float duration) =>
        Targeted(Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, endValue, duration), graphic, false);

    public static ValueTween<float> DoFade(this CanvasGroup group, float endValue, float duration) =>
        Targeted(Tweens.To(() => group.Alpha, a => group.Alpha = a, endValue, duration), group, false);

    public static ValueTween<Color> DoColor(this Graphic graphic, Color endValue, float duration) =>
        Targeted(Tweens.To(() => graphic.Color, c => graphic.Color = c, endValue, duration), graphic, false);

    /// <summary>Moves a filled image's fill amount.</summary>
    public static ValueTween<float> DoFillAmount(this Image image, float endValue, float duration) =>
        Targeted(Tweens.To(() => image.FillAmount, f => image.FillAmount = f, endValue, duration), image, false);

    private static T Targeted<T>(T tween, Component owner, bool snapping) where T : Tween
    {
        tween.Target = owner.Node;
        if (snapping) tween.SetSnapping(true);
        return tween;
    }
}
