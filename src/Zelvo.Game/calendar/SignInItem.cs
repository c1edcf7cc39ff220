using Kaspen;
using Zelvo.Engine;

/// <summary>One day entry of the sign-in panel; <see cref="complete"/> marks a signed day.</summary>
public sealed class SignInItem : Component
{
    public int index;
    public SceneNode? complete;
    public SignInController? controller;

    public void RefreshView(SignInInfo info) => complete?.SetActive(index < info.date);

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
