/*
 * Checks the button's event order, its squash, long press, double click and confirm key. The
 * constructor builds one button on a fresh headless host and makes its events write a word to a
 * shared log; the tests send input through the driver or the host and then read the order or count
 * of those words. Time moves only when the host steps, so the driver is given a callback that
 * steps the same host.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>The game's button on the headless host, tapped through the UI at 60 frames a second.</summary>
[Collection("Game")]
public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UiTestDriver driver;
    private readonly Button button;
    /// <summary>
    /// The test framework creates a new instance for each test case, so the log starts empty every
    /// time.
    /// </summary>
    private readonly List<string> log = [];

    public ButtonTests()
    {
        var canvas = Ui.CreateCanvas("StaticCanvas");
        var look = UiWidgets.Button("Btn", canvas.SceneObject, new Vector2(300, 150), Vector2.Zero, UiLook.Orange, UiLook.OrangeEdge);
        button = look.Button;
        // The listeners are added in a different order from the one the tests expect: "click" is
        // registered ahead of "before" but must be logged after it, so the order comes from the
        // button.
        button.onClick.AddListener(() => log.Add("click"));
        button.onAfterClick.AddListener(() => log.Add("after"));
        button.onBeforeClick.AddListener(() => log.Add("before"));
        button.onDown.AddListener(() => log.Add("down"));
        button.onUp.AddListener(() => log.Add("up"));
        button.onLongPress.AddListener(() => log.Add("long"));
        button.OnDoubleClick.AddListener(() => log.Add("double"));
        driver = new UiTestDriver(host.Runtime, dt => host.Step(1, dt));
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    private int Count(string what) => log.Count(e => e == what);

    [Fact]
    public void A_tap_clicks_at_once_and_the_squash_ends_with_the_after_click()
    {
        driver.Tap(button.SceneObject);
        // "after" is missing from this list on purpose: it waits until the squash has ended.
        Assert.Equal(["down", "up", "before", "click"], log);
        host.Step(3);
        Assert.True(button.IsInAniCD);
        Assert.True(button.Transform.LocalScale.X < 1f);

        host.RunFor(0.45);
        Assert.Equal(1, Count("after"));
        Assert.False(button.IsInAniCD);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.25, 1)]
    [InlineData(0.5, 2)]
    public void Taps_during_the_squash_are_dropped(double gap, int clicks)
    {
        driver.Tap(button.SceneObject);
        // Two frames are taken off for the tap itself, so a gap of 0.1 s waits 0.1 − 0.033 = 0.067
        // s. Max keeps a gap shorter than that from going negative.
        host.RunFor(Math.Max(0, gap - (2 / 60.0)));
        driver.Tap(button.SceneObject);
        host.RunFor(1);

        Assert.Equal(clicks, Count("click"));
        Assert.Equal(clicks, Count("after"));
    }

    [Fact]
    public void A_disabled_button_takes_no_tap()
    {
        button.Interactable = false;
        driver.Tap(button.SceneObject);
        driver.LongPress(button.SceneObject, 0.5f);
        host.RunFor(0.5);

        Assert.Empty(log);
    }

    [Fact]
    public void Holding_repeats_the_long_press_every_frame_after_a_fifth_of_a_second_and_release_ends_it()
    {
        driver.LongPress(button.SceneObject, 1f);

        // 60 frames held: the first 12 (0.2 s) wait, then one long press a frame.
        int longs = Count("long");
        // 60 − 12 leaves 48 expected calls; the range allows for a frame or two at either end of
        // the hold.
        Assert.InRange(longs, 46, 49);
        Assert.Equal(1, Count("up"));
        host.Step(10);
        Assert.Equal(longs, Count("long"));
    }

    [Fact]
    public void Sliding_off_the_button_stops_the_long_press_without_an_up()
    {
        var centre = UiTestDriver.CenterOf(button.SceneObject);
        host.PointerMove(centre);
        host.PointerDown(centre);
        // 20 frames go beyond the 12-frame wait, so long presses are already running when the
        // pointer leaves.
        host.Step(20);
        int longs = Count("long");
        Assert.True(longs > 0);

        // The button is 300 wide, so 400 from its centre is well outside. The release happens
        // there too, which is why neither an up nor a click may follow.
        host.PointerMove(centre + new Vector2(400, 0));
        host.Step(20);
        host.PointerUp(centre + new Vector2(400, 0));
        host.Step();

        Assert.Equal(longs, Count("long"));
        Assert.Equal(0, Count("up"));
        Assert.Equal(0, Count("click"));
    }

    [Fact]
    public void Double_click_mode_clicks_on_the_first_tap_and_double_clicks_on_the_second_and_a_third_tap_does_nothing()
    {
        button.SetDoubleClikc = true;
        driver.Tap(button.SceneObject);
        driver.Tap(button.SceneObject);
        driver.Tap(button.SceneObject);

        Assert.Equal(1, Count("click"));
        Assert.Equal(1, Count("double"));
    }

    [Fact]
    public void The_confirm_key_clicks_with_the_game_paused_around_the_handlers_only()
    {
        bool pausedInside = false;
        button.onClick.AddListener(() => pausedInside = UiPause.IsPaused);
        // The confirm key goes to the selected object, so the button has to be selected before the
        // key press.
        UiSystem.Of(host.Runtime).EventSystem.SetSelected(button.SceneObject);

        host.PressKey(Key.Submit);
        host.Step();

        Assert.Equal(1, Count("click"));
        Assert.True(pausedInside);
        Assert.False(UiPause.IsPaused);
        // The key takes a different path from a tap: it runs the click handlers without
        // onBeforeClick.
        Assert.Equal(0, Count("before"));
    }
}
