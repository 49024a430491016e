using System.Numerics;
using Raylib_cs;
using EngineBounds = Evosaur.Engine.Bounds;
using EngineColor = Evosaur.Engine.Color;
using EngineMaterial = Evosaur.Engine.Material;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// The lit shader and one raylib material per build whose texture and tint are set per draw. A material takes the
/// build of the switches it uses (<see cref="LitBuild"/>), each made on first use; a draw whose box reaches under no
/// lake's surface takes the build without the lakes' depth fade, which a software GL shades for a good deal less
/// and which gives the very same pixels there.
/// </summary>
internal sealed unsafe class MaterialBinder : IDisposable
{
    /// <summary>One build of the lit shader, its uniform locations and the values last sent to it.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity, Time, Sky;
        public readonly int CookieU, CookieV, NearFade;
        public readonly int LakeCount, LakeBoxes, LakeLevels, LakeColor;

        // Uniforms keep their values between draws: each is sent only when it changes.
        public readonly Dictionary<int, Vector3> Vec3 = new();
        public readonly Dictionary<int, float> Float = new();
        public readonly Dictionary<int, int> Int = new();
        public int LakesVersion = -1;
        public int LakeSet = -1;

        public Program(LitBuild build)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(build));
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            Time = Raylib.GetShaderLocation(Shader, "time");
            Sky = Raylib.GetShaderLocation(Shader, "skyColor");
            CookieU = Raylib.GetShaderLocation(Shader, "cookieU");
            CookieV = Raylib.GetShaderLocation(Shader, "cookieV");
            NearFade = Raylib.GetShaderLocation(Shader, "nearFade");
            LakeCount = Raylib.GetShaderLocation(Shader, "lakeCount");
            LakeBoxes = Raylib.GetShaderLocation(Shader, "lakeBox");
            LakeLevels = Raylib.GetShaderLocation(Shader, "lakeLevel");
            LakeColor = Raylib.GetShaderLocation(Shader, "lakeColor");
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "texture1");
            MeshSubmit.BindSamplers(Shader);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    public const int MaxLakes = 8;


    private readonly GpuCache _cache;
    private readonly Dictionary<LitBuild, Program> _programs = new();
    private Raylib_cs.Texture2D? _cookie;

    // The frame's values, sent to a build when it is next bound (only those that changed for it).
    private Vector3 _sky, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _cookieU, _cookieV;
    private float _time, _fogDensity;
    private readonly Vector4[] _lakeBoxes = new Vector4[MaxLakes];
    private readonly float[] _lakeLevels = new float[MaxLakes];
    private int _lakeCount;
    private Vector3 _lakeColor;
    private int _lakesVersion;

    /// <summary>
    /// Draws take this build whatever their box (the load-time warm-up: a software GL builds its code for each
    /// build, texture and target on the first draw that uses them); null chooses by the box.
    /// </summary>
    public bool? ForceLakes { get; set; }

    /// <summary>Uniform values actually sent to the GL since start-up.</summary>
    public long UniformSets { get; private set; }

    /// <summary>Draws that took the build with the lakes' fade, and those that did without, since start-up.</summary>
    public long LakeDraws { get; private set; }
    public long PlainDraws { get; private set; }

    public MaterialBinder(GpuCache cache)
    {
        _cache = cache;
    }

    /// <summary>The sun's pattern for this camera's pass: its texture and the world axes (over its tile size) it is laid along.</summary>
    public void SetCookie(Raylib_cs.Texture2D? cookie, Vector3 u, Vector3 v)
    {
        _cookie = cookie;
        _cookieU = u;
        _cookieV = v;
    }

    public void SetFrame(Vector3 lightDir, EngineColor lightColor, EngineColor ambient, Vector3 viewPos, EngineColor fogColor, float fogDensity, EngineColor sky, float time)
    {
        _sky = new Vector3(sky.R, sky.G, sky.B);
        _time = time;
        _lightDir = Vector3.Normalize(lightDir);
        _lightColor = new Vector3(lightColor.R, lightColor.G, lightColor.B);
        _ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        _viewPos = viewPos;
        _fogColor = new Vector3(fogColor.R, fogColor.G, fogColor.B);
        _fogDensity = fogDensity;
    }

    /// <summary>The water surfaces in view: their boxes from above (min x, min z, max x, max z), levels and the deep colour.</summary>
    public void SetLakes(ReadOnlySpan<Vector4> boxes, ReadOnlySpan<float> levels, Vector3 colour)
    {
        int n = Math.Min(Math.Min(boxes.Length, levels.Length), MaxLakes);
        bool same = n == _lakeCount && colour == _lakeColor;
        for (int i = 0; i < n && same; i++) same = boxes[i] == _lakeBoxes[i] && levels[i] == _lakeLevels[i];
        if (same) return;
        _lakeCount = n;
        boxes[..n].CopyTo(_lakeBoxes);
        levels[..n].CopyTo(_lakeLevels);
        _lakeColor = colour;
        _lakesVersion++;
    }

    /// <summary>Whether anything inside <paramref name="b"/> could lie under a lake's surface (inside its box, below its level).</summary>
    public bool UnderAnyLake(in EngineBounds b) => UnderAnyLake(b, _lakeBoxes.AsSpan(0, _lakeCount), _lakeLevels);

    /// <summary>
    /// The shader's own test turned round: a point fades when it lies strictly inside a lake's box and below its
    /// level, so a box that reaches no such point draws the same without the fade.
    /// </summary>
    public static bool UnderAnyLake(in EngineBounds b, ReadOnlySpan<Vector4> boxes, ReadOnlySpan<float> levels)
    {
        for (int i = 0; i < boxes.Length; i++)
        {
            var box = boxes[i];
            if (b.Min.Y < levels[i] && b.Max.X > box.X && b.Min.X < box.Z && b.Max.Z > box.Y && b.Min.Z < box.W) return true;
        }
        return false;
    }

    /// <summary>
    /// The raylib material for an engine material (texture, tint, flat and unlit switches), for a draw whose world
    /// box is <paramref name="bounds"/> (unknown: the build with the lakes' fade).
    /// </summary>
    public Raylib_cs.Material Bind(EngineMaterial? m, EngineColor tint, EngineBounds? bounds = null)
    {
        var build = BuildOf(m);
        bool water = build == LitBuild.Water;
        int touching = _lakeCount == 0 || water ? 0 : bounds is { } b ? Touching(b) : AllLakes();
        bool lakes = !water && (ForceLakes ?? touching != 0);
        if (ForceLakes == true && !water) touching = AllLakes();
        if (lakes) { build |= LitBuild.Lakes; LakeDraws++; }
        else PlainDraws++;
        if (_cookie != null) build |= LitBuild.Cookie;
        var p = ProgramFor(build);
        SendFrame(p, touching);
        var tex = _cache.GetTexture(m?.MainTexture);
        var maps = p.Material.Maps;
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? white;
        maps[(int)MaterialMapIndex.Metalness].Texture = _cookie ?? white;
        var c = (m?.Color ?? EngineColor.White) * tint;
        maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        SetFloat(p, p.NearFade, m?.NearFade ?? 0f);
        return p.Material;
    }

    /// <summary>The switches a material's own settings ask of the lit shader (the lakes' fade and the sun's pattern come from where and when it is drawn).</summary>
    public static LitBuild BuildOf(EngineMaterial? m)
    {
        if (m?.Shading == Evosaur.Engine.ShadingModel.Water) return LitBuild.Water;
        var build = LitBuild.None;
        if (m?.FlatShaded == true) build |= LitBuild.Flat;
        if (m?.Shading is Evosaur.Engine.ShadingModel.Unlit or Evosaur.Engine.ShadingModel.Particle) build |= LitBuild.Unlit;
        if (m?.NearFade > 0f) build |= LitBuild.NearFade;
        return Shaders.Normalise(build);
    }

    private Program ProgramFor(LitBuild build)
    {
        build = Shaders.Normalise(build);
        if (!_programs.TryGetValue(build, out var p)) _programs[build] = p = new Program(build);
        return p;
    }

    /// <summary>
    /// Nothing below this height is drawn (a mirror's view, cut at its surface): only the part of a draw's box
    /// above it counts for the lakes' test, so a mirror needs the fading build only for lakes above its own.
    /// </summary>
    public float DrawnAbove { get; set; } = float.NegativeInfinity;

    /// <summary>The part of <paramref name="b"/> at or above <paramref name="above"/>; null when none of it is.</summary>
    public static EngineBounds? DrawnPart(in EngineBounds b, float above)
    {
        if (b.Min.Y >= above) return b;
        if (b.Max.Y < above) return null;
        return EngineBounds.FromMinMax(new Vector3(b.Min.X, above, b.Min.Z), b.Max);
    }

    /// <summary>The lakes (as bits, in their order) that a draw in <paramref name="b"/> could reach under.</summary>
    private int Touching(EngineBounds b)
    {
        if (DrawnPart(b, DrawnAbove) is not { } drawn) return 0;
        b = drawn;
        int bits = 0;
        for (int i = 0; i < _lakeCount; i++)
            if (UnderAnyLake(b, _lakeBoxes.AsSpan(i, 1), _lakeLevels.AsSpan(i, 1))) bits |= 1 << i;
        return bits;
    }

    private int AllLakes() => (1 << _lakeCount) - 1;

    private readonly Vector4[] _subsetBoxes = new Vector4[MaxLakes];
    private readonly float[] _subsetLevels = new float[MaxLakes];

    private void SendFrame(Program p, int lakes)
    {
        SetVec3(p, p.Sky, _sky);
        SetFloat(p, p.Time, _time);
        SetVec3(p, p.LightDir, _lightDir);
        SetVec3(p, p.LightColor, _lightColor);
        SetVec3(p, p.Ambient, _ambient);
        SetVec3(p, p.ViewPos, _viewPos);
        SetVec3(p, p.FogColor, _fogColor);
        SetFloat(p, p.FogDensity, _fogDensity);
        SetVec3(p, p.CookieU, _cookieU);
        SetVec3(p, p.CookieV, _cookieV);
        if (p.LakeCount < 0 || (p.LakesVersion == _lakesVersion && p.LakeSet == lakes)) return;
        p.LakesVersion = _lakesVersion;
        p.LakeSet = lakes;
        // Only the lakes this draw can reach, in their order: the shader tests each one, and the first that holds
        // a point is the same either way (the others hold none of the draw's points).
        int n = 0;
        for (int i = 0; i < _lakeCount; i++)
        {
            if ((lakes & (1 << i)) == 0) continue;
            _subsetBoxes[n] = _lakeBoxes[i];
            _subsetLevels[n] = _lakeLevels[i];
            n++;
        }
        SetInt(p, p.LakeCount, n);
        if (n == 0) return;
        fixed (Vector4* boxes = _subsetBoxes)
            Raylib.SetShaderValueV(p.Shader, p.LakeBoxes, boxes, ShaderUniformDataType.Vec4, n);
        fixed (float* levels = _subsetLevels)
            Raylib.SetShaderValueV(p.Shader, p.LakeLevels, levels, ShaderUniformDataType.Float, n);
        SetVec3(p, p.LakeColor, _lakeColor);
        UniformSets += 2;
    }

    private void SetVec3(Program p, int loc, Vector3 v)
    {
        if (loc < 0 || (p.Vec3.TryGetValue(loc, out var old) && old == v)) return;
        p.Vec3[loc] = v;
        UniformSets++;
        Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(Program p, int loc, float v)
    {
        if (loc < 0 || (p.Float.TryGetValue(loc, out var old) && old.Equals(v))) return;
        p.Float[loc] = v;
        UniformSets++;
        Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void SetInt(Program p, int loc, int v)
    {
        if (loc < 0 || (p.Int.TryGetValue(loc, out var old) && old == v)) return;
        p.Int[loc] = v;
        UniformSets++;
        Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Int);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        _programs.Clear();
    }
}
