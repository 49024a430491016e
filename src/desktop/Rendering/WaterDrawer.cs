/*
 * Draws water meshes through raylib with the program from WaterShader. SetFrame stores the
 * camera's light, fog and time in the program's uniforms, which hold their values between draws,
 * so it has to run before the surfaces of each camera. Draw then sets the colours and mirror of
 * one surface and draws its mesh parts. While DrawCapture is active, it records each part's state
 * instead of drawing.
 */
using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;
using EngineColor = Evosaur.Engine.Color;

namespace Evosaur.Desktop.Rendering;

/// <summary>Water surfaces with their own shader: colours "_Col" and "_ReefCol", the mirror "_ReflectionRT".</summary>
internal sealed unsafe class WaterDrawer : IDisposable
{
    public const string ReflectionProperty = "_ReflectionRT";

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly ReflectionPass _reflections;
    /// <summary>
    /// Uniform locations looked up once by name. A name the program lacks gives -1, and GL ignores
    /// writes to it, so a misspelling shows only as a wrong picture.
    /// </summary>
    private readonly int _locHas, _locDeep, _locReef, _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogDensity, _locSky, _locTime;

    public WaterDrawer(ReflectionPass reflections)
    {
        _reflections = reflections;
        _shader = Raylib.LoadShaderFromMemory(WaterShader.Vertex, WaterShader.Fragment);
        // raylib's DrawMesh sends the model matrix to the location in this slot; the shader needs
        // it for world positions, and with them waves, view angle and fog.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _locHas = Raylib.GetShaderLocation(_shader, "hasReflection");
        _locDeep = Raylib.GetShaderLocation(_shader, "deepColor");
        _locReef = Raylib.GetShaderLocation(_shader, "reefColor");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
        _locTime = Raylib.GetShaderLocation(_shader, "time");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public static bool IsWater(Evosaur.Engine.Renderer r) => r.Material?.Shading == ShadingModel.Water;

    /// <summary>Per camera: the light, eye, fog and sky the surfaces are shaded with.</summary>
    public void SetFrame(Vector3 lightDir, EngineColor lightColor, EngineColor ambient, Vector3 viewPos, EngineColor fog, float fogDensity, EngineColor sky, float time)
    {
        // The shader expects unit length. A zero vector must not be passed, as normalizing it
        // gives NaN.
        SetVec3(_locLightDir, Vector3.Normalize(lightDir));
        SetVec3(_locLightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_locViewPos, viewPos);
        SetVec3(_locFogColor, new Vector3(fog.R, fog.G, fog.B));
        SetVec3(_locSky, new Vector3(sky.R, sky.G, sky.B));
        Raylib.SetShaderValue(_shader, _locFogDensity, &fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTime, &time, ShaderUniformDataType.Float);
    }

    public void Draw(Evosaur.Engine.Renderer renderer, DrawContext ctx) => Draw(renderer, ctx, null);

    /// <summary>Draws a surface; <paramref name="standInMirror"/> takes the place of a mirror not drawn yet (the load's warm-up).</summary>
    public void Draw(Evosaur.Engine.Renderer renderer, DrawContext ctx, Raylib_cs.Texture2D? standInMirror)
    {
        // Other kinds of renderer, and those without a mesh, draw nothing.
        if (renderer is not MeshRenderer { Mesh: { } mesh } r) return;
        var gpu = ctx.Cache.GetMesh(mesh);
        if (gpu == null) return;
        // Relies on the caller having picked the renderer with IsWater, which is false for a
        // missing material.
        var m = r.Material!;
        var deep = m.HasColor("_Col") ? m.GetColor("_Col") : m.Color;
        // Without a shallow colour of its own the surface has the deep one at all angles.
        var reef = m.HasColor("_ReefCol") ? m.GetColor("_ReefCol") : deep;
        SetVec4(_locDeep, deep);
        SetVec4(_locReef, reef);
        var mirror = _reflections.TextureOf(m.GetTexture(ReflectionProperty)) ?? standInMirror;
        int has = mirror != null ? 1 : 0;
        Raylib.SetShaderValue(_shader, _locHas, &has, ShaderUniformDataType.Int);
        var maps = _material.Maps;
        // Maps is a pointer, so this reaches the copies of the material made below. Without a
        // mirror raylib's default texture keeps the slot filled.
        maps[(int)MaterialMapIndex.Albedo].Texture = mirror ?? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        // System.Numerics keeps the translation in the last row, raylib in the last column.
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
        foreach (var part in gpu.Parts)
        {
            if (part.Mesh.VertexCount == 0) continue;
            if (DrawCapture.Active)
            {
                // raylib binds the mesh's vertex array only inside its draw: bound here so its layout is read too.
                bool bound = Rlgl.EnableVertexArray(part.Mesh.VaoId);
                DrawCapture.Record((int)_shader.Id, (int)maps[(int)MaterialMapIndex.Albedo].Texture.Id);
                // Unbinds only what was bound here; EnableVertexArray reports false when it bound
                // nothing.
                if (bound) Rlgl.DisableVertexArray();
                continue;
            }
            // Material is a struct, so swapping the program id in this copy leaves the shared
            // material on its own shader. The copy still points at the same maps and uniform
            // locations.
            var material = _material;
            material.Shader.Id = ProgramStandIns.For(_shader.Id, part.Mesh.VaoId);
            Raylib.DrawMesh(part.Mesh, material, model);
            ctx.Triangles += part.Mesh.TriangleCount;
        }
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Alpha goes along because the shader mixes the surface's opacity from both colours.
    /// </summary>
    private void SetVec4(int loc, EngineColor c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
