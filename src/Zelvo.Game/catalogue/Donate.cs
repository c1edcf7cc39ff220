using Zelvo.Engine;

/// <summary>One tip amount of the donation dialog; its picture swaps between the normal and the selected look.</summary>
public sealed class Donate : Component
{
    public Image? icon;
    /// <summary>Amount in fragments.</summary>
    public int num;
    public Sprite? normal;
    public Sprite? Selected;

    public override void Awake() => icon ??= GetComponent<Image>();

    public void ChangeSelect(bool isSelect)
    {
        icon ??= GetComponent<Image>();
        if (icon != null) icon.Sprite = isSelect ? Selected : normal;
    }
}
