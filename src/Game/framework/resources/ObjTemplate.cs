using Fernhollow.Engine;

namespace Fernhollow.Framework.Resources;

/// <summary>An object template of the resource folder, ready to be instantiated.</summary>
public sealed class ObjTemplate
{
    private readonly Templates templates;

    internal ObjTemplate(Templates templates, string path)
    {
        this.templates = templates;
        Path = path;
    }

    /// <summary>The resource path, e.g. "UIUnit/YieldUnit".</summary>
    public string Path { get; }

    /// <summary>A fresh copy of the template under <paramref name="parent"/>.</summary>
    public SceneObject? Instantiate(SceneObject? parent = null) => templates.Instantiate(Path, parent);
}
