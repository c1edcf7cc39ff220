using Zelvo.Engine;

/// <summary>Back-key quit guard (interim: only the flag screens set).</summary>
public sealed class DoubleExit : Component
{
    public static DoubleExit? instance;
    public bool isCanExit = true;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
