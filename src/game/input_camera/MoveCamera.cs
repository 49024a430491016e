using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// The look area: a screen rectangle in which a dragging finger gives two look axes per frame, the finger's
/// movement in pixels times the sensitivities. A finger that leaves the rectangle is ignored until it lifts.
/// </summary>
public class MoveCamera : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float _sensitivityX = 1f;
    public float _sensitivityY = 1f;
    public RectTransform? touchPointer;
    public float m_CameraX_VirtualAxis;
    public float m_CameraY_VirtualAxis;
    public RectTransform? touchArea;
    public bool forceEndDrag;
    public Vector2 touchPos;
    private PointerEventData? pointerEventData;
    private long _readFrame = -1;

    public Vector2 touchDirection { get; set; }
    public Vector2 previoustouchPosition { get; set; }
    public int currentPointerID { get; set; }
    public bool isPressed { get; set; }
    public float Sensitivity_Y { get; set; }
    public float Sensitivity_X { get; set; }

    protected override void Start()
    {
        touchPointer?.SceneObject.SetActive(false);
        touchArea ??= GetComponent<RectTransform>();
        Sensitivity_X = 1f;
        Sensitivity_Y = 1f;
    }

    public float GetHorizontal() => m_CameraX_VirtualAxis;

    public float GetVertical() => m_CameraY_VirtualAxis;

    public void UpdateVirtualAxes(Vector3 value)
    {
        m_CameraX_VirtualAxis = value.X;
        m_CameraY_VirtualAxis = value.Y;
    }

    protected override void Update()
    {
        HandleTouchDirection();
        if (Runtime.Input.TouchCount == 0)
        {
            pointerEventData ??= new PointerEventData(Runtime.GetSystem<UIEventSystem>());
            OnPointerUp(pointerEventData);
        }
    }

    public void HandleTouchDirection()
    {
        if (!isPressed) return;
        // The owning finger is looked up by its id: with several fingers down, its place in the list moves
        // when another lifts, and reading a neighbour would keep turning the view under a still finger.
        var input = Runtime.Input;
        int i = IndexOfFinger(input, currentPointerID);
        if (i >= 0)
        {
            var touch = input.GetTouch(i);
            touchPos = touch.Position;
            touchDirection = touch.Phase == TouchPhase.Moved ? touchPos - previoustouchPosition : Vector2.Zero;
            Place(touchPos);
            previoustouchPosition = touch.Position;
            _readFrame = Time.FrameCount;
        }
        else
        {
            touchDirection = Vector2.Zero; // a finger that is not reported did not move
        }
        SetAxes();
    }

    private static int IndexOfFinger(Input input, int fingerId)
    {
        if (fingerId < 0) return -1;
        var touches = input.Touches;
        for (int k = 0; k < touches.Count; k++)
            if (touches[k].FingerId == fingerId) return k;
        return -1;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Hold(eventData, out var p)) return;
        previoustouchPosition = p;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Hold(eventData, out var p)) return;
        // The per-frame reading may already have taken this frame's motion (pointer events come after the
        // frame's updates); measuring again from the position it just stored would give 0 and stop the view.
        if (_readFrame == Time.FrameCount) return;
        touchDirection = p - previoustouchPosition;
        SetAxes();
    }

    /// <summary>Takes the pointer while it stays inside the area (a pointer that leaves it cancels the look); false when it does not count.</summary>
    private bool Hold(PointerEventData eventData, out Vector2 p)
    {
        p = eventData.Position;
        if (forceEndDrag) return false;
        if (!Inside(p))
        {
            Cancel();
            return false;
        }
        Place(p);
        touchPointer?.SceneObject.SetActive(true);
        isPressed = true;
        currentPointerID = eventData.PointerId;
        touchPos = p;
        return true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Place(eventData.Position);
        touchPointer?.SceneObject.SetActive(false);
        isPressed = false;
        touchDirection = Vector2.Zero;
        forceEndDrag = false;
        m_CameraX_VirtualAxis = m_CameraY_VirtualAxis = 0f;
    }

    private void Cancel()
    {
        touchPointer?.SceneObject.SetActive(false);
        isPressed = false;
        touchDirection = Vector2.Zero;
        forceEndDrag = true;
        m_CameraX_VirtualAxis = m_CameraY_VirtualAxis = 0f;
    }

    private void SetAxes()
    {
        m_CameraX_VirtualAxis = touchDirection.X * _sensitivityX * Sensitivity_X;
        m_CameraY_VirtualAxis = touchDirection.Y * _sensitivityY * Sensitivity_Y;
    }

    // NaN positions count as outside, so a broken pointer cancels instead of turning the view into NaN.
    private bool Inside(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && touchArea != null && RectTransform.RectangleContainsScreenPoint(touchArea, p);

    private void Place(Vector2 p)
    {
        if (touchPointer != null && float.IsFinite(p.X) && float.IsFinite(p.Y)) touchPointer.Transform.Position = new Vector3(p.X, p.Y, 0f);
    }
}
