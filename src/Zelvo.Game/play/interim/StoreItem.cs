using System.Numerics;
using Zelvo.Engine;

/// <summary>One tray cell: a live picture of a copy; a vertical move or a long press lifts the piece (interim).</summary>
public sealed class StoreItem : Component, IPointerDownHandler, IDragHandler, IBeginDragHandler, IPointerUpHandler
{
    public enum Status { Idle, Down, Drag, Scroll }

    public const float mTotalTime = 0.2f;
    public const float mOffsetY = 200f;
    public int index = -1;
    public float mCurTime;
    public Vector2 downPosition;
    public SceneNode? mCamera;
    public RawImage? picture;
    public Status currentStatus;

    public override void Start()
    {
        var data = GameController.instance?.AddCamera();
        if (data == null) return;
        mCamera = data.camera;
        if (picture != null) picture.Texture = data.texture;
        UpdateItem();
    }

    public void OnUpdateItem(int index)
    {
        var group = GameController.instance?.group;
        if (group == null || index >= group.ChildCount) return;
        this.index = index;
        UpdateItem();
    }

    private void UpdateItem()
    {
        var group = GameController.instance?.group;
        if (index < 0 || mCamera == null || group == null || index >= group.ChildCount) return;
        var copy = group.GetChild(index);
        if (GameController.PieceBounds(copy) is not Bounds box) return;
        mCamera.Position = box.Center;
        var camera = mCamera.GetComponentInChildren<Camera>(true)!;
        float size = 0;
        var rootLocal = camera.Node.InverseTransformPoint(mCamera.Position);
        foreach (var sx in new[] { -1, 1 })
            foreach (var sy in new[] { -1, 1 })
                foreach (var sz in new[] { -1, 1 })
                {
                    var corner = box.Center + new Vector3(sx, sy, sz) * box.Extents;
                    var d = camera.Node.InverseTransformPoint(corner) - rootLocal;
                    size = Math.Max(size, Math.Max(MathF.Abs(d.Y), MathF.Abs(d.X) / camera.Aspect));
                }
        camera.OrthographicSize = Math.Max(size, 0.01f);
    }

    public override void Update()
    {
        if (currentStatus != Status.Down) return;
        mCurTime += Time.DeltaTime;
        if (mCurTime > mTotalTime) StartDrag();
    }

    public void OnPointerDown(PointerEventData e)
    {
        currentStatus = Status.Down;
        mCurTime = 0;
        downPosition = e.Position;
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (currentStatus == Status.Drag)
        {
            EventCenter.Broadcast(EventDefine.StoreItemDrag, 1, index, e.Position + new Vector2(0, mOffsetY));
            return;
        }
        if (currentStatus != Status.Down) return;
        var d = e.Position - downPosition;
        if (MathF.Abs(d.Y) > MathF.Abs(d.X)) StartDrag();
        else if (MathF.Abs(d.Y) < MathF.Abs(d.X)) currentStatus = Status.Scroll;
    }

    private void StartDrag()
    {
        currentStatus = Status.Drag;
        EventCenter.Broadcast(EventDefine.StoreItemDrag, 0, index, downPosition + new Vector2(0, mOffsetY));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (currentStatus == Status.Drag) EventCenter.Broadcast(EventDefine.StoreItemDrag, 2, index, e.Position + new Vector2(0, mOffsetY));
        currentStatus = Status.Idle;
    }
}
