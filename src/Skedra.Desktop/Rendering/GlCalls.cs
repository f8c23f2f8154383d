using System.Runtime.InteropServices;

namespace Skedra.Desktop;

/// <summary>The GL entry points raylib does not wrap: copying between framebuffers and the depth test's function. Null where the driver lacks them.</summary>
internal static unsafe class GlCalls
{
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000, Nearest = 0x2600;
    public const uint Always = 0x0207, LessOrEqual = 0x0203;

    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
    public static readonly delegate* unmanaged<uint, void> DepthFunc = (delegate* unmanaged<uint, void>)Proc("glDepthFunc");

    private static IntPtr Proc(string name)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return glXGetProcAddress(name);
            if (OperatingSystem.IsWindows())
            {
                // wgl hands out only what came after GL 1.1 (and may answer 1, 2, 3 or -1 for "no"); the rest is
                // exported by opengl32.dll itself.
                var p = wglGetProcAddress(name);
                if (p is > 3 or < -1) return p;
                return NativeLibrary.TryLoad("opengl32.dll", out var gl) && NativeLibrary.TryGetExport(gl, name, out var e) ? e : IntPtr.Zero;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return IntPtr.Zero;
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr glXGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("opengl32.dll")]
    private static extern IntPtr wglGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
}
