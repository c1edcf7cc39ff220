using Zelvo.Engine;

/// <summary>Hosts, on the node that shows a picture, the frame task of <see cref="LoadImageMgr"/>.
/// An empty address shows the packaged placeholder at once.</summary>
public class LoadImageHelper : Component
{
    public const string NO_IMAGE = "UI/noImage";

    public void LoadImage(RawImage widget, string? url, Action? cb)
    {
        if (string.IsNullOrEmpty(url))
        {
            widget.Texture = Resources.Load<Texture2D>(NO_IMAGE);
            cb?.Invoke();
            return;
        }
        StartTask(LoadImageMgr.instance.LoadImage(url, texture =>
        {
            widget.Texture = texture;
            cb?.Invoke();
        }));
    }

    public void LoadImage(Image widget, string? url, Action? cb)
    {
        if (string.IsNullOrEmpty(url))
        {
            widget.Sprite = Resources.Load<Sprite>(NO_IMAGE);
            cb?.Invoke();
            return;
        }
        StartTask(LoadImageMgr.instance.LoadImage(url, texture =>
        {
            widget.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
            cb?.Invoke();
        }));
    }
}
