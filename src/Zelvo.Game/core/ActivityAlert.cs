using Zelvo.Engine;

/// <summary>A small dismissable pop-up, shown and dismissed by controls.</summary>
public class ActivityAlert : Component
{
    public void Show() => Node.SetActive(true);

    public void Dismiss() => Node.SetActive(false);
}
