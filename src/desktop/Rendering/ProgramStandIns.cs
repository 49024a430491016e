namespace Evosaur.Desktop.Rendering;

/// <summary>
/// While on (the load's first masked draws of each mesh, main thread only), draws take a copy of their program,
/// one per program and vertex layout, instead of the program itself. llvmpipe changes a shader's code in place
/// each time it builds a variant of it, and keys later variants by the changed code (see
/// <see cref="ProgramCopies"/>); these first draws build variants of their own (the vertex code, the masked pixel
/// code), so on the real programs every later build would be looked for under keys the off-frame builds never
/// write. On the copies, the real programs stay untouched and find all that was built for them.
/// </summary>
internal static unsafe class ProgramStandIns
{
    private static readonly Dictionary<(uint, VertexLayout?), uint> Copies = new();
    private static readonly Dictionary<uint, ProgramCopies.Source?> Sources = new();
    private static ProgramCopies? _made;

    public static bool Active { get; private set; }

    /// <summary>Draws take copies until <see cref="End"/>; nothing changes where the GL lacks the entry points.</summary>
    public static void Begin() => Active = GlCalls.Instance != null;

    public static void End() => Active = false;

    /// <summary>The copy to draw with in place of <paramref name="program"/> for a mesh of <paramref name="vertexArray"/>; the program itself while off.</summary>
    public static uint For(uint program, uint vertexArray)
    {
        if (!Active || GlCalls.Instance is not { } gl || program == 0) return program;
        VertexLayout? layout = null;
        if (vertexArray != 0 && Raylib_cs.Rlgl.EnableVertexArray(vertexArray))
        {
            layout = VertexLayout.Read(gl);
            Raylib_cs.Rlgl.DisableVertexArray();
        }
        if (Copies.TryGetValue((program, layout), out var copy)) return copy;
        if (!Sources.TryGetValue(program, out var source)) Sources[program] = source = ProgramCopies.Read(gl, (int)program);
        _made ??= new ProgramCopies(gl);
        copy = (uint)_made.FreshCopyOf((int)program, source);
        Copies[(program, layout)] = copy;
        return copy;
    }

    /// <summary>Deletes the copies (the load's warm-up is over).</summary>
    public static void Release()
    {
        Active = false;
        _made?.DeleteCopies();
        Copies.Clear();
        Sources.Clear();
    }
}
