/*
 * Exercises the layout lists, scroll view, toggles, dropdown, text wrapping and value clamping on
 * a UiFixture. MakeList builds the scrolling list that several tests share. Layout runs at once
 * through Rebuild or MoveChild, while hiding a child, pointer input and wheel input show their
 * effect after a stepped frame, so tests step before checking those. Expected sizes and positions
 * are written as sums of padding, cells and gaps in canvas units.
 */
using System.Numerics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class WidgetTests
{
    /// <summary>A 400x300 viewport (200x150 pixels) with a list of ten 100-unit rows.</summary>
    private static (ScrollView Scroll, RectTransform Content, VerticalList List) MakeList(UiFixture f, int rows = 10)
    {
        var view = f.Box("Scroll", new Vector2(400, 300));
        view.SceneObject.AddComponent<RectMask>();
        // The content hangs from the viewport's top edge, is as wide as the viewport and has its
        // pivot at the top. So an anchored Y of 0 means scrolled to the top, and a larger Y moves
        // the content up to show lower rows.
        var content = Ui.CreateRect("Content", view.SceneObject, new Vector2(0, 0));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.SceneObject.AddComponent<VerticalList>();
        list.Spacing = 10;
        list.PaddingTop = 5;
        for (int i = 0; i < rows; i++)
        {
            // Rows are made with zero width because the list stretches them to the content's
            // width, 400 here.
            f.Box($"Row{i}", new Vector2(0, 100), parent: content.SceneObject);
        }

        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        // Laying out now gives callers final sizes without a frame. Ten rows come to 5 + 10 * 100
        // + 9 * 10 = 1095 high.
        list.Rebuild();
        return (scroll, content, list);
    }

    [Fact]
    public void VerticalListStacksChildrenFitsItsHeightAndFollowsSiblingOrder()
    {
        using var f = new UiFixture();
        var (_, content, list) = MakeList(f, rows: 3);
        // Top padding, three rows of 100 and two gaps of 10 make 325; no gap follows the last row.
        Assert.Equal(5 + 300 + 20, content.Size.Y, 3);
        var row0 = content.SceneObject.GetChild(0).GetComponent<RectTransform>()!;
        var row2 = content.SceneObject.GetChild(2).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, -5), row0.AnchoredPosition);
        Assert.Equal(400, row0.Size.X, 3);

        // Moving a child lays the list out at once. Row 2 takes the top place at -5, and row 0
        // drops below it to -(5 + 100 + 10) = -115.
        list.MoveChild(row2.SceneObject, 0);
        Assert.Equal(new Vector2(0, -5), row2.AnchoredPosition);
        Assert.Equal(new Vector2(0, -115), row0.AnchoredPosition);

        // A hidden row leaves no gap after the next frame's layout.
        row0.SceneObject.SetActive(false);
        f.Step();
        Assert.Equal(5 + 200 + 10, content.Size.Y, 3);
    }

    /// <summary>
    /// Columns of 0 lets the width decide. At 460 the room inside the padding is 420, and n cells
    /// need n * 110 - 10. At 1000 there is room for 8 columns, and the count stays 8 although there
    /// are only 7 cells.
    /// </summary>
    [Theory]
    [InlineData(0, 460, 3)] // as many as fit inside the padding: 3 cells and 2 gaps are 320, 4 would be 430 > 420
    [InlineData(2, 460, 2)] // a fixed count
    [InlineData(0, 1000, 8)] // more room than cells: one row
    public void GridPlacesCellsRowByRowAndFitsItsHeight(int columns, float width, int expectedColumns)
    {
        using var f = new UiFixture();
        var grid = Ui.CreateRect("Grid", f.Canvas.SceneObject, new Vector2(width, 0));
        grid.Pivot = new Vector2(0.5f, 1);
        var layout = grid.SceneObject.AddComponent<GridList>();
        layout.CellSize = new Vector2(100, 80);
        layout.Spacing = new Vector2(10, 20);
        layout.PaddingLeft = layout.PaddingRight = 20;
        layout.PaddingTop = 5;
        layout.Columns = columns;
        for (int i = 0; i < 7; i++)
        {
            f.Box($"Cell{i}", new Vector2(10, 10), parent: grid.SceneObject);
        }

        layout.Rebuild();
        // Integer division rounded up: 7 cells in 3 columns give (7 + 2) / 3 = 3 rows, so the
        // height is 5 + 240 + 40 = 285.
        int rows = (7 + expectedColumns - 1) / expectedColumns;
        Assert.Equal(expectedColumns, layout.ColumnCount);
        Assert.Equal(5 + (rows * 80) + ((rows - 1) * 20), grid.Size.Y, 3);
        var last = grid.SceneObject.GetChild(6).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(100, 80), last.Size);
        // The remainder is taken before the multiplication, so 6 % 3 * 110 is 0. Cell 6 in 3
        // columns is at column 0, row 2, or (20, -205); in 8 columns it is at column 6, row 0, or
        // (680, -5). The steps 110 and 100 are cell plus spacing.
        Assert.Equal(new Vector2(20 + (6 % expectedColumns * 110), -(5 + (6 / expectedColumns * 100))), last.AnchoredPosition);
    }

    [Fact]
    public void HorizontalListLinesChildrenUpAndFitsItsWidth()
    {
        using var f = new UiFixture();
        var row = Ui.CreateRect("Tabs", f.Canvas.SceneObject, new Vector2(0, 120));
        var list = row.SceneObject.AddComponent<HorizontalList>();
        list.Spacing = 10;
        list.PaddingLeft = 15;
        list.PaddingTop = list.PaddingBottom = 10;
        var tabs = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            tabs[i] = f.Box($"Tab{i}", new Vector2(100 + (i * 50), 0), parent: row.SceneObject).RectTransform;
        }

        list.Rebuild();
        // Left padding, the three widths and two gaps make 485; the right padding was left unset
        // and adds nothing.
        Assert.Equal(15 + 100 + 150 + 200 + 20, row.Size.X, 3);
        Assert.Equal(new Vector2(15 + 100 + 10, 0), tabs[1].AnchoredPosition);
        Assert.Equal(100, tabs[2].Size.Y, 3); // stretched to the height inside the padding

        tabs[0].SceneObject.SetActive(false);
        // Hiding the first tab needs a frame to take effect; then the second starts at the left
        // padding.
        f.Step();
        Assert.Equal(new Vector2(15, 0), tabs[1].AnchoredPosition);
    }

    [Fact]
    public void ScrollViewDragsGlidesAndClampsAtBothEnds()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = MakeList(f);
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Pulling down at the top does nothing: the content stays put.
        f.Driver.Drag(scroll.SceneObject, new Vector2(0, -100), steps: 5);
        f.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // A flick upwards keeps gliding after release, then stops.
        f.Driver.Drag(scroll.SceneObject, new Vector2(0, 60), steps: 3);
        // Taken right after release, so further movement in the next five frames can only come
        // from the glide.
        float atRelease = content.AnchoredPosition.Y;
        f.Step(5);
        Assert.True(content.AnchoredPosition.Y > atRelease);
        f.Step(300);
        // The comparison is exact, so the glide has to end at zero velocity, not merely become
        // very slow.
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // A long drag up ends at the bottom: content (1095) minus viewport (300).
        f.Driver.Drag(scroll.SceneObject, new Vector2(0, 900), steps: 10);
        f.Step(120);
        Assert.Equal(1095 - 300, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Removing rows makes the list shorter than the viewport: it snaps back to the top.
        for (int i = content.SceneObject.ChildCount - 1; i >= 1; i--)
        {
            // Hidden rows drop out of the layout. One row is left, so the content is 5 + 100 = 105
            // high in a viewport of 300.
            content.SceneObject.GetChild(i).SetActive(false);
        }

        f.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // With the content shorter than the viewport there is nothing to scroll, so asking for the
        // middle must leave it at the top.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void WheelScrollsByItsSensitivityAndStaysClamped()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = MakeList(f);
        var at = UiTestDriver.CenterOf(scroll.SceneObject);
        // A negative wheel value moves towards the bottom, by the sensitivity for each unit. The
        // later +50 goes far past the top and must stop at 0.
        f.Runtime.Input.PostWheel(at, -2f);
        f.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        f.Runtime.Input.PostWheel(at, 50f);
        f.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // Setting the normalized position moves the content at once, with no frame in between.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1095 - 300, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TapOnARowInsideTheListStillClicks()
    {
        using var f = new UiFixture();
        var (_, content, _) = MakeList(f);
        // Row 1 spans 115 to 215 below the content's top, wholly inside the 300-high viewport. The
        // probe would also log drag events, so the exact log shows that the tap was not taken for
        // a scroll.
        var probe = content.SceneObject.GetChild(1).AddComponent<EventProbe>();
        f.Driver.Tap(probe.SceneObject);
        Assert.Equal("down,up,click", probe.Presses);
    }

    [Fact]
    public void ToggleFlipsGroupsAreExclusiveAndDropdownChooses()
    {
        using var f = new UiFixture();
        var group = f.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = Ui.CreateControl<Toggle>("A", f.Canvas.SceneObject, new Vector2(100, 100), new Vector2(-300, 0));
        var b = Ui.CreateControl<Toggle>("B", f.Canvas.SceneObject, new Vector2(100, 100), new Vector2(300, 0));
        var changes = new List<string>();
        a.OnValueChanged = v => changes.Add($"a{v}");
        b.OnValueChanged = v => changes.Add($"b{v}");
        a.Group = group;
        b.Group = group;
        f.Driver.Tap(a.SceneObject);
        f.Driver.Tap(b.SceneObject);
        f.Driver.Tap(b.SceneObject); // the one that is on stays on
        // The order matters: choosing b first turns a off, then reports b on. The third tap
        // reports nothing, because it may not leave the group empty.
        Assert.Equal(["aTrue", "aFalse", "bTrue"], changes);

        var dd = Ui.CreateControl<Dropdown>("Language", f.Canvas.SceneObject, new Vector2(400, 90), new Vector2(0, 600));
        dd.Options.AddRange(["简体中文", "繁體中文", "English"]);
        dd.CaptionText = Ui.CreateText("Label", dd.SceneObject, "", 40, new Vector2(400, 90));
        int chosen = -1;
        dd.OnValueChanged = v => chosen = v;
        // The caption is filled in during a frame; it shows option 0, the starting value.
        f.Step();
        Assert.Equal("简体中文", dd.CaptionText.Value);

        f.Driver.Tap(dd.SceneObject);
        Assert.True(dd.IsExpanded);
        // List entries are objects named by index and text, and the index counts from 0, so the
        // third option is item 2.
        f.Driver.Tap(f.Driver.Get("Item 2: English"));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, chosen);
        Assert.Equal("English", dd.CaptionText.Value);

        // A tap outside the open list closes it without a change.
        f.Driver.Tap(dd.SceneObject);
        // The pointer events are posted directly because the tap has to land on a bare point near
        // a screen corner, not on a named object.
        f.Runtime.Input.PostPointerDown(new Vector2(20, 20));
        f.Runtime.Input.PostPointerUp(new Vector2(20, 20));
        f.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }

    [Fact]
    public void TextWrapsAtSpacesAndBetweenCjkCharacters()
    {
        using var f = new UiFixture();
        var text = Ui.CreateText("T", f.Canvas.SceneObject, "InLand_A1 $1.2K 金幣 金币", 40, new Vector2(300, 200));
        var lines = text.Lines.Select(l => l.Content).ToList();
        Assert.True(lines.Count >= 2);
        Assert.All(text.Lines, l => Assert.True(l.Width <= 300.01f));
        // Spaces at a line break are dropped, so spaces are removed from both sides; the other
        // characters must all survive, in order.
        Assert.Equal("InLand_A1$1.2K金幣金币", string.Concat(lines).Replace(" ", ""));
        Assert.StartsWith("InLand_A1", lines[0]);

        text.Wrap = false;
        Assert.Single(text.Lines);
        text.Value = "金金金金金金金金金金";
        text.Wrap = true;
        // At size 40 each of these characters is 40 wide: seven take 280, and an eighth would make
        // 320, over the limit of 300.
        Assert.Equal(["金金金金金金金", "金金金"], text.Lines.Select(l => l.Content));
        Assert.Equal(2 * text.LineHeight, text.PreferredHeight, 3);
    }

    [Fact]
    public void ImageFillAndCanvasGroupValuesStayInRange()
    {
        using var f = new UiFixture();
        var img = f.Box("Bar", new Vector2(100, 10));
        img.Type = ImageType.Filled;
        img.FillAmount = 1.5f;
        Assert.Equal(1f, img.FillAmount);
        // NaN needs its own case, since an ordinary clamp such as Math.Clamp passes it through;
        // here it must become 0.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
        var g = img.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = -1;
        Assert.Equal(0f, g.Alpha);
    }
}
