using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// The two-stage tutorial hand of the building screen: stage 1 lifts a piece out of the tray, stage 2
/// swipes to turn the model. Ending stage 2 marks the tutorial seen for good.
/// </summary>
public sealed class Tips : Component
{
    public SceneNode? stage1, stage2;
    /// <summary>The moving hand pictures of the two stages.</summary>
    public SceneNode? tips1, tips2;
    public Text? tishi1, tishi2;
    /// <summary>Screen width over the reference width of 1080.</summary>
    public float scale = 1;

    private PathTween? move1, move2;
    private Vector3? home1, home2;

    /// <summary>The running movements of the two hands, if any.</summary>
    public PathTween? Hand1Move => move1;
    public PathTween? Hand2Move => move2;

    public override void Awake() => scale = Platform.ScreenSize.X / 1080f;

    public override void Start()
    {
        scale = Platform.ScreenSize.X / 1080f;
        // Stage 1 stands until the first drag ends, so releases on the model view before that keep the tutorial.
        stage1?.SetActive(true);
        if (!Wanted) Node.SetActive(false);
    }

    private static bool Wanted => Constants.GetIntPref(Constants.KEY_IS_NEED_SHOW_HINT) == 1;

    public void ShowStage1()
    {
        if (!Wanted) return;
        Node.SetActive(true);
        stage1?.SetActive(true);
        if (tips1 == null) return;
        move1?.Kill();
        home1 = Restart(tips1, home1);
        float k = ToLocal(tips1);
        move1 = tips1.DoLocalPath([Vector3.Zero, new Vector3(5, 10, 0) * k, new Vector3(91 * scale, 371 * scale, 0) * k, new Vector3(353 * scale, 633 * scale, 0) * k], 1.5f)
            .SetRelative().SetLoops(-1, LoopType.Restart);
    }

    public void HideStage1()
    {
        move1?.Kill();
        move1 = null;
        stage1?.SetActive(false);
    }

    public void ShowStage2()
    {
        stage2?.SetActive(true);
        if (tips2 == null) return;
        tips2.SetActive(true);
        move2?.Kill();
        home2 = Restart(tips2, home2);
        float k = ToLocal(tips2);
        move2 = tips2.DoLocalPath([new Vector3(-86 * scale, -103 * scale, 0) * k, new Vector3(328 * scale, -306 * scale, 0) * k, new Vector3(730 * scale, -121 * scale, 0) * k, new Vector3(653 * scale, -11 * scale, 0) * k], 2f)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void HideStage2()
    {
        if (stage1 != null && stage1.ActiveSelf) return;
        stage2?.SetActive(false);
        move2?.Kill();
        move2 = null;
        Node.SetActive(false);
        Prefs.SetInt(Constants.KEY_IS_NEED_SHOW_HINT, 0);
    }

    /// <summary>
    /// The path points are screen pixels (scaled with the screen's width); under a canvas the hand's
    /// local units are canvas units, so they are divided by the canvas scale above the hand.
    /// </summary>
    private static float ToLocal(SceneNode hand)
    {
        float s = hand.Parent?.LossyScale.X ?? 1;
        return s > 0 ? 1 / s : 1;
    }

    /// <summary>A hand starts each show from where it first stood, not from where a stopped loop left it.</summary>
    private static Vector3 Restart(SceneNode hand, Vector3? home)
    {
        if (home is Vector3 h) hand.LocalPosition = h;
        return hand.LocalPosition;
    }
}
