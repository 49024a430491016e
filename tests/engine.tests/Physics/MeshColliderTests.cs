/*
 * Checks that a collider built from a mesh takes its object's position and scale, carries a body
 * that lands on it, and follows when the object moves. Casts measure the surface before and after
 * the move, with a step between so that the new place reaches the physics.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class MeshColliderTests
{
    [Fact]
    public void A_mesh_collider_is_solid_where_its_triangles_are_and_follows_its_object()
    {
        using var rt = NewRuntime();
        var rock = rt.CreateObject("Rock");
        rock.Transform.Position = new Vector3(0, 1, 0);
        rock.Transform.LocalScale = new Vector3(2, 1, 1);
        rock.AddComponent<MeshCollider>().Mesh = MeshFactory.Box(Vector3.One);
        var floor = rt.CreateObject("Floor");
        floor.Transform.Position = new Vector3(20, 0, 0);
        floor.AddComponent<MeshCollider>().Mesh = MeshFactory.Plane(10f, 4);

        var physics = rt.Physics();
        Assert.True(physics.Raycast(new Vector3(-5, 1.2f, 0.1f), Vector3.UnitX, out var h));
        Assert.Equal("Rock", h.Collider.Name);
        // The scale of 2 puts the near face at x = -1, which is 4 m from the ray's start at -5;
        // unscaled it would be 4.5.
        Assert.Equal(4f, h.Distance, 3); // scaled to 2 m wide
        Assert.Equal(-1f, h.Normal.X, 3);

        var ball = rt.CreateObject("Ball");
        ball.Transform.Position = new Vector3(20, 3, 1);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<RigidBody>();
        rb.AngularDrag = 5f;
        // The fall of 2.5 m takes about 36 steps, and the rest let the ball settle at its radius,
        // 0.5, above the plane.
        rt.Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.52f);

        // Moving a static collider's object moves the collider.
        rock.Transform.Position = new Vector3(0, 1, 10);
        rt.Steps(1);
        Assert.False(physics.Raycast(new Vector3(-5, 1.2f, 0.1f), Vector3.UnitX, out _, 10f));
        Assert.True(physics.Raycast(new Vector3(-5, 1.2f, 10.1f), Vector3.UnitX, out h, 10f));
        Assert.Equal("Rock", h.Collider.Name);
    }
}
