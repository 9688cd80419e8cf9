/*
 * Checks which UI object a screen point hits. Raycast gives the topmost hit and RaycastAll fills a
 * list from front to back. The tests change sibling order, canvas order, groups, masks and hit
 * shapes, then ask again. No Step runs in between, so a change has to show in the very next
 * Raycast.
 */
using System.Numerics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

/// <summary>
/// Ui.CreateCanvas takes no fixture, yet the fixture's Events find the new canvas, so the tests
/// share state through Ui. Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("UI")]
public sealed class RaycastTests
{
    /// <summary>
    /// The middle of the 540 x 960 screen, where a box made without a position lies.
    /// </summary>
    private static readonly Vector2 Center = new(270, 480);

    [Fact]
    public void TopMostIsLaterSiblingChildThenHigherCanvas()
    {
        using var f = new UiFixture();
        var back = f.Box("Back", new Vector2(400, 400));
        var front = f.Box("Front", new Vector2(400, 400));
        Assert.Equal("Front", f.Events.Raycast(Center).Object.Name);

        var child = f.Box("Child", new Vector2(50, 50), parent: back.SceneObject);
        // Moving Back lifts its child along with it, over Front.
        back.SceneObject.SetAsLastSibling();
        Assert.Equal("Child", f.Events.Raycast(Center).Object.Name);

        // A canvas made earlier but sorted higher wins over the later one.
        var top = Ui.CreateCanvas("Top", sortOrder: 10);
        Ui.CreateImage("Popup", top.SceneObject, new Vector2(100, 100));
        var under = Ui.CreateCanvas("Under", sortOrder: 5);
        Ui.CreateImage("Hud", under.SceneObject, new Vector2(100, 100));
        Assert.Equal("Popup", f.Events.Raycast(Center).Object.Name);
        top.SortOrder = 0;
        Assert.Equal("Hud", f.Events.Raycast(Center).Object.Name);

        var all = new List<RaycastResult>();
        f.Events.RaycastAll(Center, all);
        // Canvas order counts before anything inside a canvas: Under at 5, then Top, now at 0,
        // then the fixture's own boxes with a child ahead of its parent.
        Assert.Equal(["Hud", "Popup", "Child", "Back", "Front"], all.Select(h => h.Object.Name));
        Assert.Equal("Under", f.UiCanvasName(all[0]));
        _ = front;
        _ = child;
    }

    [Fact]
    public void GroupsThatDoNotBlockInactiveObjectsAndNonTargetsLetTapsThrough()
    {
        using var f = new UiFixture();
        f.Box("Behind", new Vector2(400, 400));
        var panel = f.Box("Panel", new Vector2(400, 400));
        var button = f.Box("Button", new Vector2(100, 100), parent: panel.SceneObject);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        Assert.Equal("Button", f.Events.Raycast(Center).Object.Name);

        // Not interactable still blocks (the panel swallows the tap); not blocking lets it through.
        group.Interactable = false;
        Assert.Equal("Button", f.Events.Raycast(Center).Object.Name);
        group.BlocksRaycasts = false;
        Assert.Equal("Behind", f.Events.Raycast(Center).Object.Name);

        // A child group that ignores its parents blocks again.
        var own = button.SceneObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Equal("Button", f.Events.Raycast(Center).Object.Name);
        // Puts the button back under the panel's group, so that the next result depends on
        // RaycastTarget and not on this group.
        own.IgnoreParentGroups = false;

        group.BlocksRaycasts = true;
        button.RaycastTarget = false;
        Assert.Equal("Panel", f.Events.Raycast(Center).Object.Name);
        panel.SceneObject.SetActive(false);
        Assert.Equal("Behind", f.Events.Raycast(Center).Object.Name);
        Assert.True(f.Events.IsPointerOverUI(Center));
        Assert.False(f.Events.IsPointerOverUI(new Vector2(5, 5)));
    }

    /// <summary>
    /// At scale 0.5 the viewport reaches 50 pixels above the centre and the row spans 15 to 65, so
    /// 30 hits its visible part and 60 only the part cut off.
    /// </summary>
    [Fact]
    public void MasksClipAndPolygonsShapeTheHitArea()
    {
        using var f = new UiFixture();
        var viewport = f.Box("Viewport", new Vector2(200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        f.Box("Row", new Vector2(200, 100), new Vector2(0, 80), viewport.SceneObject);

        // The row sticks out above the viewport: the part outside is not hit.
        Assert.Equal("Row", f.Events.Raycast(Center + new Vector2(0, 30)).Object.Name);
        Assert.False(f.Events.Raycast(Center + new Vector2(0, 60)).IsValid);

        // A triangle button: the lower-right half of its square takes taps, the upper-left corner passes through.
        var tri = f.Box("Tri", new Vector2(200, 200), new Vector2(0, -700));
        // The points are canvas units from the box's centre. The screen offset (30, -20) becomes
        // (60, -40), below the diagonal and inside; (-30, 20) becomes (-60, 40), above it and
        // outside.
        tri.SceneObject.AddComponent<PolygonHitShape>().Points = [new(-100, -100), new(100, -100), new(100, 100)];
        var triCenter = tri.RectTransform.ScreenCenter;
        Assert.Equal("Tri", f.Events.Raycast(triCenter + new Vector2(30, -20)).Object.Name);
        Assert.False(f.Events.Raycast(triCenter + new Vector2(-30, 20)).IsValid);
    }
}

internal static class RaycastTestExtensions
{
    public static string UiCanvasName(this UiFixture f, RaycastResult r) => r.Canvas.Name;
}
