using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fernhollow.Engine.Platform;

/// <summary>
/// Key-value preferences kept in a JSON file. Each key holds one int, float or string; reading a key as another type
/// gives the default. Every change is written at once, atomically: the new content goes to a temporary file that is
/// flushed to disk and then renamed over the old one, so a crash leaves either the old or the new file, never half.
///
/// A missing file starts empty. A corrupt file is logged once, kept aside as "prefs.json.corrupt" and replaced by an
/// empty set. A folder that cannot be written keeps the values in memory and logs once.
/// </summary>
public sealed class Prefs
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool writeFailureLogged;

    /// <summary>Opens (or starts) the preferences stored at <paramref name="path"/>.</summary>
    public Prefs(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    public int GetInt(string key, int def = 0)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : def;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public float GetFloat(string key, float def = 0f)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : def;
        }
    }

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public string GetString(string key, string def = "")
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : def;
        }
    }

    public void SetString(string key, string value) =>
        Set(key, new Entry(Kind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key))
            {
                Write();
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Write();
        }
    }

    /// <summary>Writes the file now (changes are already written as they happen; this retries a failed write).</summary>
    public void Save()
    {
        lock (gate)
        {
            Write();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == entry)
            {
                return;
            }

            values[key] = entry;
            Write();
        }
    }

    private void Load()
    {
        // A temporary file left by a write that never reached its rename: the main file is still the last good one,
        // unless it is missing or unreadable, in which case a complete temporary file is the best we have.
        bool existed = File.Exists(FilePath);
        if (existed)
        {
            OwnerOnly.Narrow(FilePath);
        }

        bool loaded = TryLoad(FilePath, logCorrupt: true);
        if (!loaded && File.Exists(TempPath) && TryLoad(TempPath, logCorrupt: false))
        {
            Log.Warn($"Preferences restored from an unfinished save ({TempPath}).");
            loaded = true;
            Write();
        }
        else if (!existed)
        {
            Log.Info($"No preferences file yet at {FilePath}; starting with empty preferences.");
        }

        TryDelete(TempPath);
    }

    private bool TryLoad(string path, bool logCorrupt)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            Parse(bytes);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            values.Clear();
            if (logCorrupt)
            {
                string aside = path + ".corrupt";
                Log.Warn($"Preferences file {path} is damaged ({e.Message}); starting with empty preferences, the old file is kept as {aside}.");
                try
                {
                    File.Move(path, aside, overwrite: true);
                }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    // Left in place; the next good write replaces it.
                }
            }

            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            if (logCorrupt)
            {
                Log.Warn($"Preferences file {path} cannot be read ({e.Message}); starting with empty preferences.");
            }

            return false;
        }
    }

    private void Parse(byte[] bytes)
    {
        values.Clear();
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no \"values\" object");
        }

        foreach (var p in map.EnumerateObject())
        {
            var v = p.Value;
            string type = v.GetProperty("type").GetString() ?? string.Empty;
            var value = v.GetProperty("value");
            values[p.Name] = type switch
            {
                "int" => new Entry(Kind.Int, value.GetInt32(), 0f, null),
                "float" => new Entry(Kind.Float, 0, value.ValueKind == JsonValueKind.String ? ParseSpecialFloat(value.GetString()) : value.GetSingle(), null),
                "string" => new Entry(Kind.String, 0, 0f, value.GetString() ?? string.Empty),
                _ => throw new FormatException($"unknown type \"{type}\" of key \"{p.Name}\""),
            };
        }
    }

    private static float ParseSpecialFloat(string? text) =>
        float.Parse(text ?? throw new FormatException("empty float"), NumberStyles.Float, CultureInfo.InvariantCulture);

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.Float))
                        {
                            w.WriteNumber("value", e.Float);
                        }
                        else
                        {
                            w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private void Write()
    {
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, OwnerOnly.CreateOptions(FileMode.Create, FileAccess.Write)))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            OwnerOnly.Narrow(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Error($"Preferences cannot be saved to {FilePath} ({e.Message}); they are kept in memory for this run.");
            }

            TryDelete(TempPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: a stale temporary file is ignored at the next start.
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    /// <summary>A readable dump for logs and tests.</summary>
    public override string ToString()
    {
        lock (gate)
        {
            return Encoding.UTF8.GetString(Serialize());
        }
    }
}
