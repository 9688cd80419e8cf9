using System.IO.Compression;
using Fernhollow.Framework.Resources;

namespace Fernhollow.Game.Tests.Framework;

/// <summary>A streaming-assets folder in a temp folder whose bundle is packed from the fixture tables.</summary>
public sealed class BundleFixture : IDisposable
{
    public BundleFixture(bool withBundle = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "android"));
        if (withBundle)
        {
            ZipFile.CreateFromDirectory(Path.Combine(AppContext.BaseDirectory, "Framework", "Fixtures"), Path.Combine(Folder, ResSvc.resourcesName));
        }
    }

    public string Folder { get; }

    /// <summary>Starts the resource service on this folder (a bare service, not on a scene object).</summary>
    public ResSvc StartResSvc()
    {
        var svc = new ResSvc { initialPath = Folder };
        svc.Init();
        return svc;
    }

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
}
