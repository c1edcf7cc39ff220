using Zelvo.Engine;

/// <summary>The four-page tutorial pager of the free-building screen; finishing it marks the tutorial seen.</summary>
public sealed class Hint : Component
{
    public const float itemWidth = 844;
    private const float PageSlide = 0.3f;

    public int currentIndex;
    /// <summary>The strip of pages.</summary>
    public RectTransform? contentRect;
    public Image? btn;
    public Sprite? nexts, complete;
    public Image[] dots = [];
    public Sprite? dotNormal, dotSelected;

    public void ShowHint()
    {
        if (Constants.GetIntPref(Constants.KEY_IS_NEED_SHOW_HINT) == 1) Node.SetActive(true);
    }

    public void Next()
    {
        if (currentIndex < 3)
        {
            SetDot(currentIndex, dotNormal);
            currentIndex++;
            SetDot(currentIndex, dotSelected);
        }
        else currentIndex++;

        if (currentIndex == 3)
        {
            if (btn != null) btn.Sprite = complete;
            SlideTo(-itemWidth * 3);
        }
        else if (currentIndex == 4) CloseHint();
        else SlideTo(-itemWidth * currentIndex);
    }

    public void CloseHint()
    {
        Node.SetActive(false);
        Prefs.SetInt(Constants.KEY_IS_NEED_SHOW_HINT, 0);
        // Every dot back to normal, whichever page the pager was closed on.
        for (int i = 0; i < dots.Length; i++) SetDot(i, dotNormal);
        currentIndex = 0;
        SetDot(0, dotSelected);
        if (contentRect != null)
        {
            Tweens.Kill(contentRect.Node);
            contentRect.AnchoredPosition = new System.Numerics.Vector2(0, contentRect.AnchoredPosition.Y);
        }
        if (btn != null) btn.Sprite = nexts;
    }

    private void SetDot(int index, Sprite? sprite)
    {
        if (index >= 0 && index < dots.Length && dots[index] != null) dots[index].Sprite = sprite;
    }

    private void SlideTo(float x)
    {
        if (contentRect == null) return;
        Tweens.Kill(contentRect.Node);
        contentRect.DoAnchorPosX(x, PageSlide);
    }
}
