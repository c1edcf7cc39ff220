using System.Globalization;
using Zelvo.Engine;

/// <summary>The fragment counter: shows the stored balance and follows every change of it.</summary>
public sealed class ScoreController : Component
{
    public Text? num;
    private bool listening;

    public override void Start()
    {
        OnRefreshScore();
        EventCenter.AddListener(EventDefine.RefreshScore, OnRefreshScore);
        listening = true;
    }

    public void OnRefreshScore()
    {
        if (num != null) num.text = Constants.GetScores().ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        if (!listening) return;
        EventCenter.RemoveListener(EventDefine.RefreshScore, OnRefreshScore);
        listening = false;
    }
}
