using System.IO.Compression;
using Fernhollow.Framework.Resources;

namespace Fernhollow.Game.Tests.Content;

/// <summary>
/// The game's real asset bundle, packed from src/Game/assets/bundle into a temp streaming-assets folder the way the
/// build packs it, and opened by the real resource service.
/// </summary>
public sealed class ContentBundle : IDisposable
{
    /// <param name="tables">A folder of tables ("{name}.xml") packed in place of the shipped files of the same names; null packs the shipped ones.</param>
    public ContentBundle(string? tables = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "android"));
        var bundle = Path.Combine(Folder, ResSvc.resourcesName);
        ZipFile.CreateFromDirectory(SourceFolder, bundle);
        if (tables != null)
        {
            using var zip = ZipFile.Open(bundle, ZipArchiveMode.Update);
            foreach (var file in Directory.EnumerateFiles(tables, "*.xml"))
            {
                var name = Path.GetFileName(file);
                zip.GetEntry(name)?.Delete();
                zip.CreateEntryFromFile(file, name);
            }
        }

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
