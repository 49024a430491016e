namespace Evosaur.Engine;

/// <summary>The runtime's input as UI pointers: the mouse (id −1) and every touch by finger id.</summary>
public sealed class InputPointerSource(Input input) : IPointerSource
{
    public void GetPointers(List<PointerSample> into)
    {
        bool mouseIsTouch = input.SimulateTouchWithMouse;
        if (input.MousePresent && !mouseIsTouch)
            into.Add(new PointerSample(-1, input.MousePosition, input.GetMouseButton(0)));
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool pressed = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            into.Add(new PointerSample(t.FingerId, t.Position, pressed));
        }
    }
}
