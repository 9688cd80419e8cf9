/*
 * Checks how FramePacer picks a frame rate from focus, minimising and the time since the last
 * activity, and how FramePacing reads rates from text. Times are plain seconds passed in by the
 * test, so no real clock is involved. Changes of window state go through a Runtime, which passes
 * them on to components; a small listener component records what it hears.
 */
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Engine.Tests.Hosts;

public sealed class FramePacerTests
{
    /// <summary>
    /// All four rates differ, so a returned number shows which state was chosen.
    /// </summary>
    private static readonly FramePacing Game = new() { ActiveFps = 60, IdleFps = 30, UnfocusedFps = 10, MinimisedFps = 5, IdleAfterSeconds = 2 };

    // Focused, minimised, seconds since the last input or moving view, the rate, whether frames are drawn.
    [Theory]
    [InlineData(true, false, 0.0, 60, true)]
    [InlineData(true, false, 1.99, 60, true)]
    [InlineData(true, false, 2.0, 30, true)] // nothing asked for the full rate for a while
    [InlineData(false, false, 0.0, 10, true)] // another window has the focus, input or not
    [InlineData(false, false, 50.0, 10, true)]
    [InlineData(false, true, 0.0, 5, false)] // minimised: nothing drawn, the loop still wakes
    [InlineData(true, true, 9.0, 5, false)]
    public void The_rate_follows_the_window_and_the_players_last_input(bool focused, bool minimised, double sinceInput, int fps, bool draws)
    {
        using var runtime = new Runtime(new ManualClock());
        var pacer = new FramePacer(Game);
        pacer.SetFocused(runtime, focused, 100);
        pacer.SetMinimised(runtime, minimised, 100);
        // Activity is noted at second 100 and the rate is asked for later. At 101.99 it is still
        // 60, at exactly 102 it is 30, so the idle limit belongs to the idle side.
        pacer.NoteActivity(100);
        Assert.Equal(fps, pacer.FramesPerSecond(100 + sinceInput));
        Assert.Equal(draws, pacer.Draws);
        Assert.Equal(1.0 / fps, pacer.FrameSeconds(100 + sinceInput), 9);
    }

    [Fact]
    public void Coming_back_brings_the_full_rate_at_once_however_often_the_window_went_away()
    {
        using var runtime = new Runtime(new ManualClock());
        var pauses = new List<bool>();
        var focus = new List<bool>();
        var obj = new SceneObject("Listener");
        obj.AddComponent(new Listener(pauses, focus));
        runtime.Step(0f);
        var pacer = new FramePacer(Game);
        double t = 0;
        for (int i = 0; i < 50; i++)
        {
            // Each 3 second gap is longer than the 2 second idle limit, and NoteActivity is not
            // called in this test. The 60 at the end of a round can therefore come only from the
            // window's return counting as activity.
            pacer.SetFocused(runtime, false, t += 3);
            pacer.SetMinimised(runtime, true, t += 3);
            // The window is both unfocused and minimised here, and the minimised rate of 5 wins
            // over the unfocused 10.
            Assert.Equal(5, pacer.FramesPerSecond(t + 10));
            pacer.SetMinimised(runtime, false, t += 3);
            pacer.SetFocused(runtime, true, t);
            Assert.Equal(60, pacer.FramesPerSecond(t));
        }

        // Each change heard once, in order; telling the same state again is no change.
        pacer.SetMinimised(runtime, false, t);
        pacer.SetFocused(runtime, true, t);
        // Fifty rounds with two changes each make 100 entries. Pauses start with true and focus
        // with false, so the two lists are opposites.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i % 2 == 0), pauses);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i % 2 != 0), focus);
        Assert.Equal(30, pacer.FramesPerSecond(t + 2));
    }

    [Theory]
    [InlineData("60", true, 60, 30, 10)]
    [InlineData("50:20", true, 50, 20, 10)]
    [InlineData("0:0:0", true, 0, 0, 0)]
    [InlineData("120:60:30", true, 120, 60, 30)]
    [InlineData("", false, 0, 0, 0)]
    [InlineData("60:30:10:5", false, 0, 0, 0)]
    [InlineData("-1", false, 0, 0, 0)]
    [InlineData("1001", false, 0, 0, 0)]
    [InlineData("sixty", false, 0, 0, 0)]
    public void Rates_are_read_as_active_idle_unfocused(string text, bool ok, int active, int idle, int unfocused)
    {
        // Rates left out of the text come from the given defaults: "50:20" keeps the unfocused 10.
        // The minimised rate cannot be set by text. Zero is accepted, while negative rates, 1001
        // and a fourth part are refused with a null result.
        Assert.Equal(ok, FramePacing.TryParse(text, Game, out var pacing));
        if (ok)
        {
            Assert.Equal((active, idle, unfocused, Game.MinimisedFps), (pacing!.ActiveFps, pacing.IdleFps, pacing.UnfocusedFps, pacing.MinimisedFps));
        }
        else
        {
            Assert.Null(pacing);
        }
    }

    private sealed class Listener(List<bool> pauses, List<bool> focus) : Component
    {
        protected internal override void OnPaused(bool paused) => pauses.Add(paused);

        protected internal override void OnFocusChanged(bool hasFocus) => focus.Add(hasFocus);
    }
}
