using Evosaur.Engine;

/// <summary>The input mode in force: the game object's, or for a play scene started on its own, touch when the mouse acts as a finger.</summary>
public static class PlayInput
{
    public static InputMode Mode(Runtime runtime)
    {
        var app = GameApp.Instance;
        if (app != null && !app.IsDestroyed && app.Runtime == runtime) return app.inputMode;
        return runtime.Input.SimulateTouchWithMouse ? InputMode.Joystick : InputMode.Keyboard;
    }
}
