namespace Zelvo.Engine;

/// <summary>
/// Fades, disables and hides from the pointer a whole UI subtree. Nested groups multiply their
/// alpha and combine their flags unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha, interactable and blocks-raycasts as the groups above and on the node give them.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(SceneNode node)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var n = node; n != null; n = n.Parent)
        {
            bool stop = false;
            foreach (var c in n.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return (alpha, interactable, blocks);
    }
}

/// <summary>Clips the node's descendants to its rectangle (a scroll area's viewport).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the node's own graphic is drawn; it clips either way.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Draws the node's image or raw image as the ellipse inscribed in its rectangle, and takes pointers only inside it.</summary>
public sealed class CircleMask : Component
{
    /// <summary>Segments of the outline.</summary>
    public int Segments { get; set; } = 64;
}
