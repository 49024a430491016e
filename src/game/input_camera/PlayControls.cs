using Evosaur.Engine;

/// <summary>
/// The desktop's way into the virtual buttons and the camera: action keys, the left mouse button and the
/// gamepad's face buttons hold their virtual buttons for as long as they are held, the wheel zooms, and in
/// keyboard mode the pointer is captured for mouse look while nothing else needs it. Losing the window's
/// focus lets go of everything.
/// </summary>
public class PlayControls : Component
{
    /// <summary>Keys, mouse button (−1 none) and pad button of each virtual button; the labels show the first key.</summary>
    public static readonly (string Button, Key[] Keys, int Mouse, GamepadButton Pad)[] Bindings =
    {
        ("Attack", new[] { Key.J, Key.Space }, 0, GamepadButton.South),
        ("Eat", new[] { Key.E }, -1, GamepadButton.West),
        ("Growl", new[] { Key.G }, -1, GamepadButton.North),
        ("Sleep", new[] { Key.R }, -1, GamepadButton.East),
    };

    public const Key PauseKey = Key.P;
    public const float MinDistance = 10f;
    public const float MaxDistance = 45f;

    /// <summary>Distance one wheel notch moves the camera.</summary>
    public const float ZoomStep = 2.5f;

    /// <summary>The object whose active children are open prompt windows.</summary>
    public Transform? promptParent;

    /// <summary>The play HUD: its own controls under the middle of the screen (the look area) do not count as a panel.</summary>
    public Transform? hud;

    private readonly bool[] _holding = new bool[Bindings.Length];
    private bool _releasedByEscape;
    private bool _panelWasOpen;
    private bool _hadFocus = true;
    private bool _mouseSuppressed;

    /// <summary>The pointer is captured for mouse look.</summary>
    public bool CursorCaptured => Runtime.Screen.CursorLocked;

    protected override void Update()
    {
        var input = Runtime.Input;
        var screen = Runtime.Screen;
        bool focus = screen.HasFocus;
        if (!focus)
        {
            if (_hadFocus) ReleaseEverything();
            _hadFocus = false;
            screen.CursorLocked = false;
            return;
        }
        _hadFocus = true;

        var mode = PlayInput.Mode(Runtime);
        bool panelOpen = PanelOpen();
        // Esc gives the pointer back; when it also opened a pause screen, closing that screen takes it again.
        bool escape = input.GetKeyDown(Key.Escape);
        if (escape && !_panelWasOpen) _releasedByEscape = true;
        else if (panelOpen && !escape) _releasedByEscape = false;
        _panelWasOpen = panelOpen;
        // A click into the window takes the pointer back for mouse look; that click does not bite.
        bool recapture = mode == InputMode.Keyboard && !screen.CursorLocked && !panelOpen && input.GetMouseButtonDown(0);
        if (recapture)
        {
            _releasedByEscape = false;
            _mouseSuppressed = true;
        }
        if (!input.GetMouseButton(0)) _mouseSuppressed = false;
        screen.CursorLocked = mode == InputMode.Keyboard && !_releasedByEscape && !panelOpen;

        if (input.GetKeyDown(PauseKey) || input.GetGamepadButtonDown(GamepadButton.Start))
            ParameterManager.Of(Runtime)?.PauseGame();

        var sim = InputSimulation.Instance;
        if (sim != null && !sim.IsDestroyed && sim.Runtime == Runtime)
        {
            var settings = Runtime.GetSystem<GameSettings>();
            for (int i = 0; i < Bindings.Length; i++)
            {
                var (button, keys, mouse, pad) = Bindings[i];
                bool held = input.GetGamepadButton(pad);
                // The first key is the player's choice in the settings; the others stay as spares.
                held |= input.GetKey(settings.KeyFor(button) is var chosen && chosen != Key.None ? chosen : keys[0]);
                for (int k = 1; k < keys.Length; k++) held |= input.GetKey(keys[k]);
                // The mouse button bites only while it steers the camera: otherwise it is clicking the screen.
                if (mouse >= 0 && screen.CursorLocked && !_mouseSuppressed) held |= input.GetMouseButton(mouse);
                if (held)
                {
                    sim.SetButtonDownStay(button);
                    _holding[i] = true;
                }
                else if (_holding[i])
                {
                    sim.SetButtonUp(button);
                    _holding[i] = false;
                }
            }
        }

        float wheel = input.MouseScrollDelta.Y;
        if (wheel != 0f && float.IsFinite(wheel) && ThirdCamera.Instance is { IsDestroyed: false } cam && cam.Runtime == Runtime)
            cam.defaultDistance = Math.Clamp(cam.defaultDistance - wheel * ZoomStep, MinDistance, MaxDistance);
    }

    protected override void OnDisable()
    {
        ReleaseEverything();
        Runtime.Screen.CursorLocked = false;
    }

    private void ReleaseEverything()
    {
        var sim = InputSimulation.Instance;
        for (int i = 0; i < Bindings.Length; i++)
        {
            if (!_holding[i]) continue;
            _holding[i] = false;
            if (sim != null && !sim.IsDestroyed && sim.Runtime == Runtime) sim.SetButtonUp(Bindings[i].Button);
        }
    }

    /// <summary>
    /// The pointer is for the screen: time stands still (paused, the revive question), a prompt is showing, or
    /// something that takes clicks covers the middle of the screen (a screen, an advert) above the play HUD.
    /// </summary>
    private bool PanelOpen()
    {
        if (Time.TimeScale == 0f) return true;
        if (promptParent != null && !promptParent.SceneObject.IsDestroyed)
            foreach (var child in promptParent.Children)
                if (child.SceneObject.ActiveSelf) return true;
        var screen = Runtime.Screen;
        var hit = Runtime.GetSystem<UIEventSystem>().RaycastGraphic(new System.Numerics.Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
        return hit != null && (hud == null || !hit.Transform.IsChildOf(hud));
    }
}
