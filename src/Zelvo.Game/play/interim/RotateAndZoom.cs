using System.Collections;
using System.Numerics;
using Zelvo.Engine;

/// <summary>Camera rig turning about the model (interim: fit, front view, automatic turn, recording hold).</summary>
public sealed class RotateAndZoom : Component
{
    public enum Status { Idle, PlayZoom, PlayRotate, AutoZoom, AutoRotate, ManualRotate }

    public static RotateAndZoom? instance;
    public SceneNode cameraRoot = null!;
    public Status currentStatus;
    public float zoomSize, minZoomSize = 0.5f, maxZoomSize = 50f;
    public float rotateV, rotateH;
    public bool stop;
    public Quaternion cameraOriginRotation;
    public List<Camera> cameras = [];

    public override void Awake()
    {
        instance = this;
        cameraRoot ??= Node;
        cameraOriginRotation = cameraRoot.Rotation;
        cameras = [.. cameraRoot.GetComponentsInChildren<Camera>(true)];
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnResetCamera(Vector3[] initTargets, Vector3[] maxTargets)
    {
        cameraRoot.Rotation = cameraOriginRotation;
        zoomSize = 1.3f * FindRequiredSize(initTargets, cameraRoot.Position);
        maxZoomSize = Math.Max(1.3f * FindRequiredSize(maxTargets, cameraRoot.Position), zoomSize);
        minZoomSize = zoomSize / 3;
        Apply();
        var e = cameraRoot.EulerAngles;
        rotateH = e.Y;
        rotateV = Math.Clamp(e.X, -90, 90);
    }

    public float FindRequiredSize(Vector3[] targets, Vector3 rootPosition)
    {
        var local = cameraRoot.InverseTransformPoint(rootPosition);
        float aspect = cameras.Count > 0 ? cameras[0].Aspect : 1f;
        float size = 0;
        foreach (var t in targets)
        {
            var d = cameraRoot.InverseTransformPoint(t) - local;
            size = Math.Max(size, Math.Max(MathF.Abs(d.Y), MathF.Abs(d.X) / aspect));
        }
        return size;
    }

    private void Apply()
    {
        foreach (var c in cameras) c.OrthographicSize = zoomSize;
    }

    public void Play() => currentStatus = Status.AutoZoom;

    public void Stop() => currentStatus = Status.Idle;

    public override void FixedUpdate()
    {
        if (currentStatus == Status.AutoRotate)
        {
            rotateH += 0.1f;
            cameraRoot.Rotation = Euler(rotateV, rotateH);
        }
        else if (currentStatus == Status.AutoZoom) currentStatus = Status.AutoRotate;
    }

    private static Quaternion Euler(float v, float h) =>
        Quaternion.CreateFromYawPitchRoll(h * MathF.PI / 180, v * MathF.PI / 180, 0);

    public void Round360(Action roundEnd) => StartTask(Round360Steps(roundEnd));

    private IEnumerator Round360Steps(Action roundEnd)
    {
        float now = cameraRoot.EulerAngles.Y;
        if (now > 180) now -= 360;
        if (MathF.Abs(now) > 1e-4f)
            for (int i = 0; i < 30; i++)
            {
                rotateH += -now / 30;
                if (rotateH >= 360) rotateH -= 360;
                cameraRoot.Rotation = Euler(rotateV, rotateH);
                yield return null;
            }
        yield return new WaitForSecondsRealtime(0.5f);
        roundEnd();
    }

    public void StartRocord()
    {
        currentStatus = Status.Idle;
        stop = true;
        cameraRoot.Rotation = cameraOriginRotation;
        rotateH = cameraRoot.EulerAngles.Y;
    }

    public void EndRocord()
    {
        stop = false;
        currentStatus = Status.AutoRotate;
    }
}
