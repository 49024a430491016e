/*
 * Generates vertex, normal, texture-coordinate and index lists for basic shapes and packs them
 * into new meshes centred on the origin. Each shape fills its own local lists, then hands them to
 * Build, which makes the Mesh; Sphere goes through Capsule. No state is kept between calls, so
 * each call returns a separate mesh that the caller may change. The four vertex lists must stay in
 * step, because an index addresses the same slot in each of them.
 */
using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Simple meshes built in code: boxes, planes, spheres and capsules, wound counter-clockwise seen from outside.</summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Adds one quad with its own four vertices, so neighbouring faces share no normals and
        // edges stay sharp. The winding faces outward only if u × v = n, as in -Z × Y = X for the
        // first call.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Taken before the vertices are added, so the six indices below are relative to this
            // face's first corner.
            int b = verts.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0)); uvs.Add(new(0, 0));
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Build(name, verts, norms, uvs, tris);
    }

    /// <summary>A flat square in the XZ plane facing +Y, divided into <paramref name="cells"/>² quads.</summary>
    public static Mesh Plane(float size, int cells = 1, string name = "Plane")
    {
        cells = Math.Max(1, cells);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                verts.Add(new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size));
                norms.Add(Vector3.UnitY);
                uvs.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices. With cells = 2, the quad at x = 1, z = 1 starts
                // at 4 and uses 4, 7, 5 and 5, 7, 8.
                int i = z * (cells + 1) + x;
                tris.AddRange(new[] { i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2 });
            }
        return Build(name, verts, norms, uvs, tris);
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, string name = "Sphere") =>
        Capsule(radius, 2f * radius, segments, rings, name);

    /// <summary>A capsule along Y of total height <paramref name="height"/>; a sphere when the height is twice the radius.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 10, string name = "Capsule")
    {
        // Rounded up to an even count of at least 2 (5 becomes 6), so that row rings / 2 lies
        // exactly on the equator.
        rings = Math.Max(2, rings + (rings & 1));
        // Half the straight section: radius 0.5 and height 2 give 0.5. Heights under twice the
        // radius clamp to 0 and give a full sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            // Rows down to the equator move up and the rest move down, so the band of quads just
            // below the equator row spans the straight section.
            float offset = r <= rings / 2 ? half : -half;
            // The last column repeats the first position with u = 1, so the texture doesn't run
            // backwards across the seam.
            for (int k = 0; k <= segments; k++)
            {
                float th = 2f * MathF.PI * k / segments;
                var n = new Vector3(s * MathF.Sin(th), y, s * MathF.Cos(th));
                verts.Add(n * radius + new Vector3(0, offset, 0));
                norms.Add(n);
                uvs.Add(new Vector2(k / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = r * row + k;
                int b = a + row;
                tris.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        return Build(name, verts, norms, uvs, tris);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        // Assigning Vertices also computes the bounds. All triangles go into sub-mesh 0, so the
        // shape uses one material slot.
        var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray() };
        m.SetTriangles(tris.ToArray());
        return m;
    }
}
