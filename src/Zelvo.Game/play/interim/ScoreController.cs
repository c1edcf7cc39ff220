using Zelvo.Engine;

/// <summary>Fragment counter (interim).</summary>
public sealed class ScoreController : Component
{
    public Text? num;

    public override void Start()
    {
        EventCenter.AddListener(EventDefine.RefreshScore, OnRefreshScore);
        OnRefreshScore();
    }

    public void OnRefreshScore()
    {
        if (num != null) num.Content = Constants.GetScores().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        if (EventCenter.m_EventTable.TryGetValue(EventDefine.RefreshScore, out var d) && d != null)
            EventCenter.RemoveListener(EventDefine.RefreshScore, OnRefreshScore);
    }
}
