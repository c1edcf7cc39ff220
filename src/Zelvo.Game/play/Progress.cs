using System.Globalization;
using Zelvo.Engine;

/// <summary>The bar of placed pieces with its "placed/all" label.</summary>
public sealed class Progress : Component
{
    public static Progress? instance;

    public Image? proIn;
    public Text? text;
    /// <summary>Number of pieces of the model.</summary>
    public float AllCount;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the pieces placed, given how many are not placed yet.</summary>
    public void ChangeFill(int currentCount)
    {
        float placed = AllCount - currentCount;
        // A model without pieces has nothing to fill.
        if (proIn != null) proIn.FillAmount = AllCount > 0 ? placed / AllCount : 0;
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", placed, AllCount);
    }
}
