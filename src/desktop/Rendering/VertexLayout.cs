using System.Runtime.InteropServices;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// The vertex arrays a draw reads, as a software GL keys the draw's vertex code by them: per enabled attribute its
/// format, stride, offset and divisor, and which of the draw's buffers it comes from (by order of first use, not
/// by name: the other context reads buffers of its own with the same shape). Compared by value.
/// </summary>
internal sealed unsafe class VertexLayout : IEquatable<VertexLayout>
{
    public readonly record struct Attribute(int Index, int Size, int Type, bool Normalized, bool Integer, int Stride, long Offset, int Divisor, int Buffer);

    private const int MaxAttributes = 16;

    /// <summary>Largest buffer the other context fills with zeros to stand in for one of the draw's.</summary>
    private const long MaxStandInBytes = 1 << 20;

    private readonly Attribute[] _attributes;
    private readonly int _hash;

    private VertexLayout(Attribute[] attributes)
    {
        _attributes = attributes;
        var h = new HashCode();
        foreach (var a in attributes) h.Add(a);
        _hash = h.ToHashCode();
    }

    public int BufferCount => _attributes.Length == 0 ? 0 : _attributes.Max(a => a.Buffer) + 1;

    /// <summary>The bound vertex array's layout; null where none is bound or it reads no array.</summary>
    public static VertexLayout? Read(GlCalls gl)
    {
        int vao = 0;
        gl.GetIntegerv(0x85B5, &vao);
        if (vao == 0) return null;
        int max = 0;
        gl.GetIntegerv(0x8869, &max);
        var list = new List<Attribute>();
        var buffers = new List<int>();
        for (int i = 0; i < Math.Min(max, MaxAttributes); i++)
        {
            int V(int pname) { int v = 0; gl.GetVertexAttribiv(i, pname, &v); return v; }
            if (V(0x8622) == 0) continue;
            int buffer = V(0x889F);
            if (buffer == 0) return null; // client memory: nothing to stand in for
            int slot = buffers.IndexOf(buffer);
            if (slot < 0) { slot = buffers.Count; buffers.Add(buffer); }
            void* pointer = null;
            gl.GetVertexAttribPointerv(i, 0x8645, &pointer);
            list.Add(new Attribute(i, V(0x8623), V(0x8625), V(0x886A) != 0, V(0x88FD) != 0, V(0x8624), (long)pointer, V(0x88FE), slot));
        }
        return list.Count == 0 ? null : new VertexLayout(list.ToArray());
    }

    /// <summary>
    /// On the calling thread's context: a vertex array of this layout over buffers of zeros (every vertex the same,
    /// so a draw with it covers no pixel), or 0 where a buffer would be too large. The buffers' names are added to
    /// <paramref name="made"/>: buffers are shared, so they outlive the context unless deleted.
    /// </summary>
    public uint MakeStandIn(GlCalls gl, List<uint> made)
    {
        var sizes = new long[BufferCount];
        foreach (var a in _attributes)
        {
            long element = Math.Max(1, a.Size == 0x80E1 ? 4 : a.Size) * TypeBytes(a.Type);
            long stride = a.Stride != 0 ? a.Stride : element;
            sizes[a.Buffer] = Math.Max(sizes[a.Buffer], a.Offset + 3 * stride + element);
        }
        if (sizes.Any(s => s > MaxStandInBytes)) return 0;
        uint vao;
        gl.GenVertexArrays(1, &vao);
        gl.BindVertexArray(vao);
        var names = new uint[sizes.Length];
        for (int b = 0; b < sizes.Length; b++)
        {
            uint name;
            gl.GenBuffers(1, &name);
            names[b] = name;
            made.Add(name);
            gl.BindBuffer(0x8892, name);
            void* zeros = NativeMemory.AllocZeroed((nuint)sizes[b]);
            gl.BufferData(0x8892, (nint)sizes[b], zeros, 0x88E4);
            NativeMemory.Free(zeros);
        }
        foreach (var a in _attributes)
        {
            gl.BindBuffer(0x8892, names[a.Buffer]);
            if (a.Integer) gl.VertexAttribIPointer(a.Index, a.Size, a.Type, a.Stride, (void*)a.Offset);
            else gl.VertexAttribPointer(a.Index, a.Size, a.Type, (byte)(a.Normalized ? 1 : 0), a.Stride, (void*)a.Offset);
            gl.VertexAttribDivisor(a.Index, a.Divisor);
            gl.EnableVertexAttribArray(a.Index);
        }
        gl.BindBuffer(0x8892, 0);
        return vao;
    }

    private static int TypeBytes(int type) => type switch
    {
        0x1400 or 0x1401 => 1, // byte, unsigned byte
        0x1402 or 0x1403 or 0x140B => 2, // short, unsigned short, half float
        0x140A => 8, // double
        _ => 4,
    };

    public bool Equals(VertexLayout? other) => other != null && _hash == other._hash && _attributes.AsSpan().SequenceEqual(other._attributes);

    public override bool Equals(object? obj) => Equals(obj as VertexLayout);

    public override int GetHashCode() => _hash;
}
