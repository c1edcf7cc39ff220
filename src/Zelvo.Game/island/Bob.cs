using System.Numerics;
using Zelvo.Engine;

/// <summary>The endless up-and-down hint movement of markers and indicators.</summary>
public static class Bob
{
    public const float HEIGHT = 30f, HALF_PERIOD = 0.5f;

    /// <summary>Starts the bob unless the node already moves.</summary>
    public static void Start(SceneNode node)
    {
        if (Tweens.IsTweening(node)) return;
        Restart(node);
    }

    /// <summary>Starts the bob whatever the node was doing.</summary>
    public static void Restart(SceneNode node) =>
        node.DoLocalMove(new Vector3(0, HEIGHT, 0), HALF_PERIOD).SetRelative().SetLoops(-1, LoopType.Yoyo).SetTarget(node);

    public static void Stop(SceneNode node) => Tweens.Kill(node);
}
