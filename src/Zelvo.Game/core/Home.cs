using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// The home screen's four layout rectangles; on a screen with a cut-out they make room for it: the top
/// bar grows and moves up, the content and the main area shrink.
/// </summary>
public sealed class Home : Component
{
    public const float CANVAS_HEIGHT = 1920;
    public const float EXTRA_INSET = 60;

    public RectTransform? content;
    public RectTransform? top;
    public RectTransform? main;
    public RectTransform? mainTop;

    public override void Start() => Apply(Platform.ScreenSize.Y, Platform.SafeArea.Height);

    /// <summary>The inset in canvas units for a screen <paramref name="screenHeight"/> pixels high whose safe area is
    /// <paramref name="safeHeight"/> pixels high; 0 without a cut-out.</summary>
    public static float Inset(float screenHeight, float safeHeight)
    {
        float cut = screenHeight - safeHeight;
        return cut > 0 ? cut * CANVAS_HEIGHT / screenHeight + EXTRA_INSET : 0;
    }

    public void Apply(float screenHeight, float safeHeight)
    {
        float d = Inset(screenHeight, safeHeight);
        if (d <= 0) return;
        Grow(top, d, d / 2);
        Grow(content, -d, 0);
        Grow(main, -d, 0);
        Grow(mainTop, d, -d / 4);
    }

    private static void Grow(RectTransform? rt, float height, float moveUp)
    {
        if (rt == null) return;
        rt.SizeDelta += new Vector2(0, height);
        rt.AnchoredPosition += new Vector2(0, moveUp);
    }
}
