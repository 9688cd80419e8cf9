using System.IO.Compression;
using Fernhollow.Framework.Resources;

namespace Fernhollow.Game.Tests.Content;

/// <summary>
/// The game's real asset bundle, packed from src/Game/assets/bundle into a temp streaming-assets folder the way the
/// build packs it, and opened by the real resource service.
/// </summary>
public sealed class ContentBundle : IDisposable
{
    public ContentBundle()
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "android"));
        ZipFile.CreateFromDirectory(SourceFolder, Path.Combine(Folder, ResSvc.resourcesName));
        ResSvc = new ResSvc { initialPath = Folder };
        ResSvc.Init();
    }

    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>The authored tables: src/Game/assets/bundle.</summary>
    public static string SourceFolder => Path.Combine(RepoRoot, "src", "Game", "assets", "bundle");

    public string Folder { get; }

    public ResSvc ResSvc { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Fernhollow.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("no Fernhollow.slnx above " + AppContext.BaseDirectory);
    }
}
