using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// One pointer as the input layer sees it this frame: a touch (id 0 up) or the mouse (id −1), its screen
/// position in pixels with the origin at the lower left, and whether it is held down. A touch that is lifted
/// may be sent once more released, or simply left out; either ends its press.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed);

/// <summary>Supplies the frame's pointers to the <see cref="UIEventSystem"/>.</summary>
public interface IPointerSource
{
    /// <summary>Adds this frame's pointers to <paramref name="into"/> (already cleared).</summary>
    void GetPointers(List<PointerSample> into);
}
