/*
 * Checks particle effects by stepping a real runtime and reading the live particles back from the
 * component. Effect makes an inactive object carrying the component; a test sets the emission
 * fields and activates the object last, so the settings are complete before anything is emitted.
 * The first step after that creates the burst at age 0, so starting colours and velocities are
 * read right after one step and later ages are counted from there. A step lasts 0.02 s, as 25 of
 * them make half a second.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

public class ParticleSystemTests
{
    private const float Dt = GameTime.FixedStep;

    /// <summary>
    /// The object is returned inactive, so the caller must activate it after configuring, or
    /// nothing is emitted.
    /// </summary>
    private static ParticleSystem Effect(Runtime runtime, string name = "Blood")
    {
        var o = runtime.CreateObject(name);
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        return p;
    }

    [Fact]
    public void BurstLivesItsLifetimeThenTheObjectIsDestroyed()
    {
        using var runtime = TestRig.NewRuntime();
        var p = Effect(runtime);
        p.BurstCount = 30;
        p.Duration = 0.1f;
        p.StartLifetime = new FloatRange(0.5f, 1f);
        p.DestroyWhenDone = true;
        p.SceneObject.SetActive(true);

        runtime.Step(Dt);
        Assert.Equal(30, p.ParticleCount);
        foreach (var q in p.Particles) Assert.InRange(q.Lifetime, 0.5f, 1f);

        // Particles are now about 0.45 s old, just under the shortest lifetime of 0.5 s, so the
        // whole burst must still be there.
        runtime.RunFor(0.45f, Dt);
        Assert.Equal(30, p.ParticleCount);
        runtime.RunFor(0.3f, Dt);
        // At about 0.75 s the lifetimes, spread over 0.5 to 1 s, have run out for some particles
        // and not for others.
        Assert.InRange(p.ParticleCount, 1, 29);
        // The duration of 0.1 s is long over, but living particles keep the object alive.
        Assert.False(p.SceneObject.IsDestroyed);

        runtime.RunFor(0.3f, Dt); // past duration + longest lifetime
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.SceneObject.IsDestroyed);
        Assert.Null(runtime.Find("Blood"));
        Assert.Empty(runtime.GetSystem<ParticleSimulation>().Systems);
    }

    [Fact]
    public void ColourInterpolatesOverLife()
    {
        using var runtime = TestRig.NewRuntime();
        var p = Effect(runtime);
        p.BurstCount = 5;
        p.StartLifetime = 1f;
        p.StartColor = new Color(1f, 1f, 1f, 0.8f);
        p.ColorOverLifetime = new ColorGradient(new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 0f));
        p.SceneObject.SetActive(true);

        runtime.Step(Dt); // born, age 0
        // A particle's colour is the start colour times the gradient, channel by channel: alpha is
        // 0.8 * 1 here.
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f), p.Particles[0].Color);
        runtime.RunFixedSteps(25); // age 0.5
        foreach (var q in p.Particles)
        {
            Assert.Equal(0.5f, q.NormalizedAge, 3);
            // Halfway the gradient gives (0.5, 0, 0.5, 0.5); times the start alpha of 0.8 that
            // leaves an alpha of 0.4.
            Assert.Equal(0.5f, q.Color.R, 3);
            Assert.Equal(0f, q.Color.G, 3);
            Assert.Equal(0.5f, q.Color.B, 3);
            Assert.Equal(0.4f, q.Color.A, 3);
        }
    }

    [Fact]
    public void ParticlesLeaveAlongTheTurnedForwardAndFallWithGravity()
    {
        using var runtime = TestRig.NewRuntime();
        var p = Effect(runtime);
        p.BurstCount = 3;
        p.ShapeAngle = 0f;
        p.StartSpeed = 10f;
        p.StartLifetime = 5f;
        p.GravityModifier = 0.5f;
        // Turned so that the effect's forward points up, as blood is spawned.
        p.Transform.Position = new Vector3(1, 2, 3);
        // A turn of -90 degrees about X takes forward, +Z, to +Y.
        p.Transform.Rotation = TestRig.RotX(-90f);
        p.SceneObject.SetActive(true);

        runtime.Step(Dt);
        // Gravity has not acted yet in the step of birth, so this is the bare start speed along
        // forward.
        TestRig.AssertNear(new Vector3(0, 10, 0), p.Particles[0].Velocity, 1e-3f);
        runtime.RunFixedSteps(50); // one second of flight
        var g = runtime.GetSystem<ParticleSimulation>().Gravity * 0.5f;
        foreach (var q in p.Particles)
        {
            TestRig.AssertNear(new Vector3(0, 10, 0) + g, q.Velocity, 1e-3f);
            // Close to the exact flight 10 t + g t²/2 (the stepping adds up to one step of error).
            var exact = new Vector3(1, 2, 3) + new Vector3(0, 10, 0) + g * 0.5f;
            TestRig.AssertNear(exact, q.Position, 0.06f);
        }
    }

    [Theory]
    [InlineData(ParticleShape.Cone, 30f)]
    [InlineData(ParticleShape.Sphere, 0f)]
    public void ShapesSpreadDirectionsAsConfigured(ParticleShape shape, float angle)
    {
        using var runtime = TestRig.NewRuntime();
        var p = Effect(runtime);
        p.Shape = shape;
        p.ShapeAngle = angle;
        p.ShapeRadius = 0.5f;
        // Many particles are needed for the extreme directions to come close to the limits checked
        // below.
        p.BurstCount = 400;
        p.StartSpeed = 1f;
        p.StartLifetime = 10f;
        p.SceneObject.SetActive(true);
        runtime.Step(Dt);

        float minCos = 1f, maxCos = -1f;
        foreach (var q in p.Particles)
        {
            // The object is not turned, so Z of the unit direction is the cosine of the angle to
            // forward.
            float cos = Vector3.Normalize(q.Velocity).Z;
            minCos = MathF.Min(minCos, cos);
            maxCos = MathF.Max(maxCos, cos);
            Assert.True(q.Position.Length() <= 0.5f + 1e-4f, $"emitted at {q.Position}, outside the shape radius");
        }
        if (shape == ParticleShape.Cone)
        {
            Assert.True(minCos >= MathF.Cos(30f * Angles.Deg2Rad) - 1e-4f);
            // A smaller cosine is a wider angle: some particle must leave more than 25 of the
            // allowed 30 degrees off forward.
            Assert.True(minCos < MathF.Cos(25f * Angles.Deg2Rad), "the cone should be filled to near its edge");
        }
        else
        {
            Assert.True(minCos < -0.95f && maxCos > 0.95f, "a sphere emits all around");
        }
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Each run builds its own runtime, so two runs differ by nothing but the seed; positions
        // are copied out before that runtime is disposed.
        Vector3[] Run(int seed)
        {
            using var runtime = TestRig.NewRuntime(seed);
            var p = Effect(runtime);
            p.BurstCount = 10;
            p.StartSpeed = new FloatRange(1f, 5f);
            p.StartSize = new FloatRange(0.1f, 0.3f);
            p.GravityModifier = 1f;
            p.SceneObject.SetActive(true);
            runtime.RunFixedSteps(10);
            var result = new Vector3[p.ParticleCount];
            for (int i = 0; i < result.Length; i++) result[i] = p.Particles[i].Position;
            return result;
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void RateCapAndScaleShapeTheEmission()
    {
        using var runtime = TestRig.NewRuntime();
        var rated = Effect(runtime, "Ripples");
        rated.EmissionRate = 50f;
        rated.Duration = 1f;
        rated.StartLifetime = 10f;
        rated.SceneObject.SetActive(true);

        var capped = Effect(runtime, "Splash");
        capped.BurstCount = 100;
        capped.MaxParticles = 10;
        capped.StartSize = 0.5f;
        capped.StartLifetime = 10f;
        capped.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        capped.SceneObject.SetActive(true);

        runtime.RunFor(1.5f, Dt);
        // 50 per second for a duration of 1 s gives 50, give or take one at the ends; with a
        // lifetime of 10 s none has died by 1.5 s.
        Assert.InRange(rated.ParticleCount, 49, 51);
        // Playing ends with the emission, even though the particles live on.
        Assert.False(rated.IsPlaying);
        Assert.Equal(10, capped.ParticleCount);
        // 0.5 times the X scale of 2 gives 1; an average of the three scales would give about
        // 0.67.
        foreach (var q in capped.Particles) Assert.Equal(1f, q.Size, 4);

        // At the cap, a direct Emit adds nothing; after Clear there is room for all five.
        capped.Emit(5);
        Assert.Equal(10, capped.ParticleCount);
        capped.Clear();
        capped.Emit(5);
        Assert.Equal(5, capped.ParticleCount);
        // Read without a step in between, so the bounds must already cover particles emitted just
        // now.
        var b = capped.Bounds;
        foreach (var q in capped.Particles) Assert.True(b.Contains(q.Position));
    }

    [Fact]
    public void ParticlesFreezeWhileGameTimeIsStopped()
    {
        using var runtime = TestRig.NewRuntime();
        var p = Effect(runtime);
        p.BurstCount = 4;
        p.StartLifetime = 0.5f;
        p.SceneObject.SetActive(true);
        runtime.Step(Dt);
        runtime.Time.TimeScale = 0f;
        // These steps add up to 2 s, four times the lifetime, so particles aged by unscaled time
        // would be gone.
        for (int i = 0; i < 100; i++) runtime.Step(Dt);
        Assert.Equal(4, p.ParticleCount);
        Assert.Equal(0f, p.Particles[0].Age);
    }
}
