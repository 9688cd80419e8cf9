namespace Fernhollow.Engine;

/// <summary>
/// Object templates registered under resource paths ("UIUnit/MissionUnit"). A template is a builder that
/// makes a fresh copy each time it is instantiated. A failing builder or an unknown path gives null and a log
/// line (an unknown path is reported once), never an exception to the caller.
/// </summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for <paramref name="path"/>.</summary>
    public void Register(string path, Func<SceneObject?, SceneObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(builder);
        builders[path] = builder;
        reported.Remove(path);
    }

    public bool Contains(string path) => !string.IsNullOrEmpty(path) && builders.ContainsKey(path);

    /// <summary>
    /// Builds a copy of the template under <paramref name="parent"/> (a builder that leaves it elsewhere is moved
    /// there, keeping its local values); null, with a log line, for an unknown path or a failing builder.
    /// </summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        if (string.IsNullOrEmpty(path) || !builders.TryGetValue(path, out var build))
        {
            if (reported.Add(path ?? string.Empty))
            {
                Log.Error($"No template at resource path '{path}'.");
            }

            return null;
        }

        SceneObject? made;
        try
        {
            made = build(parent);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building template '{path}'");
            return null;
        }

        if (made == null)
        {
            Log.Error($"Template '{path}' built nothing.");
            return null;
        }

        if (parent != null && made.Parent != parent && !made.IsDestroyed)
        {
            made.SetParent(parent);
        }

        return made;
    }
}
