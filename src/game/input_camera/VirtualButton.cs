using Evosaur.Engine;

/// <summary>An on-screen button that holds its virtual button down for as long as a finger or the mouse presses it.</summary>
public class VirtualButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "";

    private bool _held;

    public void OnPointerDown(PointerEventData eventData)
    {
        var input = InputSimulation.Instance;
        if (input == null || input.IsDestroyed || input.Runtime != Runtime) return;
        input.SetButtonDownStay(buttonName);
        _held = true;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    // A button hidden or removed while pressed must not leave its action running.
    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        var input = InputSimulation.Instance;
        if (input != null && !input.IsDestroyed && input.Runtime == Runtime) input.SetButtonUp(buttonName);
    }
}
