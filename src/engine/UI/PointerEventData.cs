using System.Numerics;

namespace Evosaur.Engine;

/// <summary>What the event system knows about one pointer (a touch, or the mouse as id −1).</summary>
public sealed class PointerEventData
{
    public PointerEventData() { }

    public PointerEventData(UIEventSystem? eventSystem) => EventSystem = eventSystem;

    public UIEventSystem? EventSystem { get; }

    /// <summary>Touch id from 0 up; the mouse is −1.</summary>
    public int PointerId { get; set; }

    /// <summary>Screen pixels, origin at the lower left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous sample of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    public bool IsPressed { get; set; }
    public bool IsDragging { get; set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? Hit { get; set; }

    /// <summary>The object hit when the press began.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that takes drags of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over, as far as enter and exit go.</summary>
    public SceneObject? PointerEnter { get; set; }

    internal SceneObject? ClickTarget;
    internal int SeenMark;

    internal void ResetPress()
    {
        IsPressed = false;
        IsDragging = false;
        RawPointerPress = null;
        PointerPress = null;
        PointerDrag = null;
        ClickTarget = null;
    }

    public override string ToString() => $"Pointer {PointerId} at {Position}{(IsPressed ? " pressed" : "")}";
}
