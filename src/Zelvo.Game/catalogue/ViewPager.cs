using Zelvo.Engine;

/// <summary>Shows one of its children at a time: the page of the selected tab.</summary>
public sealed class ViewPager : Component
{
    public SceneNode? lastPager;

    public void ChangePager(int index)
    {
        if (index < 0 || index >= Node.ChildCount) return;
        lastPager?.SetActive(false);
        lastPager = Node.GetChild(index);
        lastPager.SetActive(true);
    }
}
