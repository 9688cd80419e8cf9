/*
 * Tests scene loading, object lookup, application events and the headless host itself. The
 * constructor registers two small scenes whose builders run only when a test loads them: Start
 * holds a persistent object and an ordinary one, Map holds a small tree with one inactive leaf.
 * Probe components write down the hooks they receive, and tests filter that list to the names they
 * care about.
 */
using System.Numerics;
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private Probe? startOnlyProbe;

    public SceneTests()
    {
        // startOnlyProbe is set inside the builder, so it stays null until scene 0 has been
        // loaded.
        host.Runtime.Scenes.Register(0, "Start", _ =>
        {
            var service = new SceneObject("Services");
            service.AddComponent<Probe>();
            // Takes Services out of the fate of its scene; the load test expects it in
            // PersistentScene afterwards.
            SceneObject.DontDestroyOnLoad(service);
            startOnlyProbe = new SceneObject("StartOnly").AddComponent<Probe>();
        });
        host.Runtime.Scenes.Register(1, "Map", _ =>
        {
            var town = new SceneObject("Town");
            var group = new SceneObject("HouseGroup", town);
            new SceneObject("AGroup", group);
            // Kept inactive so that the tests can tell Find, which skips it, from FindChild, which
            // returns it.
            new SceneObject("Hidden", group).SetActive(false);
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void HeldLoadStopsShortUntilAllowedAndPersistentObjectsSurvive()
    {
        var scenes = host.Runtime.Scenes;
        scenes.LoadScene(0);
        var service = SceneObject.Find("Services")!;
        var startOnly = SceneObject.Find("StartOnly")!;
        var op = scenes.LoadSceneAsync(1);
        // Must be set before the first step, or the load could finish before it is held.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;

        // However many frames pass, a held load stays at 0.9 and the old scene remains active.
        host.Step(30);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Start", scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        // Once allowed, a single frame completes the switch and raises Completed exactly once.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.True(startOnly.IsDestroyed);
        // The filter drops the ticks recorded while the scene was alive, leaving one create and
        // one destroy.
        Assert.Equal(["create", "destroy"], startOnlyProbe!.Calls.Where(c => c is "create" or "destroy"));
        Assert.False(service.IsDestroyed);
        Assert.Same(service, SceneObject.Find("Services"));
        Assert.Same(scenes.PersistentScene, service.Scene);
    }

    [Fact]
    public void LoadingAnUnregisteredSceneIsRefused()
    {
        // Only 0 and 1 are registered. The refusal is thrown by the call itself, not reported
        // later through the operation.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Scenes.LoadSceneAsync(7));
    }

    [Theory]
    [InlineData("Town", "Town")]
    [InlineData("AGroup", "AGroup")]
    [InlineData("Town/HouseGroup/AGroup", "AGroup")]
    [InlineData("Town/HouseGroup", "HouseGroup")]
    [InlineData("Town/Nowhere", null)]
    [InlineData("Hidden", null)]
    [InlineData("Town/HouseGroup/Hidden", null)]
    [InlineData("Missing", null)]
    public void LookupByNameAndPathFindsActiveObjects(string query, string? expected)
    {
        // A bare name matches at any depth, as AGroup does two levels down, while a path is
        // followed from the root. Inactive and missing objects both give null.
        host.Runtime.Scenes.LoadScene(1);
        Assert.Equal(expected, SceneObject.Find(query)?.Name);
    }

    [Fact]
    public void FindChildWalksAPathAndSeesInactiveChildren()
    {
        host.Runtime.Scenes.LoadScene(1);
        var town = SceneObject.Find("Town")!;
        Assert.Equal("AGroup", town.FindChild("HouseGroup/AGroup")?.Name);
        Assert.Equal("Hidden", town.FindChild("HouseGroup/Hidden")?.Name);
        // The path is relative to town, and a bare name matches direct children only; AGroup is a
        // grandchild, so it is not found.
        Assert.Null(town.FindChild("AGroup"));
    }

    [Fact]
    public void FocusPauseAndQuitReachActiveComponents()
    {
        var probe = new SceneObject("P").AddComponent<Probe>();
        var asleep = new SceneObject("Q");
        var sleeper = asleep.AddComponent<Probe>();
        asleep.SetActive(false);
        host.Step();

        host.Runtime.SetFocus(false);
        // Repeating the same state must raise no second event, which is why the expected list has
        // a single "focus False"; the double Quit checks the same.
        host.Runtime.SetFocus(false);
        host.Runtime.SetFocus(true);
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.Quit();
        host.Runtime.Quit();

        Assert.Equal(["focus False", "focus True", "paused True", "quit"], probe.Calls.Where(c => c.StartsWith("focus") || c.StartsWith("paused") || c == "quit"));
        // The sleeper's object is inactive, so it hears nothing of the quit.
        Assert.DoesNotContain("quit", sleeper.Calls);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void GamePauseIsAFlagThatLeavesTheFrameLoopRunning()
    {
        var probe = new SceneObject("P").AddComponent<Probe>();
        host.Runtime.GamePaused = true;
        host.Step(3);
        Assert.True(host.Runtime.GamePaused);
        // Three frames still give three ticks: code that should stand still during a pause has to
        // check the flag itself.
        Assert.Equal(3, probe.Calls.Count(c => c == "tick"));
    }

    [Fact]
    public void HeadlessHostAdvancesTheClockByEachFrameAndPostsPointerInput()
    {
        var start = host.Clock.UtcNow;
        var seen = new List<PointerEventKind>();
        // FrameEvents is read inside the Input phase of each frame, so the events are collected
        // while they are current.
        host.Runtime.AddSystem(FramePhase.Input, 0, _ =>
        {
            foreach (var e in host.Runtime.Input.FrameEvents)
            {
                seen.Add(e.Kind);
            }
        });

        // The clock moves by the full 6 × 0.5 = 3 s, but RealTimeSinceStartup gains no more than
        // MaxFrameDelta per frame, so the two differ after long frames.
        host.Step(6, 0.5f);
        Assert.Equal(TimeSpan.FromSeconds(3), host.Clock.UtcNow - start);
        Assert.Equal(6 * FrameTime.MaxFrameDelta, host.Runtime.Time.RealTimeSinceStartup, 3);

        // No Step follows, yet both events are seen, so Click runs the frames it needs. The
        // position stays after the release.
        host.Click(new Vector2(10, 20));
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up], seen);
        Assert.Equal(new Vector2(10, 20), host.Runtime.Input.PointerPosition);
        Assert.False(host.Runtime.Input.IsPointerDown);
    }

    private sealed class Probe : Component
    {
        public readonly List<string> Calls = [];

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void Tick(float dt) => Calls.Add("tick");

        protected internal override void OnDestroyed() => Calls.Add("destroy");

        protected internal override void OnFocusChanged(bool hasFocus) => Calls.Add("focus " + hasFocus);

        protected internal override void OnPaused(bool paused) => Calls.Add("paused " + paused);

        protected internal override void OnQuit() => Calls.Add("quit");
    }
}
