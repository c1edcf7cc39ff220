using System.Numerics;
using Zelvo.Engine;

/// <summary>Small builders for screen layouts: nodes placed on the 1080 × 1920 canvas by anchor and centre.</summary>
public static class ScreenBuild
{
    public static RectTransform Rect(SceneNode parent, string name, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var rt = new SceneNode(name, parent).RectTransform();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        rt.Node.Layer = Layers.UI;
        return rt;
    }

    public static RectTransform Stretch(SceneNode parent, string name)
    {
        var rt = new SceneNode(name, parent).RectTransform();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.Node.Layer = Layers.UI;
        return rt;
    }

    public static Sprite? Sprite(string name) => Resources.Load<Sprite>(name);

    public static Image Image(SceneNode parent, string name, string? sprite, Vector2 anchor, Vector2 centre, Vector2 size, Color? color = null)
    {
        var image = Rect(parent, name, anchor, centre, size).Node.AddComponent<Image>();
        image.Sprite = sprite != null ? Sprite(sprite) : null;
        image.Color = color ?? Color.White;
        if (image.Sprite == null && color == null && sprite != null) image.Color = new Color(0.2f, 0.5f, 0.9f, 0.9f);
        return image;
    }

    public static Text Label(SceneNode parent, string name, string content, Vector2 anchor, Vector2 centre, Vector2 size, int fontSize, Color color, bool bold = true)
    {
        var text = Rect(parent, name, anchor, centre, size).Node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button showing <paramref name="sprite"/> (its "_pressed" twin while held), or a coloured block with a caption.</summary>
    public static Button Button(SceneNode parent, string name, string? sprite, Vector2 anchor, Vector2 centre, Vector2 size, Action onClick, string? caption = null)
    {
        var image = Image(parent, name, sprite, anchor, centre, size, sprite == null ? new Color(0.2f, 0.6f, 0.35f, 1f) : null);
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        if (sprite != null && Sprite(sprite + "_pressed") is { } pressed)
        {
            button.Transition = SelectionTransition.SpriteSwap;
            button.PressedSprite = pressed;
        }
        button.OnClick.AddListener(onClick);
        if (caption != null && (sprite == null || image.Sprite == null))
            Label(image.Node, "Text", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, (int)Math.Min(size.Y * 0.4f, 48), Color.White);
        return button;
    }
}
