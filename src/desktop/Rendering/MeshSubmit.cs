using System.Numerics;
using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// raylib's mesh draw without its clean-up: the same uniforms and the same draw, but the shader and the material's
/// textures stay bound afterwards. raylib unbinds both after every draw, so the next draw binds them again, and a
/// software GL then checks its whole shader and texture state anew on every draw; binding what is already bound
/// costs it next to nothing. The vertex array is still unbound, so later buffer uploads cannot land in it.
/// </summary>
internal static unsafe class MeshSubmit
{
    /// <summary>Texture units the lit material samples (albedo, the sun's pattern).</summary>
    private const int Maps = 2;

    public static int Draw(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform)
    {
        var locs = material.Shader.Locs;
        if (mesh.VaoId == 0 || locs[(int)ShaderLocationIndex.ColorSpecular] != -1 || locs[(int)ShaderLocationIndex.MatrixView] != -1
            || locs[(int)ShaderLocationIndex.MatrixProjection] != -1)
        {
            if (DrawCapture.Active) { DrawCapture.Miss(); return 0; }
            Raylib.DrawMesh(mesh, material, transform);
            return 0;
        }
        Rlgl.EnableShader(ProgramStandIns.For(material.Shader.Id, mesh.VaoId));
        var maps = material.Maps;
        int colour = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            var c = maps[(int)MaterialMapIndex.Albedo].Color;
            var values = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colour, &values, (int)ShaderUniformDataType.Vec4, 1);
        }
        // The same products raylib forms, in its order, so the vertices land on the very same pixels.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        int modelLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc != -1) Rlgl.SetUniformMatrix(modelLoc, model);
        var modelView = Raymath.MatrixMultiply(model, view);
        int normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc != -1) Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        // The last unit first, so the first stays the active one as raylib's own batches expect.
        for (int i = Maps - 1; i >= 0; i--)
        {
            uint id = maps[i].Texture.Id;
            if (id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
        }
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            if (DrawCapture.Active) { DrawCapture.Miss(); return 0; }
            Raylib.DrawMesh(mesh, material, transform);
            return 0;
        }
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
        if (DrawCapture.Active)
        {
            DrawCapture.Record();
            Rlgl.DisableVertexArray();
            return 0;
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Rlgl.DisableVertexArray();
        return 1;
    }

    /// <summary>Points a shader's samplers at their units once (raylib sets them on every draw).</summary>
    public static void BindSamplers(Shader shader)
    {
        for (int i = 0; i < Maps; i++)
        {
            int loc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i];
            if (loc == -1) continue;
            int unit = i;
            Raylib.SetShaderValue(shader, loc, &unit, ShaderUniformDataType.Int);
        }
    }
}
