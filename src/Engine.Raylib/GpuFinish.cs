using System.Runtime.InteropServices;

namespace Tervalor.Engine.Raylib;

/// <summary>glFinish, which raylib does not wrap: waits until the GPU has drawn everything sent so far.</summary>
internal static partial class GpuFinish
{
    private static bool missing;

    public static void Wait()
    {
        if (missing) return;
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true; // no system GL library by that name: the raster then shows up in the swap
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
