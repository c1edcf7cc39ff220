using System.Numerics;

namespace Kaspen;

/// <summary>A recycled list that scrolls vertically; entries run downwards from the content's top.</summary>
public class VRecyclerView : RecyclerView
{
    public override void Awake()
    {
        base.Awake();
        direction = Direction.Vertical;
    }

    public override float windowTop
    {
        get => -contentRect.AnchoredPosition.Y;
        set => contentRect.AnchoredPosition = new Vector2(contentRect.AnchoredPosition.X, -value);
    }

    public override float contentSize => contentRect.Size.Y;
    public override float viewportSize => viewportRect.Size.Y;
    public override float itemDirectionSize => itemPrototype.Size.Y;
    public override float itemOtherSize => itemPrototype.Size.X;
    public override float headerSize => header == null ? 0 : header.Size.Y;
}
