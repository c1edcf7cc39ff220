using Zelvo.Engine;

/// <summary>A full-screen UI area behind the tray and buttons that hands its pointer events to the camera orbit.</summary>
public sealed class OrbitViewArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RotateAndZoom? target;

    private RotateAndZoom? Target => target ?? RotateAndZoom.instance;

    public void OnPointerDown(PointerEventData eventData) => Target?.OnPointerDown(eventData);
    public void OnDrag(PointerEventData eventData) => Target?.OnDrag(eventData);
    public void OnPointerUp(PointerEventData eventData) => Target?.OnPointerUp(eventData);
}
