using Fernhollow.Engine;

namespace Fernhollow.DevTest;

/// <summary>An object that outlives scene loads and keeps the <see cref="UITest"/> it was given.</summary>
public sealed class Dest : Component
{
    public UITest? uit;

    public void Init(UITest uit)
    {
        this.uit = uit;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
