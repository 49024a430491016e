namespace Evosaur.Engine;

/// <summary>
/// The devices behind <see cref="Input"/>: the desktop reads its window, tests use <see cref="ScriptedInput"/>.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the devices' state for the frame that is starting. <paramref name="frame"/> arrives cleared:
    /// every key and button released, mouse movement and scroll zero, no touches (the mouse position is kept).
    /// </summary>
    void Capture(InputFrame frame);
}
