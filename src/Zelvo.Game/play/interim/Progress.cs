using Zelvo.Engine;

/// <summary>Progress bar of placed pieces (interim).</summary>
public sealed class Progress : Component
{
    public static Progress? instance;
    public Image? proIn;
    public Text? text;
    public float AllCount;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ChangeFill(int currentCount)
    {
        float placed = AllCount - currentCount;
        if (proIn != null) proIn.FillAmount = AllCount > 0 ? placed / AllCount : 0;
        if (text != null) text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", placed, AllCount);
    }
}
