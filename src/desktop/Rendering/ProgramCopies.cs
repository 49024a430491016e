using System.Text;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Fresh copies of the window's programs, made from their binaries on the calling thread's context (an off-frame
/// builds worker's: one per state built; the window's: see <see cref="ProgramStandIns"/>). llvmpipe keys a draw's cached code by the draw's state and by the shader's code as the shader
/// object holds it at the time, and building a variant changes that code in place for shaders with branches or
/// loops (the lakes' fade, the smooth-lit build; not the flat one), while loading one from the cache does not:
/// a second build on the same shader object is stored under a key no fresh object ever asks for. The window's own
/// draws ask with code untouched (each of their builds found in the cache), so each state here is built on a
/// copy that has built nothing before. The binaries are read on the window's thread (<see cref="Read"/>: reading
/// one while the window's draws use the program is not safe); where a program gives none, or its copy does not
/// link, its states are left to the window's own frames.
/// </summary>
internal sealed unsafe class ProgramCopies
{
    private readonly GlCalls _gl;
    private readonly List<int> _made = new();

    /// <summary>A program's binary and the units its samplers are on.</summary>
    public sealed record Source(byte[] Binary, int Format, (string Name, int Unit)[] Samplers);

    public ProgramCopies(GlCalls gl) => _gl = gl;

    /// <summary>
    /// A copy of <paramref name="program"/> that has drawn nothing, its samplers on the same units; 0 where it
    /// cannot be copied. Never the program itself: a build on it would change its code while the window's and the
    /// other worker's draws use it.
    /// </summary>
    public int FreshCopyOf(int program, Source? source)
    {
        if (program == 0 || source == null) return 0;
        int copy = _gl.CreateProgram();
        if (copy == 0) return 0;
        fixed (byte* bin = source.Binary) _gl.ProgramBinary(copy, source.Format, bin, source.Binary.Length);
        int linked = 0;
        _gl.GetProgramiv(copy, 0x8B82, &linked);
        if (linked == 0)
        {
            _gl.DeleteProgram(copy);
            return 0;
        }
        _made.Add(copy);
        _gl.UseProgram(copy);
        foreach (var (name, unit) in source.Samplers)
        {
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* n = bytes)
            {
                int loc = _gl.GetUniformLocation(copy, n);
                if (loc >= 0) _gl.Uniform1i(loc, unit);
            }
        }
        return copy;
    }

    /// <summary>Deletes the copies made so far (once the draws with them are finished).</summary>
    public void DeleteCopies()
    {
        _gl.UseProgram(0);
        foreach (var p in _made) _gl.DeleteProgram(p);
        _made.Clear();
    }

    /// <summary>The program's binary and sampler units, read on the calling thread's context; null where it gives none.</summary>
    public static Source? Read(GlCalls gl, int program)
    {
        if (program == 0) return null;
        while (gl.GetError() != 0) { }
        int length = 0;
        gl.GetProgramiv(program, 0x8741, &length);
        if (length <= 0) return null;
        var binary = new byte[length];
        int written = 0, format = 0;
        fixed (byte* b = binary) gl.GetProgramBinary(program, length, &written, &format, b);
        if (gl.GetError() != 0 || written <= 0) return null;
        if (written < length) Array.Resize(ref binary, written);
        // A copy's samplers start on unit 0: the units the window's program has them on are set again.
        int count = 0;
        gl.GetProgramiv(program, 0x8B86, &count);
        var samplers = new List<(string, int)>();
        byte* name = stackalloc byte[256];
        for (int i = 0; i < count; i++)
        {
            int len = 0, size = 0, type = 0;
            gl.GetActiveUniform(program, i, 256, &len, &size, &type, name);
            if (!IsSampler(type) || len <= 0) continue;
            int loc = gl.GetUniformLocation(program, name);
            if (loc < 0) continue;
            int unit = 0;
            gl.GetUniformiv(program, loc, &unit);
            samplers.Add((Encoding.ASCII.GetString(name, len), unit));
        }
        return new Source(binary, format, samplers.ToArray());
    }

    private static bool IsSampler(int type) =>
        type is >= 0x8B5D and <= 0x8B64 or >= 0x8DC0 and <= 0x8DC5 or >= 0x8DC9 and <= 0x8DD8 or >= 0x9108 and <= 0x910D;
}
