using Zelvo.Engine;

public enum TabItemType
{
    TYPE_TEXT = 0,
    TYPE_TEXT_AND_PIC = 1,
    TYPE_ANIM = 2,
}

/// <summary>One tab of a <see cref="TabBar"/>: a text, a picture with a text, or an animated marker ("TabAnim") that rises when selected.</summary>
public sealed class Bar : Component
{
    public const string ANIM_NODE = "TabAnim";
    public const float ANIM_RISE = 20, ANIM_DURATION = 0.3f;

    /// <summary>The page this tab shows.</summary>
    public int index;
    public Text? title;
    public Image? icon;
    public SceneNode? bar;
    public bool isSelected;
    public TabBar? tabBar;
    public Sprite? normal;
    public Sprite? selected;
    public Color defaultColor = Color.FromRgba32(0x6b, 0x7d, 0x9c);
    public Color selectedColor = Color.FromRgba32(0x2d, 0x8c, 0xf0);
    public TabItemType type;

    private Tween? move;

    public override void Awake()
    {
        FindParts();
        if (type != TabItemType.TYPE_ANIM) Draw(isSelected);
    }

    // A layout may set the type after the component was created: the look is drawn again once it starts.
    public override void Start() => Awake();

    private void FindParts()
    {
        title ??= Node.GetComponentInChildren<Text>(includeInactive: true);
        tabBar ??= Node.GetComponentInParent<TabBar>();
        if (type == TabItemType.TYPE_TEXT_AND_PIC) icon ??= FirstChildImage();
        if (type == TabItemType.TYPE_ANIM) bar ??= Node.FindDeep(ANIM_NODE);
    }

    private Image? FirstChildImage()
    {
        foreach (var image in Node.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Node != Node) return image;
        return null;
    }

    public void ChangeSelect(bool isSelect)
    {
        isSelected = isSelect;
        FindParts();
        if (type == TabItemType.TYPE_ANIM)
        {
            if (bar == null) return;
            move?.Kill();
            move = bar.DoLocalMoveY(isSelect ? ANIM_RISE : 0, ANIM_DURATION);
            return;
        }
        Draw(isSelect);
    }

    private void Draw(bool isSelect)
    {
        if (type == TabItemType.TYPE_TEXT && title != null) title.Color = isSelect ? selectedColor : defaultColor;
        if (type == TabItemType.TYPE_TEXT_AND_PIC && icon != null) icon.Sprite = isSelect ? selected : normal;
        if (title != null) title.Bold = isSelect;
    }

    public void OnClick()
    {
        Log.Info("OnClick--------------------------------Bar");
        if (!isSelected) tabBar?.OnTabClick(index);
    }
}
