/*
 * Shrinks the screen to one pixel, to nothing or to a sliver while a scene with a canvas, text, a
 * grid, a camera and a world label is running. The scene first settles at a normal size, then runs
 * and takes a click at the bad size, and finally returns to the normal one. Layout and camera
 * results must stay finite throughout and no error may be logged, since an infinity or NaN from a
 * division by a zero size would spread through everything computed from it.
 */
using System.Numerics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.Hosts;

[Collection("UI")]
public sealed class TinyScreenTests
{
    [Theory]
    [InlineData(1, 1, CanvasScaleMode.Fit)]
    [InlineData(1, 1, CanvasScaleMode.MatchWidthOrHeight)]
    [InlineData(0, 0, CanvasScaleMode.Expand)] // minimised: the window reports no size at all
    [InlineData(0, 0, CanvasScaleMode.MatchWidthOrHeight)]
    [InlineData(3000, 1, CanvasScaleMode.Expand)]
    public void AWindowShrunkToNothingKeepsTheGameRunning(int width, int height, CanvasScaleMode mode)
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        var canvas = Ui.CreateCanvas("StaticCanvas");
        canvas.ScaleMode = mode;
        var bar = Ui.CreateImage("Bar", canvas.SceneObject, new Vector2(0, 150)).RectTransform;
        // The anchors span the full width along the top edge and the bar adds no width of its own,
        // so its width equals the canvas width. That is why 540 is expected at the end.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        var label = Ui.CreateText("Money", bar.SceneObject, "金币 1.25万亿", 48, new Vector2(400, 100));
        var grid = Ui.CreateRect("Grid", canvas.SceneObject, new Vector2(600, 0)).SceneObject.AddComponent<GridList>();
        for (int i = 0; i < 4; i++)
        {
            Ui.CreateImage($"Cell{i}", grid.SceneObject, new Vector2(10, 10));
        }

        var eye = new SceneObject("CamPoint") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 30, -30);
        eye.Transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Camera>();
        var sign = new SceneObject("Sign").AddComponent<WorldLabel>();
        sign.Text = "$12.5K";
        host.Step(3);

        // Capturing starts only after the normal-size steps, so an error counted below comes from
        // the shrunken screen.
        using var log = new LogCapture();
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        host.Step(5);
        host.Click(new Vector2(0, 0));
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
        // The scale must also stay above zero, because sizes divided by a zero scale would not be
        // finite.
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0f);
        Assert.True(float.IsFinite(bar.ScreenRect.Width) && float.IsFinite(label.RectTransform.Position.X));
        Assert.True(float.IsFinite(camera.WorldToScreenPoint(Vector3.Zero).X));
        Assert.True(float.IsFinite(sign.ScaledFontSize(camera)));
        Assert.True(float.IsFinite(camera.ScreenPointToRay(new Vector2(0, 0)).Direction.Y));

        // Back to a real size, everything is where it belongs again.
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        host.Step();
        Assert.Equal(540f, bar.ScreenRect.Width, 1);
    }
}
