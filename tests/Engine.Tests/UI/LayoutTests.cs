using System.Numerics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class LayoutTests
{
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)] // same shape as the reference: no bars
    [InlineData(1000, 960, 0.5f, 230f, 0f)] // wider: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)] // taller: bars above and below
    public void CanvasFitsTheReferenceResolutionAndLetterboxes(int w, int h, float scale, float barX, float barY)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var r = f.Canvas.ScreenRect;
        Assert.Equal(barX, r.X, 2);
        Assert.Equal(barY, r.Y, 2);
        Assert.Equal(1080 * scale, r.Width, 2);
    }

    [Theory]
    [InlineData(CanvasScaleMode.Expand, 540, 960, 0.5f)] // the reference shape: the same as fitting
    [InlineData(CanvasScaleMode.Expand, 960, 600, 0.3125f)] // landscape: the height decides, the canvas grows wide
    [InlineData(CanvasScaleMode.Expand, 540, 1200, 0.5f)] // taller: the width decides, the canvas grows tall
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 540, 960, 0.5f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 960, 600, 0.527046f)] // between 0.889 by width and 0.3125 by height
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 540, 1200, 0.559017f)]
    public void ExpandingCanvasesCoverTheWindowAndEdgeBarsStretchAlongIt(CanvasScaleMode mode, int w, int h, float scale)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = mode;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var r = f.Canvas.ScreenRect;
        Assert.Equal((0f, 0f, w, h), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));

        // A top bar stretched across the top edge, 150 high, and a 200 x 200 button in the bottom-right corner.
        var bar = f.Box("TopBar", Vector2.Zero).RectTransform;
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 150);
        var sr = bar.ScreenRect;
        AssertNear(new Vector2(0, h - (150 * scale)), sr.Min);
        AssertNear(new Vector2(w, h), sr.Max);

        var button = f.Box("Button", new Vector2(200, 200)).RectTransform;
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 0);
        AssertNear(new Vector2(w - (200 * scale), 0), button.ScreenRect.Min);
        AssertNear(new Vector2(w, 200 * scale), button.ScreenRect.Max);

        // Resizing the window follows at once.
        f.Runtime.Screen.Width = h;
        f.Runtime.Screen.Height = w;
        AssertNear(new Vector2(h, w), bar.ScreenRect.Max);
    }

    [Theory]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 540, 960, 0.5f, 1080f, 1920f)] // the reference shape: untouched
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 720, 720, 0.5f, 1440f, 1440f)] // room in both axes: the blend stands
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1080, 2400, 1f, 1080f, 2400f)] // a tall phone: the blend alone would be 966 wide
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1280, 720, 0.6f, 2133.33f, 1200f)] // a wide window: the blend alone would be 1080 high
    [InlineData(CanvasScaleMode.Expand, 1280, 720, 0.375f, 3413.33f, 1920f)] // expanding already keeps the reference
    [InlineData(CanvasScaleMode.Fit, 1280, 720, 0.375f, 1080f, 1920f)] // fitting shows the reference as it is
    public void AMinimumSizeKeepsTheCanvasAtLeastThatLarge(CanvasScaleMode mode, int w, int h, float scale, float width, float height)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = mode;
        f.Canvas.MinimumSize = new Vector2(1080, 1200);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(width, f.Canvas.CanvasSize.X, 1);
        Assert.Equal(height, f.Canvas.CanvasSize.Y, 1);

        // A piece on the bottom edge and one on the top edge keep their distance on the canvas.
        var low = f.Box("Low", new Vector2(200, 300)).RectTransform;
        low.AnchorMin = low.AnchorMax = low.Pivot = new Vector2(0, 0);
        var high = f.Box("High", new Vector2(200, 300)).RectTransform;
        high.AnchorMin = high.AnchorMax = high.Pivot = new Vector2(0, 1);
        Assert.Equal((height - 600) * scale, high.ScreenRect.Y - low.ScreenRect.YMax, 1);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 1f)] // centred child, plain parents
    [InlineData(0f, 1f, 0f, 1f, 30f, 0f, 0f, 1f)] // top-left anchored, from a turned parent
    [InlineData(0f, 0f, 1f, 1f, 0f, -45f, 15f, 2f)] // stretched over its parent, onto a turned, doubled parent
    [InlineData(1f, 0f, 1f, 0.5f, 20f, 70f, -10f, 0.5f)] // anchors on an edge, turned itself, both parents turned
    public void ReparentingKeepsTheScreenRectangle(float minX, float minY, float maxX, float maxY, float fromAngle, float toAngle, float ownAngle, float toScale)
    {
        using var f = new UiFixture();
        var from = f.Box("From", new Vector2(400, 300), new Vector2(-150, 400)).RectTransform;
        from.Transform.LocalEulerAngles = new Vector3(0, 0, fromAngle);
        var to = f.Box("To", new Vector2(300, 500), new Vector2(200, -300)).RectTransform;
        to.Transform.LocalEulerAngles = new Vector3(0, 0, toAngle);
        to.Transform.LocalScale = new Vector3(toScale, toScale, 1);
        to.AnchorMin = to.AnchorMax = new Vector2(0.3f, 0.6f);

        var child = f.Box("Pointer", new Vector2(120, 80), parent: from.SceneObject).RectTransform;
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(0.2f, 0.7f);
        child.AnchoredPosition = new Vector2(30, -20);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, ownAngle);
        Span<Vector2> before = stackalloc Vector2[4];
        child.GetScreenCorners(before);

        child.SceneObject.SetParent(to.SceneObject, keepWorldPosition: true);
        Span<Vector2> after = stackalloc Vector2[4];
        child.GetScreenCorners(after);
        for (int i = 0; i < 4; i++)
        {
            AssertNear(before[i], after[i], 0.05f);
        }

        // Without keeping, the rectangle follows its new parent.
        child.SceneObject.SetParent(from.SceneObject);
        child.GetScreenCorners(after);
        Assert.True(Vector2.Distance(before[0], after[0]) > 1f);
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(-30f, 1f)]
    [InlineData(45f, 2f)]
    [InlineData(180f, 0.5f)]
    public void TextAndImagesTurnAndScaleWithTheirParent(float degrees, float scale)
    {
        using var f = new UiFixture();
        var wheel = f.Box("Wheel", new Vector2(600, 600), new Vector2(50, 100)).RectTransform;
        var picture = f.Box("Prize", new Vector2(120, 80), new Vector2(100, 150), wheel.SceneObject).RectTransform;
        var label = Ui.CreateText("Amount", wheel.SceneObject, "x 250\n金币", 40, new Vector2(200, 100), new Vector2(-80, -120), TextAnchor.UpperLeft);
        var pivot = wheel.Position;
        Span<Vector2> image = stackalloc Vector2[4];
        Span<Vector2> line0 = stackalloc Vector2[4];
        Span<Vector2> line1 = stackalloc Vector2[4];
        picture.GetScreenCorners(image);
        label.GetLineCorners(0, line0);
        label.GetLineCorners(1, line1);
        Vector2[] expected = [.. image.ToArray(), .. line0.ToArray(), .. line1.ToArray()];

        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        wheel.Transform.LocalScale = new Vector3(scale, scale, 1);
        picture.GetScreenCorners(image);
        label.GetLineCorners(0, line0);
        label.GetLineCorners(1, line1);
        Vector2[] actual = [.. image.ToArray(), .. line0.ToArray(), .. line1.ToArray()];

        var turn = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivot);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertNear(Vector2.Transform(expected[i], turn), actual[i], 0.05f);
        }
    }

    [Fact]
    public void AnchoredChildrenFollowAnchorsPivotAndScaledCanvas()
    {
        using var f = new UiFixture();

        // Top-left anchored, pivot top-left, 20 in and 30 down.
        var topLeft = f.Box("TopLeft", new Vector2(200, 100)).RectTransform;
        topLeft.AnchorMin = topLeft.AnchorMax = new Vector2(0, 1);
        topLeft.Pivot = new Vector2(0, 1);
        topLeft.AnchoredPosition = new Vector2(20, -30);
        Span<Vector2> c = stackalloc Vector2[4];
        topLeft.GetScreenCorners(c);
        AssertNear(new Vector2(10, 895), c[0]);
        AssertNear(new Vector2(110, 945), c[2]);
        topLeft.GetCanvasCorners(c);
        AssertNear(new Vector2(-520, 830), c[0]);

        // A stretched panel with insets, and a child anchored to the panel's bottom-right corner.
        var panel = f.Box("Panel", Vector2.Zero).RectTransform;
        panel.Stretch(left: 40, bottom: 100, right: 40, top: 300);
        Assert.Equal(new Vector2(1000, 1520), panel.Size);
        var corner = f.Box("Corner", new Vector2(50, 50), parent: panel.SceneObject).RectTransform;
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 0);
        corner.Pivot = new Vector2(1, 0);
        AssertNear(new Vector2(540 - 20, 50), corner.ScreenRect.Max with { Y = corner.ScreenRect.Y });

        // Half-width child of a stretched axis keeps its share when the parent resizes.
        var half = f.Box("Half", new Vector2(0, 10), parent: panel.SceneObject).RectTransform;
        half.AnchorMin = new Vector2(0, 0.5f);
        half.AnchorMax = new Vector2(0.5f, 0.5f);
        Assert.Equal(500, half.Size.X, 3);
        panel.Stretch(left: 40, bottom: 100, right: 240, top: 300);
        Assert.Equal(400, half.Size.X, 3);
    }

    [Fact]
    public void ScaleAndRotationOfAParentCarryToChildrenAndPointsRoundTrip()
    {
        using var f = new UiFixture();
        var parent = f.Box("Parent", new Vector2(200, 100)).RectTransform;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = f.Box("Child", new Vector2(10, 10), new Vector2(50, 0), parent.SceneObject).RectTransform;

        // Canvas scale 0.5 x parent scale 2: one canvas unit of the child is one pixel.
        AssertNear(new Vector2(270 + 50, 480), child.ScreenCenter);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertNear(new Vector2(270, 480 + 50), child.ScreenCenter);

        var local = child.ScreenToLocalPoint(new Vector2(273, 534));
        AssertNear(new Vector2(273, 534), child.LocalToScreenPoint(local));

        // Placing by a screen point (world-anchored widgets) moves the anchored position.
        child.Position = new Vector2(100, 200);
        AssertNear(new Vector2(100, 200), child.Position);
        Assert.True(child.ContainsScreenPoint(new Vector2(100, 200)));
    }

    [Fact]
    public void LayoutFollowsScreenResizeAndReparenting()
    {
        using var f = new UiFixture();
        var box = f.Box("Box", new Vector2(100, 100));
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = Vector2.One;
        box.RectTransform.Pivot = Vector2.One;
        AssertNear(new Vector2(540, 960), box.RectTransform.ScreenRect.Max);

        f.Runtime.Screen.Width = 1080;
        f.Runtime.Screen.Height = 1920;
        AssertNear(new Vector2(1080, 1920), box.RectTransform.ScreenRect.Max);

        var other = f.Box("Other", new Vector2(400, 400), new Vector2(-200, 0));
        box.SceneObject.SetParent(other.SceneObject);
        AssertNear(new Vector2(540 - 200 + 200, 960 + 200), box.RectTransform.ScreenRect.Max);
    }
}
