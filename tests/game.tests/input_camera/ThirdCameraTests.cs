/*
 * Checks the follow camera: how it closes on its place behind the target, shortens its distance
 * before obstacles, limits pitch and yaw, and reacts to mouse input and input mode. Rig builds the
 * world, scripted mouse, target and camera, and the tests then advance frames of 0.02 s. Position
 * and distance both approach their goals by a fraction per frame, so many expected values are one
 * step of such an approach. Obstacles are boxes on the layer the camera tests, and a world step
 * follows before the effect of a wall is measured.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>
/// xunit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public class ThirdCameraTests
{
    /// <summary>A camera following a marker at (0, ground, 0) facing +z; the mouse is scripted.</summary>
    private static (CreatureWorld W, ThirdCamera Cam, Transform Target, ScriptedInput Input) Rig(float height = 60f, float slopeZ = 0f, bool terrain = true)
    {
        var w = terrain ? CreatureWorld.WithTerrain(height: height, slopeZ: slopeZ) : CreatureWorld.WithoutTerrain();
        // Attached before the camera component is added, so the mouse is scripted from the
        // camera's first frame.
        var input = ScriptedInput.AttachTo(w.Runtime);
        var target = w.Runtime.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, terrain ? w.GroundAt(0f, 0f) : 5f, 0f);
        var cam = w.Camera.SceneObject.AddComponent<ThirdCamera>();
        // The same mask that the Linecast below uses to find walls.
        cam.cullingLayer = 1;
        cam.SetTarget(target, 30f);
        return (w, cam, target, input);
    }

    [Fact]
    public void The_camera_closes_a_tenth_of_the_way_each_frame_from_where_it_was()
    {
        var (w, cam, target, _) = Rig(terrain: false);
        // The world comes out of a tuple, so a second variable is needed to have it disposed at
        // the end of the test.
        using var _w = w;
        cam.height = 2f;
        w.Camera.Transform.Position = Vector3.Zero;
        w.Runtime.Step(0.02f);
        // The target is at y = 5, so the goal is (0, 7, -30). From the origin the first frame
        // reaches 10% of it, (0, 0.7, -3). The second covers a tenth of the remaining 90%, giving
        // 19% in total.
        var goal = target.Position + new Vector3(0f, 2f, -30f);
        Assert.Equal(goal * 0.1f, cam.current_cPos, new Vec3Tolerance(1e-3f));
        w.Runtime.Step(0.02f);
        Assert.Equal(goal * 0.19f, cam.current_cPos, new Vec3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(5f, 4.5f)]
    [InlineData(0.3f, 0f)]
    public void A_wall_in_the_way_pulls_the_distance_toward_it(float wallFromCamera, float goal)
    {
        var (w, cam, target, _) = Rig();
        using var _w = w;
        w.Runtime.Step(0.02f);
        // Full damping removes the lag, so the camera stands at its goal and distances to the wall
        // can be set exactly.
        cam.positionDamping = 1f;
        for (int i = 0; i < 3; i++) w.Runtime.Step(0.02f);
        var camPos = w.Camera.Transform.Position;
        var look = cam.targetLookAt!.Position;
        var dir = Vector3.Normalize(look - camPos);
        // The box is 0.1 thick, so moving its centre 0.05 further puts the near face at
        // wallFromCamera. The goal is 0.5 less than that and not below 0: 5 gives 4.5, and 0.3
        // gives 0.
        var wall = w.Box(camPos + dir * (wallFromCamera + 0.05f), new Vector3(40f, 40f, 0.1f));
        wall.Transform.Rotation = Angles.LookRotation(dir);
        w.Steps(1);
        float before = cam.distance;
        w.Runtime.Step(0.02f);
        // One frame covers 2% of the gap: from 30 toward 4.5 the distance becomes 29.49.
        float expected = before + (goal - before) * 0.02f;
        Assert.Equal(expected, cam.distance, 2);
        Assert.True(cam.distance < before);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(Evosaur.Game.Content.PlayerSetup.CameraZoomSpeed, true)]
    public void At_the_play_scenes_zoom_speed_a_wall_just_before_the_dinosaur_is_passed_within_one_and_a_half_seconds(float zoomSpeed, bool passed)
    {
        var (w, cam, _, _) = Rig(terrain: false);
        using var _w = w;
        cam.zoomSpeed = zoomSpeed;
        // After 60 frames less than 0.2% of the initial gap in position is left, so the wall is
        // placed relative to a camera at rest.
        for (int i = 0; i < 60; i++) w.Runtime.Step(0.02f);
        var camPos = w.Camera.Transform.Position;
        var look = cam.targetLookAt!.Position;
        var dir = Vector3.Normalize(look - camPos);
        var wall = w.Box(look - dir * 5f, new Vector3(40f, 40f, 0.1f));
        wall.Transform.Rotation = Angles.LookRotation(dir);
        w.Steps(1);
        // 75 frames of 0.02 s are the one and a half seconds.
        for (int i = 0; i < 75; i++) w.Runtime.Step(0.02f);
        // Clear means the line from the camera to the look point no longer meets the wall. The row
        // with speed 1 expects it still to be blocked, which shows that the speed makes the
        // difference.
        bool clear = !PhysicsWorld.Of(w.Runtime).Linecast(w.Camera.Transform.Position, cam.targetLookAt!.Position, 1);
        Assert.True(passed == clear, $"distance {cam.distance}, camera {Vector3.Distance(w.Camera.Transform.Position, cam.targetLookAt!.Position)} from the look point");
    }

    [Fact]
    public void With_nothing_in_the_way_the_distance_returns_to_its_default()
    {
        var (w, cam, _, _) = Rig();
        using var _w = w;
        w.Runtime.RunFor(1f, 0.02f);
        // Set by hand as if an obstacle had just gone. The first frame then gives 10 + 20 × 0.02 =
        // 10.4.
        cam.distance = 10f;
        for (int i = 0; i < 10; i++)
        {
            float before = cam.distance;
            w.Runtime.Step(0.02f);
            Assert.Equal(before + (30f - before) * 0.02f, cam.distance, 3);
        }
    }

    /// <summary>
    /// Pitch is limited to -35 through 60; the row with 30 shows that values inside pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(80f, 60f)]
    [InlineData(-50f, -35f)]
    [InlineData(30f, 30f)]
    public void Pitch_stays_within_its_limits(float input, float expected)
    {
        var (w, cam, _, _) = Rig();
        using var _w = w;
        w.Runtime.Step(0.02f);
        cam.RotateCamera(0f, input);
        Assert.Equal(expected, cam.mouseY, 3);
    }

    [Fact]
    public void Yaw_keeps_adding_up_within_a_turn()
    {
        var (w, cam, _, _) = Rig();
        using var _w = w;
        w.Runtime.Step(0.02f);
        for (int i = 0; i < 5; i++) cam.RotateCamera(100f, 0f);
        // Yaw is kept within one turn: 500 - 360 = 140.
        Assert.Equal(140f, cam.mouseX, 3); // 500 degrees
    }

    [Fact]
    public void Mouse_motion_that_is_no_number_or_huge_leaves_a_sound_view()
    {
        var (w, cam, _, input) = Rig();
        using var _w = w;
        w.Runtime.Step(0.02f);
        input.MoveMouse(float.NaN, float.PositiveInfinity);
        w.Runtime.Step(0.02f);
        input.MoveMouse(1e30f, -1e30f);
        w.Runtime.Step(0.02f);
        // Called directly to cover bad values that do not arrive through the mouse.
        cam.RotateCamera(float.NaN, float.NegativeInfinity);
        for (int i = 0; i < 10; i++) w.Runtime.Step(0.02f);
        var p = w.Camera.Transform.Position;
        Assert.True(float.IsFinite(cam.mouseX) && float.IsFinite(cam.mouseY));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.InRange(cam.mouseY, -35f, 60f);
        // Later small motion still turns the view: the yaw did not lose its precision.
        float yaw = cam.mouseX;
        input.MoveMouse(20f, 0f);
        w.Runtime.Step(0.02f);
        // Mouse motion turns the view by 0.1° per unit, so 20 adds 2°. The sum is wrapped in case
        // it passes 360.
        Assert.Equal(Angles.Wrap360(yaw + 2f), cam.mouseX, 2);
    }

    [Fact]
    public void Another_input_mode_freezes_the_orbit_but_the_camera_still_follows()
    {
        var (w, cam, target, input) = Rig();
        using var _w = w;
        var app = w.Runtime.CreateObject("GameApp").AddComponent<GameApp>();
        // A mode other than Keyboard, in which mouse motion must not turn the view.
        app.inputMode = (InputMode)7;
        w.Runtime.Step(0.02f);
        input.MoveMouse(100f, 0f);
        w.Runtime.Step(0.02f);
        Assert.Equal(0f, cam.mouseX);
        app.inputMode = InputMode.Keyboard;
        input.MoveMouse(100f, 0f);
        w.Runtime.Step(0.02f);
        // 10 and not 20: the motion made in the other mode was dropped, not saved up.
        Assert.Equal(10f, cam.mouseX, 3);
        app.inputMode = (InputMode)7;
        target.Position += new Vector3(5f, 0f, 0f);
        w.Runtime.Step(0.02f);
        // The look point follows the target in the same frame without damping, so it is compared
        // exactly.
        Assert.Equal(target.Position + Vector3.UnitY * cam.height, cam.targetLookAt!.Position);
    }

    [Fact]
    public void The_camera_never_ends_inside_the_hill_behind_it_or_a_boulder()
    {
        // Ground rising steeply behind the target (toward −z).
        var (w, cam, target, _) = Rig(height: 60f, slopeZ: -0.8f);
        using var _w = w;
        // The boulder reaches from 8 to 16 behind the target, across the way to a camera 30 back.
        var rock = w.Box(target.Position + new Vector3(0f, 3f, -12f), new Vector3(8f, 8f, 8f));
        for (int i = 0; i < 600; i++)
        {
            w.Runtime.Step(0.02f);
            var p = w.Camera.Transform.Position;
            // Checked from the first frame on: the camera keeps at least 0.5 above the terrain
            // even while it is still moving into place.
            Assert.True(p.Y >= w.GroundAt(p.X, p.Z) + 0.5f, $"frame {i}: camera at {p} is under the ground");
            var rel = p - rock.Transform.Position;
            // The boulder's half size is 4, so the camera counts as inside once it is more than
            // 0.1 deep.
            bool inside = MathF.Abs(rel.X) < 3.9f && MathF.Abs(rel.Y) < 3.9f && MathF.Abs(rel.Z) < 3.9f;
            // Up to frame 120 (about 2.4 s) the camera may still be passing through while its
            // distance shrinks.
            Assert.False(inside && i > 120, $"frame {i}: camera at {p} is inside the boulder");
        }
        Assert.True(cam.distance < 12f);
    }
}

/// <summary>
/// Compares by the distance between the points and not per component. Being near is not transitive,
/// so this suits assertions and not sets or dictionaries.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby ones would differ if hashed
    /// by value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
