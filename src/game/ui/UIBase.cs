using Evosaur.Engine;

/// <summary>
/// Base of every full-screen menu. A screen is shown and hidden by switching its object on and off; it lives
/// under the persistent UI canvas until it is closed.
/// </summary>
public class UIBase : Component
{
    /// <summary>Raised each time <see cref="Show"/> runs (not when the screen is first created).</summary>
    public event Action? OnShow;

    /// <summary>Switches the screen on, draws it above its siblings and tells whoever listens.</summary>
    public virtual void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        OnShow?.Invoke();
    }

    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>Removes the screen for good and lets the engine drop what nothing uses any more.</summary>
    public virtual void Close()
    {
        UIManager.Instance?.CloseUI(Name);
        Runtime.Resources.UnloadUnused();
    }

    /// <summary>The click trigger of the child at <paramref name="name"/> (a slash path below this screen).</summary>
    public UIEventTrigger? Register(string name)
    {
        var child = Transform.Find(name);
        if (child == null)
        {
            Log.Error($"{Name}: no child \"{name}\" to listen to.");
            return null;
        }
        return UIEventTrigger.Get(child.SceneObject);
    }
}
