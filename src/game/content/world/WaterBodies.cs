using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The water of one lake: a flat surface at the water altitude a little wider than the shore (the banks hide
/// its rim) and, on the water layer, a trigger box from the surface down past the bottom. Rays from above stop
/// on its top (casts see triggers by default); bodies pass through it and get trigger reports.
/// </summary>
public static class WaterBodies
{
    public static readonly Color Surface = new(0.14f, 0.39f, 0.46f, 0.75f);
    public static readonly Color Shallow = new(0.3f, 0.6f, 0.56f, 0.5f);

    public static SceneObject Create(Runtime runtime, Lake lake)
    {
        var obj = runtime.CreateObject($"Water{lake.Index}");
        obj.Layer = WorldSettings.WaterLayer;
        obj.Transform.Position = new Vector3(lake.Centre.X, WorldSettings.WaterAltitude, lake.Centre.Y);
        float radius = lake.MaxShoreRadius + 14f;
        obj.AddComponent<MeshRenderer>().Set(Disc(radius, 40), Material());
        var volume = obj.AddComponent<BoxCollider>();
        float depth = lake.MaxDepth + 3f;
        volume.Center = new Vector3(0f, -depth / 2f, 0f);
        volume.Size = new Vector3(2f * radius, depth, 2f * radius);
        volume.IsTrigger = true;
        return obj;
    }

    public static Material Material()
    {
        var m = new Material("Water", ShadingModel.Water) { Color = Surface };
        m.SetColor("_Col", Surface);
        m.SetColor("_ReefCol", Shallow);
        return m;
    }

    /// <summary>A flat disc facing up, UV in metres / 16 so ripples tile.</summary>
    private static Mesh Disc(float radius, int segments)
    {
        var v = new Vector3[segments + 1];
        var n = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var tris = new int[segments * 3];
        n[0] = Vector3.UnitY;
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            v[k + 1] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            n[k + 1] = Vector3.UnitY;
            uv[k + 1] = new Vector2(v[k + 1].X / 16f, v[k + 1].Z / 16f);
            // Counter-clockwise seen from above: Cross(b − a, c − a) points up.
            tris[k * 3] = 0;
            tris[k * 3 + 1] = (k + 1) % segments + 1;
            tris[k * 3 + 2] = k + 1;
        }
        var mesh = new Mesh("Water surface") { Vertices = v, Normals = n, UV = uv };
        mesh.SetTriangles(tris);
        return mesh;
    }
}
