using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// The island screen's settings panel, built into that screen's canvas: switches for effects, music and
/// notifications, the effect level, the player's id and the downloaded size with the clear button.
/// </summary>
public static class SettingPanelLayout
{
    static readonly Vector2 Middle = new(0.5f, 0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f);
    static readonly Color Ink = Color.FromRgba32(0x24, 0x38, 0x5B);

    public const string HINT_TEXT = "拖动托盘里的积木到模型上，靠近目标时会自动吸附。\n\n双指或滚轮缩放，拖动空白处旋转模型。\n\n每个岛屿的关卡按顺序解锁，完成首领关卡后前往下一个岛。";

    /// <summary>Builds the hidden panel "Setting" under <paramref name="canvas"/>; <paramref name="levelLoad"/> is the
    /// node of the island controller, whose click sound the switches play; <paramref name="onHint"/> opens the hint panel.</summary>
    public static Setting Build(SceneNode canvas, SceneNode? levelLoad, Action? onHint = null)
    {
        var holder = LayoutKit.Stretch(canvas, "Setting").Node;
        holder.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var setting = holder.AddComponent<Setting>();
        setting.LevelLoad = levelLoad;

        var panel = LayoutKit.Image(holder, "Panel", "UI/Setting/panel", Middle, Vector2.Zero, new Vector2(940, 1160)).Node;
        if (panel.GetComponent<Image>()!.Sprite == null)
            LayoutKit.Label(panel, "Title", "设置", Middle, new Vector2(0, 500), new Vector2(600, 90), 60, Color.White);
        LayoutKit.Button(panel, "Close", "UI/Common/close", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(120, 120), setting.dismiss, "×");

        // Rows from just under the title band down to the hint button, one switch height plus a little apart.
        setting.soundEffectBtn = Switch(panel, "SoundEffect", "音效", 240, setting.SoundEffectsOnClick);
        setting.bgmBtn = Switch(panel, "BGM", "背景音乐", 120, setting.BGMOnClick);
        setting.notiBtn = Switch(panel, "Noti", "通知", 0, setting.NotiOnClick);
        setting.colourBlindBtn = Switch(panel, "ColourBlind", "色弱模式", 360, setting.ColourBlindOnClick);

        Caption(panel, "EffectCaption", "特效", -125);
        var group = LayoutKit.Rect(panel, "Effects", Middle, new Vector2(150, -125), new Vector2(440, 110)).Node.AddComponent<ToggleGroup>();
        setting.btnLow = Choice(group, "Low", "低", -110, setting.LowEffectsOnClick);
        setting.btnHigh = Choice(group, "High", "高", 110, setting.HighEffectsOnClick);

        Caption(panel, "IdCaption", "玩家ID", -250);
        setting.UserId = Value(panel, "UserId", -250);
        Caption(panel, "SizeCaption", "已下载资源", -380);
        setting.SizeText = Value(panel, "SizeText", -380);
        setting.SizeText.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(20, -380);
        var clear = LayoutKit.Button(panel, "Clear", "UI/Common/button_red", Middle, new Vector2(280, -380), new Vector2(240, 110), setting.clearDic);
        LayoutKit.Label(clear.Node, "Text", "清除", Middle, new Vector2(0, 4), new Vector2(200, 80), 40, Color.White);
        setting.btnClear = clear;
        if (onHint != null)
        {
            var hint = LayoutKit.Button(panel, "HintButton", "UI/Common/button_blue", Middle, new Vector2(0, -495), new Vector2(320, 110), onHint);
            LayoutKit.Label(hint.Node, "Text", "玩法说明", Middle, new Vector2(0, 4), new Vector2(280, 80), 40, Color.White);
        }

        holder.SetActive(false);
        return setting;
    }

    /// <summary>The hidden how-to-play panel: a dim layer that closes it, a card with the hint text and a close button.</summary>
    public static SceneNode BuildHint(SceneNode canvas, Action close)
    {
        var holder = LayoutKit.Stretch(canvas, "HintPanel").Node;
        holder.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        holder.AddComponent<Button>().OnClick.AddListener(close);
        var card = LayoutKit.Image(holder, "Card", "UI/Common/panel", Middle, Vector2.Zero, new Vector2(920, 820)).Node;
        LayoutKit.Label(card, "Title", "玩法说明", Middle, new Vector2(0, 290), new Vector2(600, 90), 56, Ink);
        var text = LayoutKit.Label(card, "Text", HINT_TEXT, Middle, new Vector2(0, -40), new Vector2(760, 520), 42, Ink, bold: false);
        text.Alignment = TextAnchor.MiddleLeft;
        LayoutKit.Button(card, "Close", "UI/Common/close", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(120, 120), close, "×");
        holder.SetActive(false);
        return holder;
    }

    private static void Caption(SceneNode panel, string name, string text, float y)
    {
        var label = LayoutKit.Label(panel, name, text, Left, new Vector2(300, y), new Vector2(400, 80), 44, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static Text Value(SceneNode panel, string name, float y)
    {
        var label = LayoutKit.Label(panel, name, "", Middle, new Vector2(150, y), new Vector2(440, 80), 40, Ink, bold: false);
        return label;
    }

    private static Toggle Switch(SceneNode panel, string name, string caption, float y, Action<bool> changed)
    {
        Caption(panel, name + "Caption", caption, y);
        var back = LayoutKit.Image(panel, name, "UI/Common/toggle_off", Right, new Vector2(-200, y), new Vector2(180, 110));
        var on = LayoutKit.Image(back.Node, "On", "UI/Common/toggle_on", Middle, Vector2.Zero, new Vector2(180, 110));
        on.RaycastTarget = false;
        var toggle = back.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    private static Toggle Choice(ToggleGroup group, string name, string caption, float x, Action<bool> changed)
    {
        var back = LayoutKit.Image(group.Node, name, "UI/Common/button_grey", Middle, new Vector2(x, 0), new Vector2(200, 100));
        var on = LayoutKit.Image(back.Node, "On", "UI/Common/button_blue", Middle, Vector2.Zero, new Vector2(200, 100));
        on.RaycastTarget = false;
        var label = LayoutKit.Label(back.Node, "Text", caption, Middle, new Vector2(0, 4), new Vector2(180, 80), 40, Color.White);
        var toggle = back.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(changed);
        back.Node.AddComponent<ToggleLabelInk>().Follow(toggle, label, on.Sprite, back.Sprite);
        return toggle;
    }
}
