using System.Runtime.InteropServices;
using Evosaur.Desktop.Rendering;
using Raylib_cs;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// Uploads a one-channel, mipmapped coverage picture as a texture that samples as white with the coverage as alpha
/// (the GL's texture swizzle), so text draws through raylib's ordinary shader from a third of the memory a
/// gray-and-alpha atlas takes. Where the GL's entry points cannot be reached, it uploads gray-and-alpha instead.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GL_TEXTURE_2D = 0x0DE1;
    private const int GL_UNPACK_ALIGNMENT = 0x0CF5;
    private const int GL_TEXTURE_MAX_LEVEL = 0x813D;
    private const int GL_TEXTURE_SWIZZLE_A = 0x8E45;
    private const int GL_TEXTURE_SWIZZLE_RGBA = 0x8E46;
    private const int GL_RED = 0x1903;
    private const int GL_ONE = 1;

    private static readonly Entry? Gl = Load();

    private sealed class Entry
    {
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int*, void> TexParameteriv;
        public delegate* unmanaged<int, int, int*, void> GetTexParameteriv;
    }

    private static Entry? Load() =>
        GlLibrary.TryGet("glPixelStorei", out var store)
        && GlLibrary.TryGet("glTexParameteri", out var set)
        && GlLibrary.TryGet("glTexParameteriv", out var setv)
        && GlLibrary.TryGet("glGetTexParameteriv", out var getv)
            ? new Entry
            {
                PixelStorei = (delegate* unmanaged<int, int, void>)store,
                TexParameteri = (delegate* unmanaged<int, int, int, void>)set,
                TexParameteriv = (delegate* unmanaged<int, int, int*, void>)setv,
                GetTexParameteriv = (delegate* unmanaged<int, int, int*, void>)getv,
            }
            : null;

    /// <summary>The texture (id 0 if the GL refused it); <paramref name="oneChannel"/> tells which kind was made.</summary>
    public static Texture2D Upload(GlyphRaster raster, out bool oneChannel)
    {
        oneChannel = false;
        if (Gl is { } gl)
        {
            Rlgl.DrawRenderBatchActive();
            gl.PixelStorei(GL_UNPACK_ALIGNMENT, 1);
            uint id = Rlgl.LoadTexture(raster.Pixels, raster.Width, raster.Height, PixelFormat.UncompressedGrayscale, raster.Levels);
            if (id != 0)
            {
                Rlgl.EnableTexture(id);
                int* swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
                gl.TexParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
                gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, raster.Levels - 1);
                int alpha = 0;
                gl.GetTexParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_A, &alpha);
                Rlgl.DisableTexture();
                if (alpha == GL_RED)
                {
                    oneChannel = true;
                    return Made(id, raster, PixelFormat.UncompressedGrayscale);
                }
                Rlgl.UnloadTexture(id);
            }
        }
        var ga = raster.ToGrayAlpha();
        try
        {
            uint id = Rlgl.LoadTexture(ga, raster.Width, raster.Height, PixelFormat.UncompressedGrayAlpha, raster.Levels);
            return Made(id, raster, PixelFormat.UncompressedGrayAlpha);
        }
        finally
        {
            NativeMemory.Free(ga);
        }
    }

    private static Texture2D Made(uint id, GlyphRaster raster, PixelFormat format) => new()
    {
        Id = id,
        Width = raster.Width,
        Height = raster.Height,
        Mipmaps = raster.Levels,
        Format = format,
    };
}
