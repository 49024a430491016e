/*
 * Checks how UIEvent and UIEvent<int> keep and run their listeners, and whether a Billboard label
 * faces as the camera does. The listener tests let each callback append to a list, so the list
 * shows both who ran and in which order. The billboard test builds a full Runtime instead and
 * steps one frame before it compares rotations.
 */
namespace Evosaur.Engine.Tests;

public class UIEventTests
{
    [Fact]
    public void Listeners_run_in_the_order_they_were_added()
    {
        var order = new List<int>();
        var e = new UIEvent();
        Action second = () => order.Add(2);
        e.AddListener(() => order.Add(1));
        e.AddListener(second);
        e.AddListener(() => order.Add(3));
        // The same delegate goes in twice and is not merged, so it runs once for each
        // registration.
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(new[] { 1, 2, 3, 2 }, order);

        order.Clear();
        e.RemoveListener(second); // every registration of it
        e.Invoke();
        Assert.Equal(new[] { 1, 3 }, order);
    }

    [Fact]
    public void RemoveAllListeners_then_adding_again_replaces_the_set()
    {
        // The confirm button of a reused window: old actions must not run for the new question.
        var ran = new List<string>();
        var e = new UIEvent();
        e.AddListener(() => ran.Add("old callback"));
        e.AddListener(() => ran.Add("old close"));
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
        e.Invoke();
        Assert.Empty(ran);
        e.AddListener(() => ran.Add("new callback"));
        e.AddListener(() => ran.Add("new close"));
        e.Invoke();
        Assert.Equal(new[] { "new callback", "new close" }, ran);
    }

    [Fact]
    public void Changes_made_by_a_listener_apply_from_the_next_call()
    {
        var ran = new List<string>();
        var e = new UIEvent<int>();
        e.AddListener(v =>
        {
            ran.Add($"a{v}");
            // Clearing and adding while Invoke(1) is still running must not touch that call: b1
            // still runs and c1 does not, and Invoke(2) finds only the c listener.
            e.RemoveAllListeners();
            e.AddListener(w => ran.Add($"c{w}"));
        });
        e.AddListener(v => ran.Add($"b{v}"));
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(new[] { "a1", "b1", "c2" }, ran);
    }
}

public class BillboardTests
{
    [Fact]
    public void ALabelTurnsWithTheMainCameraWhateverItsParentDoes()
    {
        using var rt = new Runtime(new RuntimeOptions { StorePath = TestFiles.NewStorePath() });
        var cam = rt.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.EulerAngles = new System.Numerics.Vector3(10, 130, 0);
        var body = rt.CreateObject("body");
        body.Transform.EulerAngles = new System.Numerics.Vector3(0, -40, 0);
        var label = rt.CreateObject("label", body.Transform);
        label.AddComponent<Billboard>();
        rt.Step(0.02f);
        var a = label.Transform.Rotation;
        var b = cam.Transform.Rotation;
        // q and -q are the same rotation, so the sign of the dot product is dropped; above 0.9999
        // the two differ by less than about 1.7 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)) > 0.9999f, $"{a} vs {b}");
    }
}
