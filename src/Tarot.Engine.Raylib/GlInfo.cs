using System.Runtime.InteropServices;

namespace Tarot.Engine.RaylibHost;

/// <summary>What the GL driver says it is (the window's context must be current).</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetStringLinux(uint name);

    [DllImport("opengl32.dll", EntryPoint = "glGetString")]
    private static extern IntPtr GetStringWindows(uint name);

    public static string? Renderer()
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? GetStringWindows(GlRenderer) : OperatingSystem.IsLinux() ? GetStringLinux(GlRenderer) : IntPtr.Zero;
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Before any window exists: a Linux machine without a direct-rendering device (a virtual X server, a container)
    /// or one told to render in software can only have Mesa's CPU rasteriser. Raylib keeps window flags once set,
    /// so this has to be decided before the window opens.
    /// </summary>
    public static bool LikelySoftwareRenderer()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }

    /// <summary>A rasteriser on the CPU (Mesa llvmpipe or softpipe, the Windows basic renderer).</summary>
    public static bool IsSoftwareRenderer()
    {
        var r = Renderer()?.ToLowerInvariant();
        return r != null && (r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("gdi generic") || r.Contains("basic render"));
    }
}
