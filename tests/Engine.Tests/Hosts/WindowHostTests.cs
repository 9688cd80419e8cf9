/*
 * Covers the parts of the window host that need no open window: turning window coordinates into
 * screen coordinates, the failure path without a display, and the default options.
 */
using System.Numerics;
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Engine.Tests.Hosts;

public sealed class WindowHostTests
{
    [Theory]
    [InlineData(0, 0, 960, 0, 960)]
    [InlineData(0, 960, 960, 0, 0)]
    [InlineData(270, 100, 960, 270, 860)]
    [InlineData(10, 5, 480, 10, 475)]
    public void WindowPixelsBecomeScreenPixelsWithYUp(float x, float y, int height, float expectedX, float expectedY)
    {
        // Only y changes, as height minus y: 960 - 100 = 860. The top edge, y = 0, maps to the
        // full height and not to height - 1.
        Assert.Equal(new Vector2(expectedX, expectedY), WindowHost.WindowToScreen(new Vector2(x, y), height));
    }

    [Fact]
    public void WithoutADisplayTheWindowIsNotOpenedAndTheHostSaysWhyAndReturnsOne()
    {
        // The two display variables decide this only on Linux; elsewhere the test returns early
        // and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting a variable to null removes it. Both have to go, since either could name a
            // display. They belong to the whole process, so the finally block puts them back even
            // when an assertion fails.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            using var runtime = new Runtime(new ManualClock());
            using var log = new LogCapture();
            Assert.Equal(1, new WindowHost().Run(runtime, new WindowOptions()));
            Assert.Equal(1, log.Count(LogLevel.Error, "No display to open the window on (DISPLAY is not set)"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void DefaultWindowIsPortraitAndResizable()
    {
        var o = new WindowOptions();
        Assert.Equal((540, 960, 60, 60, 60, true), (o.Width, o.Height, o.Pacing.ActiveFps, o.Pacing.IdleFps, o.Pacing.UnfocusedFps, o.Resizable));
    }
}
