using System.IO.Compression;
using System.Text;

namespace Fernhollow.Framework.Resources;

/// <summary>
/// The game's one asset bundle: a zip archive packed at build time from assets/bundle. Its text assets are
/// addressed by file name without extension ("i18nAppStrings" is "i18nAppStrings.xml"), also when in a sub-folder.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, string> texts;

    private AssetBundle(Dictionary<string, string> texts) => this.texts = texts;

    /// <summary>Names of the text assets.</summary>
    public IReadOnlyCollection<string> Names => texts.Keys;

    /// <summary>Reads the archive at <paramref name="path"/>; null when it is missing or not an archive.</summary>
    public static AssetBundle? LoadFromFile(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path))
        {
            error = "no file at " + path;
            return null;
        }

        try
        {
            using var zip = ZipFile.OpenRead(path);
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/') || entry.Name.StartsWith('.'))
                {
                    continue;
                }

                using var stream = entry.Open();
                using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                texts.TryAdd(Path.GetFileNameWithoutExtension(entry.Name), reader.ReadToEnd());
            }

            return new AssetBundle(texts);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>A bundle made from texts in memory (tools and tests).</summary>
    public static AssetBundle FromTexts(IReadOnlyDictionary<string, string> texts) => new(new Dictionary<string, string>(texts, StringComparer.Ordinal));

    /// <summary>The text asset <paramref name="name"/>, or null when the bundle has none.</summary>
    public string? LoadTextAsset(string name) => texts.TryGetValue(name, out var text) ? text : null;
}
