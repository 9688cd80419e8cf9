using Fernhollow.Engine;

namespace Fernhollow.Scenes;

/// <summary>The game's scenes by build index: 0 start, 1 to 3 the maps, 4 the account transition.</summary>
public static class StartupScenes
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(StartScene.BuildIndex, "Start", StartScene.Build);
        runtime.Scenes.Register(1, "InLand", MapScene.Build);
        runtime.Scenes.Register(2, "SeaSide", MapScene.Build);
        runtime.Scenes.Register(3, "City", MapScene.Build);
        runtime.Scenes.Register(TransitionScene.BuildIndex, "Transition", TransitionScene.Build);
    }
}
