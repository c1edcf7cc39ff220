using System.Numerics;
using Zelvo.Engine;

/// <summary>One queued toast.</summary>
public sealed class ToastInfo
{
    public string msg = "";
    public float showTime;
}

/// <summary>
/// The toast queue: toasts appear one at a time in the order asked for; each pops in over 0.4 s and
/// stays for its own time.
/// </summary>
public class Toast : Component
{
    public const float DEFAULT_SHOW_TIME = 1;
    public const float POP_IN_SECONDS = 0.4f;

    public Text? info;
    public bool isShowing;
    public Vector3 originalScale;
    public Queue<ToastInfo>? infos;
    private bool scaleKnown;

    public override void Awake() => RememberScale();

    private void RememberScale()
    {
        if (scaleKnown) return;
        originalScale = Node.LocalScale;
        scaleKnown = true;
    }

    public void ShowToast(string msg) => ShowToast(msg, DEFAULT_SHOW_TIME);

    public void ShowToast(string msg, float time)
    {
        infos ??= new Queue<ToastInfo>();
        infos.Enqueue(new ToastInfo { msg = msg, showTime = time });
        Show();
    }

    public void Show()
    {
        if (isShowing || infos == null || infos.Count == 0) return;
        RememberScale();
        isShowing = true;
        Node.SetActive(true);
        var entry = infos.Dequeue();
        if (info != null) info.text = entry.msg;
        Node.DoScale(Vector3.One, POP_IN_SECONDS).SetEase(Ease.OutBack).SetTarget(Node)
            .OnComplete(() => Tweens.Delay(entry.showTime).SetTarget(Node).OnComplete(Hide));
    }

    public void Hide()
    {
        Node.SetActive(false);
        Node.LocalScale = originalScale;
        isShowing = false;
        if (infos is { Count: > 0 }) Show();
    }

    /// <summary>The text on show, or null when no toast is showing.</summary>
    public string? CurrentText => isShowing ? info?.text : null;
}
