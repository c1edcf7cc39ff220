using System.Globalization;
using Zelvo.Engine;

/// <summary>Writes the stored player's id into its label.</summary>
public sealed class IDController : Component
{
    public Text? label;

    public override void Start() => Refresh();

    /// <summary>Also called once the player is registered, so a first start shows the new id.</summary>
    public void Refresh()
    {
        label ??= Node.GetComponent<Text>();
        if (label == null) return;
        var user = Constants.GetUserInfo();
        label.text = user == null ? "" : user.uid.ToString(CultureInfo.InvariantCulture);
    }
}
