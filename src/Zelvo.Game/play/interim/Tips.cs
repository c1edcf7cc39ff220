using Zelvo.Engine;

/// <summary>Two-stage tutorial hand (interim: shows and hides the stages, keeps the seen flag).</summary>
public sealed class Tips : Component
{
    public SceneNode? stage1, stage2;

    private static bool Wanted => Constants.GetIntPref(Constants.KEY_IS_NEED_SHOW_HINT) == 1;

    public void ShowStage1()
    {
        if (!Wanted) return;
        Node.SetActive(true);
        stage1?.SetActive(true);
    }

    public void HideStage1() => stage1?.SetActive(false);

    public void ShowStage2()
    {
        if (!Wanted) return;
        Node.SetActive(true);
        stage2?.SetActive(true);
    }

    public void HideStage2()
    {
        if (stage1 != null && stage1.ActiveSelf) return;
        if (stage2 == null || !stage2.ActiveSelf) return;
        stage2.SetActive(false);
        Node.SetActive(false);
        Prefs.SetInt(Constants.KEY_IS_NEED_SHOW_HINT, 0);
    }
}
