using System.Runtime.InteropServices;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// What the window's GL is (its renderer's name) and whether that is a software renderer, plus switching
/// multisampling off where it was granted but costs too much. Read from the system's GL library once the window is open.
/// </summary>
internal static unsafe class GlInfo
{
    private const int RendererName = 0x1F01;
    private const int Multisample = 0x809D;

    private static readonly delegate* unmanaged<int, byte*> GetStringPtr;
    private static readonly delegate* unmanaged<int, void> DisablePtr;

    static GlInfo()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib)
                && NativeLibrary.TryGetExport(lib, "glGetString", out var get)
                && NativeLibrary.TryGetExport(lib, "glDisable", out var disable))
            {
                GetStringPtr = (delegate* unmanaged<int, byte*>)get;
                DisablePtr = (delegate* unmanaged<int, void>)disable;
                return;
            }
        }
    }

    /// <summary>The GL renderer's name (empty when it cannot be read). Call with the window open.</summary>
    public static string Renderer()
    {
        if (GetStringPtr == null)
        {
            return string.Empty;
        }

        byte* name = GetStringPtr(RendererName);
        return name == null ? string.Empty : Marshal.PtrToStringUTF8((IntPtr)name) ?? string.Empty;
    }

    /// <summary>Whether a renderer's name is one of the software rasterisers (drawing on the CPU).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Stops multisampled drawing for the rest of the window's life.</summary>
    public static void DisableMultisampling()
    {
        if (DisablePtr != null)
        {
            DisablePtr(Multisample);
        }
    }
}
