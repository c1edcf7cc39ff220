using System.Numerics;

namespace Kaspen;

/// <summary>A recycled list that scrolls horizontally; entries run rightwards from the content's left end.</summary>
public class HRecyclerView : RecyclerView
{
    public override void Awake()
    {
        base.Awake();
        direction = Direction.Horizontal;
    }

    public override float windowTop
    {
        get => contentRect.AnchoredPosition.X;
        set => contentRect.AnchoredPosition = new Vector2(value, contentRect.AnchoredPosition.Y);
    }

    public override float contentSize => contentRect.Size.X;
    public override float viewportSize => viewportRect.Size.X;
    public override float itemDirectionSize => itemPrototype.Size.X;
    public override float itemOtherSize => itemPrototype.Size.Y;
    public override float headerSize => header == null ? 0 : header.Size.X;
}
