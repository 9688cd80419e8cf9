/*
 * Boots a test game into a named developer scene and steps it once, so a test finds the scene
 * ready when the constructor returns. The tap driver and Run advance the same game, and Dispose
 * ends it.
 */
using Fernhollow.DevTest;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.Game.Tests.DevTest;

/// <summary>A test game started as <c>--devtest NAME</c> starts it: the shipped boot, then the developer scene (or the game).</summary>
internal sealed class DevTestRig : IDisposable
{
    public DevTestRig(string name, bool backend = false, bool ads = false)
    {
        Game = new TestGame(new TestGameOptions { Services = false, Backend = backend, Ads = ads });
        Driver = new UiTestDriver(Game.Host.Runtime, dt => Game.Host.Step(1, dt));
        DevTestScenes.Boot(Game.Boot, Game.Host.Runtime, name);
        Game.Step();
    }

    public TestGame Game { get; }

    public UiTestDriver Driver { get; }

    public Runtime Runtime => Game.Host.Runtime;

    /// <summary>
    /// Throws with the type's name when the scene lacks the component, so a test fails here rather
    /// than later on a null.
    /// </summary>
    public T Get<T>()
        where T : Component => Runtime.Scenes.FindFirst<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the scene.");

    public void Run(double seconds) => Game.RunFor(seconds);

    public void Dispose() => Game.Dispose();
}
