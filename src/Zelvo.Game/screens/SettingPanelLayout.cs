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

    /// <summary>Builds the hidden panel "Setting" under <paramref name="canvas"/>; <paramref name="levelLoad"/> is the
    /// node of the island controller, whose click sound the switches play.</summary>
    public static Setting Build(SceneNode canvas, SceneNode? levelLoad)
    {
        var holder = ScreenBuild.Stretch(canvas, "Setting").Node;
        holder.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var setting = holder.AddComponent<Setting>();
        setting.LevelLoad = levelLoad;

        var panel = ScreenBuild.Image(holder, "Panel", "UI/Setting/panel", Middle, Vector2.Zero, new Vector2(940, 1160)).Node;
        if (panel.GetComponent<Image>()!.Sprite == null)
            ScreenBuild.Label(panel, "Title", "设置", Middle, new Vector2(0, 500), new Vector2(600, 90), 60, Color.White);
        ScreenBuild.Button(panel, "Close", "UI/Common/close", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(120, 120), setting.dismiss, "×");

        setting.soundEffectBtn = Switch(panel, "SoundEffect", "音效", 300, setting.SoundEffectsOnClick);
        setting.bgmBtn = Switch(panel, "BGM", "背景音乐", 160, setting.BGMOnClick);
        setting.notiBtn = Switch(panel, "Noti", "通知", 20, setting.NotiOnClick);

        Caption(panel, "EffectCaption", "特效", -120);
        var group = ScreenBuild.Rect(panel, "Effects", Middle, new Vector2(150, -120), new Vector2(440, 110)).Node.AddComponent<ToggleGroup>();
        setting.btnLow = Choice(group, "Low", "低", -110, setting.LowEffectsOnClick);
        setting.btnHigh = Choice(group, "High", "高", 110, setting.HighEffectsOnClick);

        Caption(panel, "IdCaption", "玩家ID", -250);
        setting.UserId = Value(panel, "UserId", -250);
        Caption(panel, "SizeCaption", "已下载资源", -380);
        setting.SizeText = Value(panel, "SizeText", -380);
        setting.SizeText.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(20, -380);
        var clear = ScreenBuild.Button(panel, "Clear", "UI/Common/button_red", Middle, new Vector2(280, -380), new Vector2(240, 110), setting.clearDic);
        ScreenBuild.Label(clear.Node, "Text", "清除", Middle, new Vector2(0, 4), new Vector2(200, 80), 40, Color.White);
        setting.btnClear = clear;

        holder.SetActive(false);
        return setting;
    }

    private static void Caption(SceneNode panel, string name, string text, float y)
    {
        var label = ScreenBuild.Label(panel, name, text, Left, new Vector2(300, y), new Vector2(400, 80), 44, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static Text Value(SceneNode panel, string name, float y)
    {
        var label = ScreenBuild.Label(panel, name, "", Middle, new Vector2(150, y), new Vector2(440, 80), 40, Ink, bold: false);
        return label;
    }

    private static Toggle Switch(SceneNode panel, string name, string caption, float y, Action<bool> changed)
    {
        Caption(panel, name + "Caption", caption, y);
        var back = ScreenBuild.Image(panel, name, "UI/Common/toggle_off", Right, new Vector2(-200, y), new Vector2(180, 110));
        var on = ScreenBuild.Image(back.Node, "On", "UI/Common/toggle_on", Middle, Vector2.Zero, new Vector2(180, 110));
        on.RaycastTarget = false;
        var toggle = back.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    private static Toggle Choice(ToggleGroup group, string name, string caption, float x, Action<bool> changed)
    {
        var back = ScreenBuild.Image(group.Node, name, "UI/Common/button_grey", Middle, new Vector2(x, 0), new Vector2(200, 100));
        var on = ScreenBuild.Image(back.Node, "On", "UI/Common/button_blue", Middle, Vector2.Zero, new Vector2(200, 100));
        on.RaycastTarget = false;
        ScreenBuild.Label(back.Node, "Text", caption, Middle, new Vector2(0, 4), new Vector2(180, 80), 40, Color.White);
        var toggle = back.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }
}
