using System.Runtime.InteropServices;

namespace Fernhollow.Engine.Text;

/// <summary>
/// The few OpenGL 1.1 calls the drawing library does not offer: writing one region of one smaller copy (mipmap
/// level) of a texture. Found in the system's GL library at first use; when it cannot be found,
/// <see cref="Available"/> is false and callers rebuild the smaller copies the slow way.
/// </summary>
internal static unsafe class GlDirect
{
    public const int Texture2D = 0x0DE1;
    public const int Rg = 0x8227;
    public const int Rg8 = 0x822B;
    public const int UnsignedByte = 0x1401;
    public const int UnpackAlignment = 0x0CF5;
    public const int TextureMaxLevel = 0x813D;

    private static readonly delegate* unmanaged<int, uint, void> BindTexturePtr;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImagePtr;
    private static readonly delegate* unmanaged<int, int, void> PixelStorePtr;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameterPtr;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImagePtr;

    static GlDirect()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexSubImage2D", out var sub)
                && NativeLibrary.TryGetExport(lib, "glPixelStorei", out var store)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param)
                && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image))
            {
                TexImagePtr = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
                BindTexturePtr = (delegate* unmanaged<int, uint, void>)bind;
                TexSubImagePtr = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
                PixelStorePtr = (delegate* unmanaged<int, int, void>)store;
                TexParameterPtr = (delegate* unmanaged<int, int, int, void>)param;
                Available = true;
                return;
            }
        }
    }

    public static bool Available { get; }

    /// <summary>Writes grey-and-alpha pixels into a region of one level of a texture, then unbinds it.</summary>
    public static void WriteRegion(uint texture, int level, int x, int y, int width, int height, byte* pixels)
    {
        BindTexturePtr(Texture2D, texture);
        PixelStorePtr(UnpackAlignment, 1);
        TexSubImagePtr(Texture2D, level, x, y, width, height, Rg, UnsignedByte, pixels);
        BindTexturePtr(Texture2D, 0);
    }

    /// <summary>Gives a texture levels 1 to <paramref name="levels"/> of grey-and-alpha storage, contents left unset.</summary>
    public static void AllocateLevels(uint texture, int size, int levels)
    {
        BindTexturePtr(Texture2D, texture);
        for (int l = 1; l <= levels; l++)
        {
            TexImagePtr(Texture2D, l, Rg8, size >> l, size >> l, 0, Rg, UnsignedByte, null);
        }

        TexParameterPtr(Texture2D, TextureMaxLevel, levels);
        BindTexturePtr(Texture2D, 0);
    }

    /// <summary>Limits the smaller copies a texture samples to levels 0 to <paramref name="level"/>.</summary>
    public static void SetMaxLevel(uint texture, int level)
    {
        BindTexturePtr(Texture2D, texture);
        TexParameterPtr(Texture2D, TextureMaxLevel, level);
        BindTexturePtr(Texture2D, 0);
    }
}
