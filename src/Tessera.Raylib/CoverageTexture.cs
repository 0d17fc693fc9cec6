using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Raylib;

/// <summary>
/// A one-channel texture drawn as white with its channel as alpha, which is how a glyph atlas looks: half
/// the bytes of raylib's gray-and-alpha format to upload, and the same colour wherever it is sampled. raylib
/// itself shows a one-channel texture as gray and opaque, so the texture's channels are pointed elsewhere
/// (OpenGL's texture swizzle, from 3.3 on).
/// </summary>
internal static unsafe class CoverageTexture
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void GlTexParameteriv(uint target, uint name, int* values);

    [DllImport("libGL.so.1", EntryPoint = "glGetTexParameteriv")]
    private static extern void GlGetTexParameteriv(uint target, uint name, int* values);

    /// <summary>
    /// Has a one-channel texture sampled as white with that channel as alpha. False when that cannot be
    /// done here (another system, an OpenGL before 3.3) or the texture did not take it: it must then not be
    /// drawn as coverage.
    /// </summary>
    public static bool ShowAsWhiteWithAlpha(uint texture)
    {
        if (!OperatingSystem.IsLinux() || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
        int* wanted = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        int* taken = stackalloc int[] { -1, -1, -1, -1 };
        Rlgl.EnableTexture(texture);
        try
        {
            GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, wanted);
            // Read back, so that a call that reached no context (or an OpenGL that ignored it) is found out.
            GlGetTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, taken);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
        return new ReadOnlySpan<int>(taken, 4).SequenceEqual(new ReadOnlySpan<int>(wanted, 4));
    }
}
