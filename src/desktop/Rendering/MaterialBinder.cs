using System.Numerics;
using Raylib_cs;
using EngineColor = Evosaur.Engine.Color;
using EngineMaterial = Evosaur.Engine.Material;

namespace Evosaur.Desktop.Rendering;

/// <summary>The lit shader and one raylib material whose texture, tint and switches are set per draw.</summary>
internal sealed unsafe class MaterialBinder : IDisposable
{
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogDensity, _locFlat, _locUnlit, _locWater, _locTime, _locSky;
    private readonly GpuCache _cache;
    private readonly int _locCookieOn, _locCookieU, _locCookieV, _locNearFade;
    private Raylib_cs.Texture2D? _cookie;

    // Uniforms keep their values between draws: each is sent only when it changes.
    private readonly Dictionary<int, Vector3> _vec3 = new();
    private readonly Dictionary<int, float> _float = new();
    private readonly Dictionary<int, int> _int = new();

    /// <summary>Uniform values actually sent to the GL since start-up.</summary>
    public long UniformSets { get; private set; }

    public MaterialBinder(GpuCache cache)
    {
        _cache = cache;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _locFlat = Raylib.GetShaderLocation(_shader, "flatShading");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locWater = Raylib.GetShaderLocation(_shader, "water");
        _locTime = Raylib.GetShaderLocation(_shader, "time");
        _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
        _locCookieOn = Raylib.GetShaderLocation(_shader, "cookieOn");
        _locCookieU = Raylib.GetShaderLocation(_shader, "cookieU");
        _locCookieV = Raylib.GetShaderLocation(_shader, "cookieV");
        _locNearFade = Raylib.GetShaderLocation(_shader, "nearFade");
        _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_shader, "texture1");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The sun's pattern for this camera's pass: its texture and the world axes (over its tile size) it is laid along.</summary>
    public void SetCookie(Raylib_cs.Texture2D? cookie, Vector3 u, Vector3 v)
    {
        _cookie = cookie;
        int on = cookie != null ? 1 : 0;
        Raylib.SetShaderValue(_shader, _locCookieOn, &on, ShaderUniformDataType.Int);
        SetVec3(_locCookieU, u);
        SetVec3(_locCookieV, v);
    }

    public Shader Shader => _shader;

    public void SetFrame(Vector3 lightDir, EngineColor lightColor, EngineColor ambient, Vector3 viewPos, EngineColor fogColor, float fogDensity, EngineColor sky, float time)
    {
        SetVec3(_locSky, new Vector3(sky.R, sky.G, sky.B));
        SetFloat(_locTime, time);
        SetVec3(_locLightDir, Vector3.Normalize(lightDir));
        SetVec3(_locLightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_locViewPos, viewPos);
        SetVec3(_locFogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        SetFloat(_locFogDensity, fogDensity);
    }

    /// <summary>The raylib material for an engine material (texture, tint, flat and unlit switches).</summary>
    public Raylib_cs.Material Bind(EngineMaterial? m, EngineColor tint)
    {
        var tex = _cache.GetTexture(m?.MainTexture);
        var albedo = _material.Maps;
        albedo[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        albedo[(int)MaterialMapIndex.Metalness].Texture = _cookie ?? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var c = (m?.Color ?? EngineColor.White) * tint;
        albedo[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        int flat = m?.FlatShaded == true ? 1 : 0;
        int unlit = m?.Shading is Evosaur.Engine.ShadingModel.Unlit or Evosaur.Engine.ShadingModel.Particle ? 1 : 0;
        int water = m?.Shading == Evosaur.Engine.ShadingModel.Water ? 1 : 0;
        SetInt(_locFlat, flat);
        SetInt(_locUnlit, unlit);
        SetInt(_locWater, water);
        SetFloat(_locNearFade, m?.NearFade ?? 0f);
        return _material;
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (_vec3.TryGetValue(loc, out var old) && old == v) return;
        _vec3[loc] = v;
        UniformSets++;
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(int loc, float v)
    {
        if (_float.TryGetValue(loc, out var old) && old.Equals(v)) return;
        _float[loc] = v;
        UniformSets++;
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void SetInt(int loc, int v)
    {
        if (_int.TryGetValue(loc, out var old) && old == v) return;
        _int[loc] = v;
        UniformSets++;
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Int);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
    }
}
