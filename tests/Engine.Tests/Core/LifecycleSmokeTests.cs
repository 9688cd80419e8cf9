/*
 * Runs one component through its whole life on a bare Runtime and compares the recorded hook names
 * with the expected order. A routine runs alongside to show when its steps happen.
 */
using System.Collections;

namespace Fernhollow.Engine.Tests.Core;

public sealed class LifecycleSmokeTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = [];

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnEnabled() => Calls.Add("enable");

        protected internal override void OnStart() => Calls.Add("start");

        protected internal override void Tick(float dt) => Calls.Add("tick");

        protected internal override void OnDisabled() => Calls.Add("disable");

        protected internal override void OnDestroyed() => Calls.Add("destroy");
    }

    [Fact]
    public void HooksRunInOrderAndRoutinesWait()
    {
        using var rt = new Runtime(new ManualClock());
        var obj = new SceneObject("A");
        var p = obj.AddComponent<Probe>();
        int steps = 0;
        IEnumerator Body()
        {
            steps++;
            yield return Wait.Seconds(0.05f);
            steps++;
        }

        // Run executes the body up to its first yield at once, so steps is 1 before any frame.
        p.Run(Body());
        Assert.Equal(1, steps);
        rt.Step(0.02f);
        Assert.Equal(1, steps);
        rt.Step(0.02f);
        // Two frames give 0.04 s, less than the 0.05 s wait; the third brings 0.06 s and resumes
        // the body.
        rt.Step(0.02f);
        Assert.Equal(2, steps);
        // Deactivating first puts "disable" before "destroy" and keeps the last step from adding a
        // fourth tick.
        obj.SetActive(false);
        SceneObject.Destroy(obj);
        rt.Step(0.02f);
        Assert.Equal(["create", "enable", "start", "tick", "tick", "tick", "disable", "destroy"], p.Calls);
    }
}
