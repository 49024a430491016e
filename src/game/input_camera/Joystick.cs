/*
 * Turns drag events into two axis values that callers poll. Start records the rest position, from
 * which later steps measure. A drag moves the knob, then recomputes the axes from its scaled
 * position; lifting, ending the drag or a frame without touches puts knob and axes back to rest.
 */
using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// The on-screen movement stick: a knob that follows the finger inside a circle around its rest position and
/// gives a horizontal and a vertical axis, right and up positive.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IEndDragHandler
{
    /// <summary>
    /// Also the divisor of both axes, so it must not be 0.
    /// </summary>
    public int MovementRange = 100;
    public float sensitivityX = 0.1f;
    public float sensitivityY = 0.1f;
    public Vector3 m_StartPos;
    public Vector3 position_temp;
    public int deltaX;
    public int deltaY;
    public float m_HorizontalVirtualAxis;
    public float m_VerticalVirtualAxis;
    public Vector3 m_Delta;
    public Vector3 m_NewPos;

    protected override void Start() => m_StartPos = Transform.LocalPosition;

    public float GetHorizontal() => m_HorizontalVirtualAxis;

    public float GetVertical() => m_VerticalVirtualAxis;

    protected override void Update()
    {
        if (Runtime.Input.TouchCount == 0) Recentre();
    }

    public void UpdateVirtualAxes(Vector3 value)
    {
        float r = MovementRange;
        // X is start minus value, unlike Y, hence the negation below that makes right positive.
        m_Delta = new Vector3((m_StartPos.X - value.X) / r, (value.Y - m_StartPos.Y) / r, (m_StartPos.Z - value.Z) / r);
        m_HorizontalVirtualAxis = -m_Delta.X;
        m_VerticalVirtualAxis = m_Delta.Y;
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        var p = eventData.Position;
        // A pointer position that is not a number (a broken device) must not poison the knob.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        m_NewPos = Vector3.Zero;
        // The cast truncates toward zero: 37.9 becomes 37.
        deltaX = (int)Math.Clamp(p.X - m_StartPos.X, int.MinValue, int.MaxValue);
        m_NewPos.X = deltaX;
        deltaY = (int)Math.Clamp(p.Y - m_StartPos.Y, int.MinValue, int.MaxValue);
        m_NewPos.Y = deltaY;
        var parent = Transform.Parent;
        var offset = parent != null ? parent.InverseTransformPoint(m_NewPos) : m_NewPos;
        float range = MovementRange;
        // Beyond the circle only the length is cut: (300, 400, 0) with range 100 becomes (60, 80,
        // 0).
        if (offset.LengthSquared() > range * range) offset = Vector3.Normalize(offset) * range;
        Transform.LocalPosition = m_StartPos + offset;
        var knob = Transform.LocalPosition;
        // With the rest position at the origin and the default fields, a knob at X 100 gives 10
        // here and a horizontal axis of 0.1.
        position_temp = new Vector3(knob.X * sensitivityX, knob.Y * sensitivityY, 0f);
        UpdateVirtualAxes(position_temp);
    }

    public void OnPointerUp(PointerEventData eventData) => Recentre();

    public void OnEndDrag(PointerEventData eventData) => Recentre();

    private void Recentre()
    {
        if (Transform.LocalPosition != m_StartPos) Transform.LocalPosition = m_StartPos;
        // The rest position measured against itself gives 0 on both axes.
        UpdateVirtualAxes(m_StartPos);
    }
}
