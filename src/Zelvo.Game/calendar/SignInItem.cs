using Kaspen;
using Zelvo.Engine;

/// <summary>One day entry of the sign-in panel; <see cref="complete"/> marks a signed day.</summary>
public sealed class SignInItem : Component
{
    public int index;
    public SceneNode? complete;
    /// <summary>Shown on the entry that can be signed today.</summary>
    public SceneNode? today;
    public SignInController? controller;

    public void RefreshView(SignInInfo info)
    {
        complete?.SetActive(index < info.date);
        today?.SetActive(index == info.date && info.sstate == 0);
    }

    public void SignIn()
    {
        controller ??= FindController();
        controller?.SignIn(index);
    }

    private SignInController? FindController()
    {
        for (var node = Node.Parent; node != null; node = node.Parent)
            if (node.GetComponent<SignInController>() is { } found) return found;
        return null;
    }
}
