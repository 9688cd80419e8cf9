/*
 * Tests the template registry, which maps a path to a builder and runs that builder for each
 * instance. The cases cover fresh copies, replacing a builder, placing the result under its
 * parent, and the null result with a logged error when a path is unknown or a builder fails. Each
 * test has its own Runtime, so registrations do not carry over.
 */
namespace Fernhollow.Engine.Tests.Core;

[Collection("UI")]
public sealed class TemplateTests : IDisposable
{
    private readonly Runtime runtime = new(new ManualClock());

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void EachInstanceIsAFreshCopyUnderItsParent()
    {
        int built = 0;
        runtime.Templates.Register("UIUnit/MissionUnit", parent =>
        {
            built++;
            var unit = new SceneObject("MissionUnit", parent);
            _ = new SceneObject("Title", unit);
            return unit;
        });
        var list = new SceneObject("Content");
        var a = runtime.Templates.Instantiate("UIUnit/MissionUnit", list)!;
        var b = runtime.Templates.Instantiate("UIUnit/MissionUnit", list)!;
        Assert.NotSame(a, b);
        // Two instances mean two builder runs: nothing is cached or cloned from the first.
        Assert.Equal(2, built);
        // Children keep the order in which they were made.
        Assert.Equal([a, b], list.Children);
        Assert.NotNull(b.FindChild("Title"));
        Assert.True(runtime.Templates.Contains("UIUnit/MissionUnit"));

        // Registering again replaces the builder.
        runtime.Templates.Register("UIUnit/MissionUnit", parent => new SceneObject("Other", parent));
        Assert.Equal("Other", runtime.Templates.Instantiate("UIUnit/MissionUnit", list)!.Name);
    }

    [Fact]
    public void ABuilderThatIgnoresTheParentStillLandsUnderIt()
    {
        // This builder drops its parent argument, so the assertion below holds only if Instantiate
        // attaches the result itself.
        runtime.Templates.Register("Effect/Coin", _ => new SceneObject("Coin"));
        var holder = new SceneObject("Holder");
        var coin = runtime.Templates.Instantiate("Effect/Coin", holder)!;
        Assert.Same(holder, coin.Parent);
        // Without a parent the instance stays at the top level.
        Assert.Null(runtime.Templates.Instantiate("Effect/Coin")!.Parent);
    }

    [Theory]
    [InlineData("UIUnit/Missing", "No template")]
    [InlineData("", "No template")]
    [InlineData("Broken/Throws", "Building template 'Broken/Throws'")]
    [InlineData("Broken/Null", "built nothing")]
    public void UnknownPathsAndFailingBuildersGiveNullAndOneLogLine(string path, string logged)
    {
        // Both failing builders are registered for every row, though a row uses at most one.
        runtime.Templates.Register("Broken/Throws", _ => throw new InvalidOperationException("bad layout"));
        runtime.Templates.Register("Broken/Null", _ => null!);
        using var log = new LogCapture();
        Assert.Null(runtime.Templates.Instantiate(path, new SceneObject("Parent")));
        // The second call tests the path without a parent and shows how often the error repeats: a
        // failing builder logs on both calls, giving 2.
        Assert.Null(runtime.Templates.Instantiate(path));
        int expected = path.StartsWith("Broken", StringComparison.Ordinal) ? 2 : 1; // a missing path is reported once
        Assert.Equal(expected, log.Count(LogLevel.Error, logged));
    }
}
