namespace Fernhollow.Engine;

/// <summary>
/// Object templates registered under resource paths ("UIUnit/MissionUnit"). A template is a builder that
/// makes a fresh copy each time it is instantiated.
/// </summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> builders = new(StringComparer.Ordinal);

    public void Register(string path, Func<SceneObject?, SceneObject> builder) => builders[path] = builder;

    public bool Contains(string path) => builders.ContainsKey(path);

    /// <summary>Builds a copy of the template under <paramref name="parent"/>; null (and a log line) for an unknown path.</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        if (!builders.TryGetValue(path, out var build))
        {
            Log.Error($"No template at resource path '{path}'.");
            return null;
        }

        return build(parent);
    }
}
