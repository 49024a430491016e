using Evosaur.Engine;

namespace Evosaur.Tests.Support;

/// <summary>Pointer input as a finger gives it, routed straight through a runtime's UI events.</summary>
public static class Taps
{
    /// <summary>
    /// Presses and releases at the middle of <paramref name="target"/> on screen, then lifts the pointer away
    /// as a touch does. The target must be showing and have an area.
    /// </summary>
    public static void Click(Runtime runtime, Component target)
    {
        Assert.True(target.SceneObject.ActiveInHierarchy, $"{target.Name} is not showing");
        var rect = RectTransform.Of(target.SceneObject).ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0, $"{target.Name} has no area on screen");
        var ui = runtime.GetSystem<UIEventSystem>();
        ui.Process(new[] { new PointerSample(0, rect.Center, true) });
        ui.Process(new[] { new PointerSample(0, rect.Center, false) });
        ui.Process(Array.Empty<PointerSample>());
    }
}
