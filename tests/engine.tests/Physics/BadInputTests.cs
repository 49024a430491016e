/*
 * Hands non-finite and out-of-range values to bodies and colliders and checks that each is refused
 * with one logged error while the old value stays. The first test runs every input path with NaN
 * and both infinities on a moving body, then steps once more to show that nothing bad was stored
 * for later. The second covers sizes, masses and drag.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class BadInputTests
{
    /// <summary>
    /// Eight input paths times three bad values make 24 cases. The names must match the switch in
    /// the test: one without a case there would move the transform instead.
    /// </summary>
    public static TheoryData<string, float> Cases()
    {
        var d = new TheoryData<string, float>();
        foreach (var what in new[] { "force", "impulse", "torque", "velocity", "angular", "position", "move", "transform" })
        {
            d.Add(what, float.NaN);
            d.Add(what, float.PositiveInfinity);
            d.Add(what, float.NegativeInfinity);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Non_finite_input_is_refused_with_an_error_and_the_body_keeps_its_state(string what, float bad)
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Body", new Vector3(1, 2, 3), Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0.5f, 0, 0);
        rt.Steps(3);
        var position = rb.Position;
        var velocity = rb.Velocity;
        var spin = rb.AngularVelocity;
        int errors = rt.Log.ErrorCount;

        // One bad component among finite ones must get the whole vector refused.
        var v = new Vector3(1, bad, 0);
        switch (what)
        {
            case "force": rb.AddForce(v, ForceMode.Acceleration); break;
            case "impulse": rb.AddForce(v, ForceMode.VelocityChange); break;
            case "torque": rb.AddTorque(v); break;
            case "velocity": rb.Velocity = v; break;
            case "angular": rb.AngularVelocity = v; break;
            case "position": rb.Position = v; break;
            case "move": rb.MovePosition(v); break;
            default: rb.Transform.Position = v; break;
        }
        // Exactly one more error: a refusal reported twice fails as well.
        Assert.Equal(errors + 1, rt.Log.ErrorCount);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Body"));
        Assert.Equal(position, rb.Position);
        Assert.Equal(velocity, rb.Velocity);
        Assert.Equal(spin, rb.AngularVelocity);

        rt.Steps(1);
        // Without gravity the body must simply coast on by velocity * Dt; a bad force or target
        // kept back would show up here.
        Assert.Equal(position + velocity * Dt, rb.Position, new ToleranceComparer(1e-5f));
        Assert.Equal(velocity, rb.Velocity);
        Assert.True(rt.Physics().StateHash() != 0);
    }

    [Fact]
    public void Bad_shape_sizes_and_masses_are_refused()
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Body", Vector3.Zero, Vector3.One, mass: 2f);
        var box = rb.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(-1, 1, 1);
        box.Size = new Vector3(float.NaN, 1, 1);
        rb.Mass = 0f;
        rb.Mass = float.NaN;
        rb.Drag = -1f;
        // One error for each of the five assignments above; a mass of zero is refused like NaN.
        Assert.Equal(5, rt.Log.ErrorCount);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
    }
}
