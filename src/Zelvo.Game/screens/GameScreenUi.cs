using System.Numerics;
using Zelvo.Engine;

/// <summary>The canvas of the building screen: top bar, mode buttons, tray, completion controls and dialogs.</summary>
public static class GameScreenUi
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0),
        BottomLeft = new(0, 0), BottomRight = new(1, 0), Middle = new(0.5f, 0.5f), Right = new(1, 0.5f);
    static readonly Color Ink = Color.FromRgba32(40, 44, 60);

    public static void Build(SceneNode root, GameController c)
    {
        var canvasNode = new SceneNode("UI", root) { Layer = Layers.UI };
        canvasNode.AddComponent<Canvas>();
        var ui = UiBuild.Stretch(canvasNode, "Overlay").Node;
        c.ui = ui;

        // Top bar with back, progress and score.
        var top = UiBuild.Rect(ui, "Top", Top, new Vector2(0, -110), new Vector2(1080, 220));
        c.top = top;
        UiBuild.Image(top.Node, "Bar", "UI/Game/top_bar", Middle, Vector2.Zero, new Vector2(1080, 220));
        var progress = UiBuild.Rect(top.Node, "Progress", Middle, new Vector2(-10, -10), new Vector2(520, 70)).Node;
        UiBuild.Image(progress, "Track", "UI/Game/progress_track", Middle, Vector2.Zero, new Vector2(520, 70));
        var fill = UiBuild.Image(progress, "Fill", "UI/Game/progress_fill", Middle, Vector2.Zero, new Vector2(520, 70));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0;
        var progressText = UiBuild.Label(progress, "Text", "0/0", Middle, Vector2.Zero, new Vector2(520, 70), 40, Ink);
        var bar = progress.AddComponent<Progress>();
        bar.proIn = fill;
        bar.text = progressText;
        var score = UiBuild.Image(top.Node, "Score", "UI/Game/score_counter", Right, new Vector2(-200, -10), new Vector2(300, 112));
        var scoreText = UiBuild.Label(score.Node, "Num", "0", Middle, new Vector2(30, 0), new Vector2(200, 90), 44, Color.White);
        score.Node.AddComponent<ScoreController>().num = scoreText;

        // Mode buttons on the right.
        var preview = UiBuild.Button(ui, "Preview", "UI/Game/preview_open", Right, new Vector2(-110, 160), new Vector2(160, 160), c.TogglePreview, "预览");
        c.imgPreview = preview.Node.GetComponent<Image>();
        c.previewOpen = UiBuild.Sprite("UI/Game/preview_open");
        c.previewClose = UiBuild.Sprite("UI/Game/preview_close") ?? c.previewOpen;
        c.imgHint = UiBuild.Button(ui, "Hint", "UI/Game/hint", Right, new Vector2(-110, -20), new Vector2(160, 160), c.ToggleHint, "提示").Node;

        // Completion controls.
        c.replay = UiBuild.Button(ui, "Replay", "UI/Game/replay", BottomLeft, new Vector2(110, 150), new Vector2(170, 170), () => c.ToggleReplay(true), "重玩").Node;
        c.share = BuildShare(ui, c);
        c.continueBtn = UiBuild.Button(ui, "Continue", "UI/Game/continue", Bottom, new Vector2(0, 360), new Vector2(480, 150), c.OnShowComplete, "继续").Node;
        c.ReshowAniBtn = UiBuild.Button(ui, "ReshowAni", "UI/Game/replay", Bottom, new Vector2(0, 560), new Vector2(150, 150), c.ReShowAnimation, "回放").Node;
        foreach (var n in new[] { c.replay, c.share, c.continueBtn, c.ReshowAniBtn }) n.SetActive(false);

        c.store = BuildTray(ui);
        c.tips = BuildTips(ui);
        c.complete = BuildComplete(ui);
        c.dialogReplay = BuildReplayDialog(ui, c);

        // Overlay and toast above everything but Back, which stays reachable while loading.
        var loading = UiBuild.Image(ui, "Loading", "UI/Loading/backdrop", Middle, Vector2.Zero, new Vector2(1080, 1920), new Color(0.1f, 0.12f, 0.18f, 0.7f));
        UiBuild.Image(loading.Node, "LoadingIcon", "UI/Loading/loading_4", Middle, new Vector2(0, 80), new Vector2(200, 200));
        UiBuild.Label(loading.Node, "Info", "加载中...", Middle, new Vector2(0, -80), new Vector2(800, 80), 44, Color.White);
        c.loading = loading.Node;
        var toastBox = UiBuild.Image(ui, "Toast", "UI/Toast/background", Middle, new Vector2(0, 200), new Vector2(800, 130), new Color(0.1f, 0.1f, 0.14f, 0.85f));
        c.toast = UiBuild.Label(toastBox.Node, "Info", "", Middle, Vector2.Zero, new Vector2(760, 110), 40, Color.White);
        toastBox.Node.SetActive(false);
        c.backBtn = UiBuild.Button(ui, "Back", "UI/Game/back", TopLeft, new Vector2(100, -110), new Vector2(150, 150), c.Back, "返回").Node;
    }

    private static SceneNode BuildShare(SceneNode ui, GameController c)
    {
        var share = UiBuild.Rect(ui, "Share", BottomRight, new Vector2(-260, 150), new Vector2(480, 170)).Node;
        UiBuild.Button(share, "SavePic", null, Middle, new Vector2(-180, 0), new Vector2(110, 110), () => c.OnSharePic(false), "存图");
        UiBuild.Button(share, "SharePic", null, Middle, new Vector2(-60, 0), new Vector2(110, 110), () => c.OnSharePic(true), "分享");
        UiBuild.Button(share, "SaveVideo", null, Middle, new Vector2(60, 0), new Vector2(110, 110), () => c.OnShareVideo(false), "视频");
        UiBuild.Button(share, "ShareVideo", null, Middle, new Vector2(180, 0), new Vector2(110, 110), () => c.OnShareVideo(true), "分享");
        return share;
    }

    private static SceneNode BuildTray(SceneNode ui)
    {
        var store = UiBuild.Image(ui, "Store", "UI/Game/tray_panel", Bottom, new Vector2(0, 190), new Vector2(1080, 380));
        var content = UiBuild.Rect(store.Node, "Content", Middle, new Vector2(0, -20), new Vector2(1080, 220));
        var list = store.Node.AddComponent<RecyclerView>();
        list.content = content;
        list.createCell = parent =>
        {
            var cell = UiBuild.Image(parent.Node, "Cell", "UI/Game/tray_cell", Middle, Vector2.Zero, new Vector2(list.cellWidth, list.cellHeight));
            var picture = UiBuild.Rect(cell.Node, "Picture", Middle, Vector2.Zero, new Vector2(170, 170)).Node.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            var storeItem = cell.Node.AddComponent<StoreItem>();
            storeItem.picture = picture;
            return storeItem;
        };
        return store.Node;
    }

    private static Tips BuildTips(SceneNode ui)
    {
        var node = UiBuild.Stretch(ui, "Tips").Node;
        var tips = node.AddComponent<Tips>();
        var stage1 = UiBuild.Rect(node, "Stage1", Bottom, new Vector2(0, 560), new Vector2(700, 400)).Node;
        UiBuild.Image(stage1, "Bubble", "UI/Game/tutorial_bubble", Middle, new Vector2(0, 80), new Vector2(700, 190));
        UiBuild.Label(stage1, "Text", "拖动积木到模型上", Middle, new Vector2(0, 90), new Vector2(640, 90), 44, Ink).RaycastTarget = false;
        var hand1 = UiBuild.Image(stage1, "Hand", "UI/Game/tutorial_hand", Middle, new Vector2(0, -150), new Vector2(180, 196));
        hand1.RaycastTarget = false;
        var stage2 = UiBuild.Rect(node, "Stage2", Middle, new Vector2(0, 100), new Vector2(700, 400)).Node;
        UiBuild.Image(stage2, "Bubble", "UI/Game/tutorial_bubble", Middle, new Vector2(0, 120), new Vector2(700, 190));
        UiBuild.Label(stage2, "Text", "滑动旋转模型", Middle, new Vector2(0, 130), new Vector2(640, 90), 44, Ink);
        UiBuild.Image(stage2, "Hand", "UI/Game/tutorial_hand_swipe", Middle, new Vector2(0, -100), new Vector2(220, 220));
        foreach (var g in node.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        tips.stage1 = stage1;
        tips.stage2 = stage2;
        stage1.SetActive(false);
        stage2.SetActive(false);
        node.SetActive(false);
        return tips;
    }

    private static CompleteController BuildComplete(SceneNode ui)
    {
        var panel = UiBuild.Image(ui, "Complete", null, Middle, Vector2.Zero, new Vector2(1080, 1920), new Color(0.1f, 0.1f, 0.15f, 0.55f)).Node;
        var complete = panel.AddComponent<CompleteController>();
        var comp = UiBuild.Image(panel, "Comp", "UI/Game/complete_panel", Middle, new Vector2(0, 100), new Vector2(940, 1000)).Node;
        complete.compNum = UiBuild.Label(comp, "Num", "0", Middle, new Vector2(0, 40), new Vector2(600, 140), 96, Ink);
        UiBuild.Button(comp, "RewardAd", "UI/Game/reward_ad", Middle, new Vector2(0, -180), new Vector2(600, 160), complete.ShowRewardAd, "看视频 奖励翻倍");
        UiBuild.Button(comp, "Claim", "UI/Game/complete_claim", Middle, new Vector2(0, -360), new Vector2(440, 150), complete.Close, "领取");
        var doub = UiBuild.Image(panel, "Doub", "UI/Game/double_panel", Middle, new Vector2(0, 100), new Vector2(940, 1000)).Node;
        complete.doubNum = UiBuild.Label(doub, "Num", "0", Middle, new Vector2(0, 40), new Vector2(600, 140), 96, Ink);
        UiBuild.Button(doub, "Ok", "UI/Game/complete_ok", Middle, new Vector2(0, -300), new Vector2(440, 150), complete.Close, "确定");
        complete.comp = comp;
        complete.doub = doub;
        doub.SetActive(false);
        panel.SetActive(false);
        return complete;
    }

    private static SceneNode BuildReplayDialog(SceneNode ui, GameController c)
    {
        var dim = UiBuild.Image(ui, "DialogReplay", null, Middle, Vector2.Zero, new Vector2(1080, 1920), new Color(0.1f, 0.1f, 0.15f, 0.55f)).Node;
        var box = UiBuild.Image(dim, "Box", "UI/Game/replay_dialog", Middle, Vector2.Zero, new Vector2(860, 620)).Node;
        UiBuild.Button(box, "Confirm", "UI/Game/dialog_confirm", Middle, new Vector2(190, -200), new Vector2(340, 150), c.Replay, "确定");
        UiBuild.Button(box, "Cancel", "UI/Game/dialog_cancel", Middle, new Vector2(-190, -200), new Vector2(340, 150), () => c.ToggleReplay(false), "取消");
        dim.SetActive(false);
        return dim;
    }
}
