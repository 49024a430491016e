using System.Collections;
using Evosaur.Engine;

/// <summary>
/// The process-wide table of virtual buttons that on-screen buttons, keys and the evolution press. A new
/// component starts a fresh table with every button released.
/// </summary>
public class InputSimulation : Component
{
    /// <summary>The buttons every table starts with, in order.</summary>
    public static readonly string[] ButtonNames = { "Action", "Attack", "Pause", "Cancel", "Eat", "Growl", "Crouch", "Sleep" };

    /// <summary>How long a tap keeps its button down, in seconds of game time.</summary>
    public const float TapSeconds = 0.1f;

    public static InputSimulation? Instance;

    public static Dictionary<string, bool> buttonStates = new(StringComparer.Ordinal);

    static InputSimulation() => ProcessWide.Register(() =>
    {
        Instance = null;
        buttonStates = new Dictionary<string, bool>(StringComparer.Ordinal);
    });

    protected override void Awake()
    {
        Instance = this;
        buttonStates = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var name in ButtonNames) buttonStates.Add(name, false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Presses the button for one tap: it releases itself <see cref="TapSeconds"/> later.</summary>
    public void SetButtonDown(string buttonName)
    {
        buttonStates[buttonName] = true;
        StartTask(SetButtonUpAfterDelay(buttonName, TapSeconds));
    }

    /// <summary>Presses the button until <see cref="SetButtonUp"/>.</summary>
    public void SetButtonDownStay(string buttonName) => buttonStates[buttonName] = true;

    public void SetButtonUp(string buttonName) => buttonStates[buttonName] = false;

    /// <summary>The button's state; an unknown name is an error of the caller.</summary>
    public static bool GetButtonState(string buttonName) => buttonStates[buttonName];

    /// <summary>Releases every button (the window lost focus, or a panel took the input).</summary>
    public static void ReleaseAll()
    {
        foreach (var name in buttonStates.Keys.ToArray()) buttonStates[name] = false;
    }

    public IEnumerator SetButtonUpAfterDelay(string buttonName, float delay)
    {
        yield return Wait.GameSeconds(delay);
        SetButtonUp(buttonName);
    }
}
