/*
 * Builds tweens that read and write a node's transform through a pair of delegates. Moves and
 * scales go through Tweens.To and are then tagged with the node by Target; rotations go through
 * Rotate into EulerRotationTween, and paths into PathTween, which both hand the node to the base
 * constructor. EulerRotationTween captures its start in Begin, and ApplyLoopTime then derives each
 * orientation from those stored values, so Begin must run first.
 */
using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Tweens of a node's transform; each tween's target is the node.</summary>
public static class NodeTweens
{
    public static ValueTween<Vector3> DoMove(this SceneNode node, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => node.Position, v => node.Position = v, endValue, duration), node);

    /// <summary>
    /// The setter reads the position afresh and replaces only X, so a tween on another axis can run
    /// at the same time without either undoing the other. The other single-axis methods work the
    /// same way.
    /// </summary>
    public static ValueTween<float> DoMoveX(this SceneNode node, float endValue, float duration) =>
        Target(Tweens.To(() => node.Position.X, v => node.Position = node.Position with { X = v }, endValue, duration), node);

    public static ValueTween<float> DoMoveY(this SceneNode node, float endValue, float duration) =>
        Target(Tweens.To(() => node.Position.Y, v => node.Position = node.Position with { Y = v }, endValue, duration), node);

    public static ValueTween<Vector3> DoLocalMove(this SceneNode node, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => node.LocalPosition, v => node.LocalPosition = v, endValue, duration), node);

    public static ValueTween<float> DoLocalMoveX(this SceneNode node, float endValue, float duration) =>
        Target(Tweens.To(() => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, endValue, duration), node);

    public static ValueTween<float> DoLocalMoveY(this SceneNode node, float endValue, float duration) =>
        Target(Tweens.To(() => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, endValue, duration), node);

    public static ValueTween<Vector3> DoScale(this SceneNode node, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => node.LocalScale, v => node.LocalScale = v, endValue, duration), node);

    /// <summary>
    /// Uses the one number for all three axes.
    /// </summary>
    public static ValueTween<Vector3> DoScale(this SceneNode node, float endValue, float duration) =>
        node.DoScale(new Vector3(endValue), duration);

    /// <summary>Turns the world rotation to Euler degrees (relative: by them).</summary>
    public static Tween DoRotate(this SceneNode node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(node, eulerDegrees, duration, mode, local: false);

    /// <summary>Turns the local rotation to Euler degrees (relative: by them).</summary>
    public static Tween DoLocalRotate(this SceneNode node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(node, eulerDegrees, duration, mode, local: true);

    /// <summary>Moves the local position along a Catmull-Rom curve through the waypoints (see <see cref="PathTween"/>).</summary>
    public static PathTween DoLocalPath(this SceneNode node, Vector3[] path, float duration)
    {
        // Checked here so that a null path fails at the call; PathTween clones the array, so later
        // edits to it have no effect.
        ArgumentNullException.ThrowIfNull(path);
        return new PathTween(node, path, duration);
    }

    private static Tween Rotate(SceneNode node, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        // The delegates hide whether the local or the world rotation is driven, so
        // EulerRotationTween needs no such case.
        Func<Quaternion> get = local ? () => node.LocalRotation : () => node.Rotation;
        Action<Quaternion> set = local ? q => node.LocalRotation = q : q => node.Rotation = q;
        return new EulerRotationTween(get, set, euler, duration, node, beyond360: mode == RotateMode.FastBeyond360);
    }

    /// <summary>
    /// Generic so that the caller keeps the concrete tween type for further chaining.
    /// </summary>
    private static T Target<T>(T tween, SceneNode node) where T : Tween
    {
        tween.Target = node;
        return tween;
    }
}

/// <summary>
/// Rotation towards Euler degrees: the shortest way (slerp), or with <c>beyond360</c> through the
/// Euler numbers themselves so that 360 is a whole turn. Relative adds the degrees to the start.
/// </summary>
public sealed class EulerRotationTween : Tween
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly Vector3 euler;
    private readonly bool beyond360;
    /// <summary>
    /// Start and end in both forms, set by Begin; ApplyLoopTime uses either the quaternion pair or
    /// the Euler pair.
    /// </summary>
    private Quaternion fromQ, toQ;
    private Vector3 fromEuler, toEuler;

    internal EulerRotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration, SceneNode node, bool beyond360)
        : base(duration, node)
    {
        this.getter = getter;
        this.setter = setter;
        this.euler = euler;
        this.beyond360 = beyond360;
    }

    /// <summary>
    /// Reads the start rotation when the tween begins, not when it is created, so turns made in
    /// between count.
    /// </summary>
    protected override void Begin()
    {
        fromQ = getter();
        fromEuler = Euler.FromQuaternion(fromQ);
        // Relative from (0, 90, 0) by (0, 360, 0) ends at (0, 450, 0). toQ is built from the plain
        // degrees because only the non-relative slerp reads it.
        toEuler = relative ? fromEuler + euler : euler;
        toQ = Euler.ToQuaternion(euler);
    }

    protected override void ApplyLoopTime(float localTime, int loopIndex)
    {
        var t = EasedProgress(localTime, loopIndex);
        // A quaternion cannot hold whole turns: 0 and 360 degrees are the same orientation, so a
        // slerp between them would stand still. Interpolating the numbers gives 90 degrees at a
        // quarter of the way. Relative turns take this branch in either mode, so that their added
        // degrees count in full.
        if (beyond360 || relative)
        {
            var e = fromEuler + (toEuler - fromEuler) * t;
            setter(Euler.ToQuaternion(snapping ? Mathf.Round(e) : e));
        }
        else
        {
            // Slerp takes the shorter arc, so from 350 to 10 degrees it turns 20 degrees, not 340.
            setter(Quaternion.Slerp(fromQ, toQ, t));
        }
    }
}
