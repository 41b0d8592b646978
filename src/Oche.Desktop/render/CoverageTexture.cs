using System.Runtime.InteropServices;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>
/// A texture of white texels whose alpha is a coverage of one byte a texel, as the font atlases are.
/// Where the GL has texture swizzles (3.3 and later) the texture keeps one channel and is read as
/// white with that channel as alpha: half the memory of gray-and-alpha texels, drawn the same.
/// Elsewhere the texels are uploaded as gray and alpha.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int Red = 0x1903;
    private const int One = 1;

    private static bool looked;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int*, void> texParameteriv;

    /// <summary>Uploads the coverage (width × height bytes, rows from the top); the caller still owns it.</summary>
    public static Texture2D Load(byte* coverage, int width, int height)
    {
        if (Swizzles())
        {
            var image = new Image { Data = coverage, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var texture = Raylib.LoadTextureFromImage(image);
            var mask = stackalloc int[] { One, One, One, Red };
            bindTexture(Texture2D, texture.Id);
            texParameteriv(Texture2D, SwizzleRgba, mask);
            bindTexture(Texture2D, 0);
            return texture;
        }
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var p = 0; p < width * height; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = coverage[p];
        }
        var grayAlpha = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var loaded = Raylib.LoadTextureFromImage(grayAlpha);
        Raylib.MemFree(pixels);
        return loaded;
    }

    /// <summary>True when the window's GL reads a texture through a swizzle and its two calls were found.</summary>
    private static bool Swizzles()
    {
        if (!looked)
        {
            looked = true;
            if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43
                && NativeLibrary.TryLoad(OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1", out var gl)
                && NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var parameters))
            {
                bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                texParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters;
            }
        }
        return bindTexture is not null;
    }
}
