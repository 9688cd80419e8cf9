using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Bench;

/// <summary>
/// A canvas of 500 widgets (50 panels, each an image with a button, a text and seven icons) laid out from scratch
/// and hit-tested at the pointer, per frame. Target: under 0.3 ms median, no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiBench
{
    public const int Panels = 50;

    private Runtime runtime = null!;
    private Canvas canvas = null!;
    private EventSystem events = null!;
    private Vector2[] points = null!;
    private int frame;

    public static (Runtime Runtime, Canvas Canvas) BuildCanvas()
    {
        var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        var canvas = Ui.CreateCanvas("StaticCanvas");
        for (int p = 0; p < Panels; p++)
        {
            var panel = Ui.CreateImage($"Panel{p}", canvas.SceneObject, new Vector2(200, 150), new Vector2(-430 + ((p % 5) * 215), -840 + ((p / 5) * 170)), Rgba.White);
            var button = Ui.CreateControl<Selectable>("Btn", panel.SceneObject, new Vector2(80, 40), new Vector2(40, -40));
            Ui.CreateText("Label", panel.SceneObject, "InLand_A1 $1.2K", 24, new Vector2(180, 30), new Vector2(0, 50));
            for (int i = 0; i < 7; i++)
            {
                var icon = Ui.CreateImage($"Icon{i}", panel.SceneObject, new Vector2(24, 24), new Vector2(-90 + (i * 30), 0), Rgba.Gray);
                icon.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
            }

            _ = button;
        }

        runtime.Step(1f / 60f);
        return (runtime, canvas);
    }

    [GlobalSetup]
    public void Setup()
    {
        (runtime, canvas) = BuildCanvas();
        events = UiSystem.Of(runtime).EventSystem;
        points = [new(100, 100), new(270, 480), new(400, 800), new(10, 950)];
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>Every rectangle recomputed, then one hit test at the pointer.</summary>
    [Benchmark]
    public bool LayoutAndHitTest()
    {
        canvas.RectTransform.ForceRebuildLayout();
        return events.Raycast(points[frame++ & 3]).IsValid;
    }

    /// <summary>A whole headless frame with a pointer move routed through the event system (layout cached).</summary>
    [Benchmark]
    public void FrameWithPointerMove()
    {
        runtime.Input.PostPointerMove(points[frame++ & 3]);
        runtime.Step(1f / 60f);
    }
}
