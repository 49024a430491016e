/*
 * Walks the placements once, giving each a scene object with a renderer and a collider: the mesh
 * itself for boulders, an upright capsule for trees. Objects of one variant share its mesh, and
 * all share one material. The returned list follows the order of the placements and leaves out the
 * parent.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Turns obstacle placements into static scene objects on layer 0 under one "Obstacles" parent.</summary>
internal static class Props
{
    public static List<SceneObject> Create(Runtime runtime, List<ObstaclePlacement> placements, IReadOnlyList<PropModel>[] models)
    {
        var parent = runtime.CreateObject("Obstacles");
        parent.Layer = WorldSettings.GroundLayer;
        var material = new Material("Props") { FlatShaded = true };
        var made = new List<SceneObject>(placements.Count);
        int trees = 0, rocks = 0;
        foreach (var p in placements)
        {
            // The models must be the set the placements were made with, since kind and variant are
            // plain indices into it.
            var model = models[(int)p.Kind][p.Variant];
            bool rock = p.Kind == ObstacleKind.Boulder;
            var obj = runtime.CreateObject(rock ? $"Rock{rocks++}" : $"Tree{trees++}", parent.Transform);
            obj.Layer = WorldSettings.GroundLayer;
            obj.Transform.Position = p.Position;
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * Angles.Deg2Rad);
            obj.Transform.LocalScale = new Vector3(p.Scale);
            // Static: the renderer merges the props of a ground chunk into one draw.
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Set(model.Mesh, material);
            renderer.IsStatic = true;
            if (rock)
            {
                obj.AddComponent<MeshCollider>().Mesh = model.Mesh;
            }
            else
            {
                var trunk = obj.AddComponent<CapsuleCollider>();
                trunk.Direction = CapsuleDirection.Y;
                trunk.Radius = model.FootRadius;
                trunk.Height = model.TrunkHeight;
                // With a height of 11 the centre is at 5, so the capsule runs from -0.5 to 10.5
                // before scaling, its lower end sunk into the ground.
                trunk.Center = new Vector3(0f, model.TrunkHeight / 2f - 0.5f, 0f);
            }
            made.Add(obj);
        }
        return made;
    }
}
