/*
 * Feeds pointer and key input to the UI and checks which objects hear which events and what state
 * they end in. Each test builds its own UiFixture, puts boxes or controls on its canvas, and sends
 * input through Runtime.Input or through the fixture's Driver. Input posted directly needs an
 * f.Step() to run a frame before anything is asserted, while the Driver's gestures run their own
 * frames. EventProbe records the events it receives; ClickSelectable counts the clicks and submits
 * it accepts.
 */
using System.Numerics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class PointerEventTests
{
    /// <summary>
    /// Four taps in all: the first three follow closely and count 1, 2, 3, and after 30 idle frames
    /// the fourth starts at 1 again. Presses leaves out the enter event, which shows only in Log.
    /// </summary>
    [Fact]
    public void TapGivesDownUpClickAndDoubleClickCountsByInterval()
    {
        using var f = new UiFixture();
        var probe = f.Box("Btn", new Vector2(200, 200)).SceneObject.AddComponent<EventProbe>();
        f.Driver.Tap(probe.SceneObject);
        Assert.Equal("down,up,click", probe.Presses);
        Assert.Equal("enter", probe.Log[0]);

        f.Driver.Tap(probe.SceneObject);
        f.Driver.Tap(probe.SceneObject);
        f.Step(30); // 0.5 s later a new series starts
        f.Driver.Tap(probe.SceneObject);
        Assert.Equal([1, 2, 3, 1], probe.ClickCounts);
    }

    /// <summary>
    /// The pointer goes to a spot in outer beside inner, then onto inner, then off both. Outer logs
    /// a single enter and a single exit over that path, so moving onto a child does not count as
    /// leaving its parent.
    /// </summary>
    [Fact]
    public void HoverEntersNestedObjectsOutsideInAndExitsInsideOut()
    {
        using var f = new UiFixture();
        var outer = f.Box("Outer", new Vector2(600, 600)).SceneObject.AddComponent<EventProbe>();
        var inner = f.Box("Inner", new Vector2(100, 100), parent: outer.SceneObject).SceneObject.AddComponent<EventProbe>();
        var input = f.Runtime.Input;
        input.PostPointerMove(UiTestDriver.CenterOf(outer.SceneObject) + new Vector2(100, 0));
        f.Step();
        input.PostPointerMove(UiTestDriver.CenterOf(inner.SceneObject));
        f.Step();
        input.PostPointerMove(new Vector2(1, 1));
        f.Step();
        Assert.Equal(["enter", "exit"], outer.Log);
        Assert.Equal(["enter", "exit"], inner.Log);
        Assert.False(f.Events.IsPointerOverUI());
    }

    /// <summary>
    /// Both events are queued before the only Step, so the frame has to play them in order; looking
    /// just at the final state of the pointer would lose the tap.
    /// </summary>
    [Fact]
    public void PressAndReleaseWithinOneFrameStillClicks()
    {
        using var f = new UiFixture();
        var probe = f.Box("Btn", new Vector2(200, 200)).SceneObject.AddComponent<EventProbe>();
        var p = UiTestDriver.CenterOf(probe.SceneObject);
        f.Runtime.Input.PostPointerDown(p);
        f.Runtime.Input.PostPointerUp(p);
        f.Step();
        Assert.Equal("down,up,click", probe.Presses);
    }

    [Theory]
    [InlineData(5f, "down,up,click")] // under the threshold: still a tap
    [InlineData(60f, "down,begindrag,drag,up,enddrag")] // a drag that ends off the object: no click
    public void DragThresholdSeparatesTapsFromDrags(float distance, string expected)
    {
        using var f = new UiFixture();
        var probe = f.Box("Area", new Vector2(100, 100)).SceneObject.AddComponent<EventProbe>();
        f.Driver.Drag(probe.SceneObject, new Vector2(distance, 0), steps: 5);
        Assert.Equal(expected, probe.Presses);
    }

    /// <summary>
    /// Press and drag can have different receivers: the list logs the drag but no down or up, as
    /// the press went to the button. The button then has to give up its press without a click.
    /// </summary>
    [Fact]
    public void DragOverAButtonGoesToTheListBehindAndCancelsTheButtonsClick()
    {
        using var f = new UiFixture();
        var list = f.Box("List", new Vector2(600, 600)).SceneObject.AddComponent<EventProbe>();
        var button = Ui.CreateControl<ClickSelectable>("Row", list.SceneObject, new Vector2(200, 100));
        f.Driver.Drag(button.SceneObject, new Vector2(0, 40), steps: 4);
        Assert.Equal(0, button.Clicks);
        Assert.False(button.IsPointerDown);
        Assert.Equal("begindrag,drag,enddrag", list.Presses);
    }

    /// <summary>
    /// At 60 frames a second the 0.2 s delay takes 12 frames, which leaves about 48 of the 60; the
    /// range allows one frame either way. The long press does not replace the click, which still
    /// comes with the release.
    /// </summary>
    [Fact]
    public void LongPressStartsAfterTheDelayAndRepeatsEachFrameUntilRelease()
    {
        using var f = new UiFixture();
        var probe = f.Box("Btn", new Vector2(200, 200)).SceneObject.AddComponent<EventProbe>();
        f.Driver.LongPress(probe.SceneObject, 1f);

        // 60 frames held: the first long press comes on the frame that reaches 0.2 s, then one per frame.
        Assert.InRange(probe.LongPresses, 47, 49);
        int afterRelease = probe.LongPresses;
        f.Step(10);
        Assert.Equal(afterRelease, probe.LongPresses);
        Assert.Equal("down,up,click", probe.Presses);
    }

    /// <summary>
    /// Takes one pair of buttons through interrupted presses. The stages share the pointer and the
    /// click counts, so their order matters: B's one click comes from the stage with two presses.
    /// </summary>
    [Fact]
    public void NoInputSequenceLeavesAButtonPressed()
    {
        using var f = new UiFixture();
        var a = Ui.CreateControl<ClickSelectable>("A", f.Canvas.SceneObject, new Vector2(200, 200), new Vector2(-300, 0));
        var b = Ui.CreateControl<ClickSelectable>("B", f.Canvas.SceneObject, new Vector2(200, 200), new Vector2(300, 0));
        var input = f.Runtime.Input;
        var pa = UiTestDriver.CenterOf(a.SceneObject);
        var pb = UiTestDriver.CenterOf(b.SceneObject);

        // A release without a press does nothing.
        input.PostPointerUp(pa);
        f.Step();
        Assert.Equal(0, a.Clicks);

        // Press A, slide off the window, release out there: A lets go, no click.
        input.PostPointerDown(pa);
        f.Step();
        Assert.Equal(SelectionState.Pressed, a.CurrentSelectionState);
        // Move and release fall in the same frame, so A has to let go although no frame ran with
        // the pointer outside and still down.
        input.PostPointerMove(new Vector2(-50, 2000));
        input.PostPointerUp(new Vector2(-50, 2000));
        f.Step();
        Assert.False(a.IsPointerDown);
        Assert.Equal(0, a.Clicks);

        // Two presses without a release between (a second finger): the first button is released.
        input.PostPointerDown(pa);
        // B takes the press over from A, so the single release that follows belongs to B and
        // clicks it.
        input.PostPointerDown(pb);
        f.Step();
        Assert.False(a.IsPointerDown);
        Assert.True(b.IsPointerDown);
        input.PostPointerUp(pb);
        f.Step();
        Assert.False(b.IsPointerDown);
        Assert.Equal(1, b.Clicks);

        // Focus lost while held, and hiding a held button, both end the press.
        input.PostPointerDown(pa);
        f.Step();
        // No release is posted here: the loss of focus alone has to end the press.
        f.Runtime.SetFocus(false);
        f.Step();
        Assert.False(a.IsPointerDown);
        f.Runtime.SetFocus(true);
        input.PostPointerDown(pb);
        f.Step();
        b.SceneObject.SetActive(false);
        f.Step();
        b.SceneObject.SetActive(true);
        // Checked with no Step after the button is shown again, so it must come back already
        // released and Normal.
        Assert.False(b.IsPointerDown);
        Assert.Equal(SelectionState.Normal, b.CurrentSelectionState);
    }

    [Fact]
    public void SelectableTintsByStateAndSubmitGoesToTheSelection()
    {
        using var f = new UiFixture();
        var button = Ui.CreateControl<ClickSelectable>("Btn", f.Canvas.SceneObject, new Vector2(200, 200));
        // Without a fade the tint reaches its target within one Step and can be compared exactly.
        button.Colors.FadeDuration = 0f;
        var p = UiTestDriver.CenterOf(button.SceneObject);
        f.Runtime.Input.PostPointerDown(p);
        f.Step();
        Assert.Equal(button.Colors.Pressed, button.CurrentTint);
        f.Runtime.Input.PostPointerUp(p);
        f.Step();
        Assert.Equal(1, button.Clicks);

        // The test selects nothing itself: the press above made the button the selection that
        // Submit goes to.
        f.Runtime.Input.PostKey(Key.Submit);
        f.Step();
        Assert.Equal(1, button.Submits);

        // A group above that is not interactable disables the button's look and its reactions.
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        // The group sits on the button's own object, so a group rules its own object too, and one
        // Step is enough for the change to show.
        f.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(button.Colors.Disabled, button.CurrentTint);
        f.Driver.Tap(button.SceneObject);
        Assert.Equal(1, button.Clicks);
    }

    /// <summary>A stand-in for the game's button: counts clicks and submits when interactable.</summary>
    private sealed class ClickSelectable : Selectable, IPointerClickHandler, ISubmitHandler
    {
        public int Clicks { get; private set; }

        public int Submits { get; private set; }

        public void OnPointerClick(PointerEventData e)
        {
            // Asked at the time of the click, so a group that stops being interactable after the
            // button was made still keeps the count unchanged.
            if (IsInteractable())
            {
                Clicks++;
            }
        }

        public void OnSubmit(UiEvent e)
        {
            if (IsInteractable())
            {
                Submits++;
            }
        }
    }
}
