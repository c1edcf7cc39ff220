using Zelvo.Engine;

/// <summary>A row of tabs (<see cref="Bar"/> children, in page order) that switches the pages of a <see cref="ViewPager"/>.</summary>
public sealed class TabBar : Component
{
    public const int SETTING_TAB = 2;

    public Bar? lastBar;
    /// <summary>Optional pair swapped by the selection: <c>setting</c> shows on tab 2, <c>signin</c> on the others.</summary>
    public SceneNode? setting;
    public SceneNode? signin;
    public ViewPager viewPager = null!;

    public override void Start() => OnTabClick(0);

    public void OnTabClick(int index)
    {
        if (index < 0 || index >= Node.ChildCount) return;
        var bar = Node.GetChild(index).GetComponent<Bar>();
        if (bar == null) return;
        lastBar?.ChangeSelect(false);
        bar.ChangeSelect(true);
        lastBar = bar;
        viewPager.ChangePager(index);
        if (setting == null) return;
        setting.SetActive(index == SETTING_TAB);
        signin?.SetActive(index != SETTING_TAB);
    }
}
