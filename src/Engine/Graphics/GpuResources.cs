namespace Fernhollow.Engine.Graphics;

/// <summary>
/// Whether a graphics context is open (the window host's, between opening and closing its window), and the
/// textures uploaded into it, so the host frees them all before the context goes and nothing frees one after.
/// </summary>
internal static class GpuResources
{
    private static readonly HashSet<TextureAsset> Uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while the window's graphics context is open: only then may GPU objects be made or freed.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Whether the window's own picture was asked for with several samples a pixel (smooth edges): a single-sample
    /// off-screen layer cannot be copied onto it.
    /// </summary>
    public static bool WindowMultisampled { get; private set; }

    public static void Open(bool windowMultisampled = false)
    {
        IsOpen = true;
        WindowMultisampled = windowMultisampled;
    }

    /// <summary>Frees every uploaded texture and the placeholder, then marks the context closed.</summary>
    public static void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        foreach (var t in Uploaded.ToArray())
        {
            t.Free();
        }

        Uploaded.Clear();
        TextureAsset.Placeholder.Unload();
        IsOpen = false;
    }

    internal static void Track(TextureAsset t) => Uploaded.Add(t);

    internal static void Untrack(TextureAsset t) => Uploaded.Remove(t);
}
