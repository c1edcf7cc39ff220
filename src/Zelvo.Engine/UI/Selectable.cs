namespace Zelvo.Engine;

public enum SelectionTransition { None, ColorTint, SpriteSwap }

/// <summary>Tints of a selectable's target graphic per state (multiplied with its colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.78f, 0.78f, 0.78f, 1f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of pressable widgets: tracks the pressed state of pointers on it and shows it on the
/// target graphic by tint and/or the pressed sprite. Not interactable while it or a canvas group
/// above it says so.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private bool pressed;

    public bool Interactable { get => interactable; set { interactable = value; ApplyState(); } }
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic that shows the state; defaults to the graphic on the same node.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Shown on the target image while pressed (with the sprite-swap transition, or alongside the tint when set).</summary>
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public bool IsPressed => pressed;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Effective(Node).Interactable;

    public override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
        ApplyState();
    }

    public override void OnDisable()
    {
        pressed = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    public void ApplyState()
    {
        var target = TargetGraphic;
        if (target == null) return;
        bool enabled = IsInteractable();
        bool down = pressed && enabled;
        target.TransitionTint = Transition == SelectionTransition.ColorTint
            ? (!enabled ? Colors.Disabled : down ? Colors.Pressed : Colors.Normal)
            : Color.White;
        if (target is Image image && (Transition == SelectionTransition.SpriteSwap || PressedSprite != null || DisabledSprite != null))
            image.OverrideSprite = !enabled ? DisabledSprite : down ? PressedSprite : null;
    }
}

/// <summary>A pressable control calling <see cref="OnClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>A clone gets its own click list holding the original's listeners.</summary>
    public override void OnCloned(Component original, CloneMap map) => OnClick = OnClick.Copy();
}
