/*
 * Checks that KeyPresses combines two sources for each frame: a queue of key codes, drained by
 * calling a function until it returns 0, and a function telling whether a key was pressed. Read
 * replaces the previous frame's result, and WasPressed then answers from it. Both sources are
 * plain delegates here, so no window is needed.
 */
using Fernhollow.Engine.Hosts;
using Raylib_cs;

namespace Fernhollow.Engine.Tests.Hosts;

public sealed class KeyPressesTests
{
    /// <summary>
    /// Each row holds a name, the queued keys, the keys the pressed state reports, and the keys
    /// expected to count.
    /// </summary>
    public static TheoryData<string, KeyboardKey[], KeyboardKey[], KeyboardKey[]> Frames => new()
    {
        // Pressed and let go between two frames: only the library's queue saw it.
        { "a tap inside one frame", [KeyboardKey.Enter], [], [KeyboardKey.Enter] },
        { "still down when read", [KeyboardKey.Backspace], [KeyboardKey.Backspace], [KeyboardKey.Backspace] },
        { "down, but the queue already emptied", [], [KeyboardKey.Escape], [KeyboardKey.Escape] },
        { "several taps, keys not listened to among them", [KeyboardKey.A, KeyboardKey.Tab, KeyboardKey.F5, KeyboardKey.V], [], [KeyboardKey.Tab, KeyboardKey.V] },
        { "nothing", [], [], [] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_key_counts_when_either_the_queue_or_the_pressed_state_saw_it(string name, KeyboardKey[] queued, KeyboardKey[] downNow, KeyboardKey[] expected)
    {
        var keys = new KeyPresses();
        keys.Read(Queue(queued), k => Array.IndexOf(downNow, k) >= 0);

        // A is asked about although it is not listened to: it is queued in one row and must still
        // read as not pressed.
        foreach (var key in new[] { KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Tab, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Backspace, KeyboardKey.V, KeyboardKey.A })
        {
            Assert.True(Array.IndexOf(expected, key) >= 0 == keys.WasPressed(key), $"{name}: {key}");
        }
    }

    [Fact]
    public void A_press_is_forgotten_on_the_next_frame_and_a_queue_that_never_empties_is_cut_short()
    {
        var keys = new KeyPresses();
        keys.Read(Queue([KeyboardKey.Enter]), _ => false);
        Assert.True(keys.WasPressed(KeyboardKey.Enter));

        keys.Read(Queue([]), _ => false);
        Assert.False(keys.WasPressed(KeyboardKey.Enter));

        int reads = 0;
        // This source never returns 0, so only a limit inside Read can end the loop. At most 17
        // calls are allowed, and the key must still be registered.
        keys.Read(() => { reads++; return (int)KeyboardKey.Space; }, _ => false);
        Assert.True(keys.WasPressed(KeyboardKey.Space));
        Assert.InRange(reads, 1, 17);
    }

    private static Func<int> Queue(KeyboardKey[] keys)
    {
        // The captured index moves on with each call, so a queue can be read only once; after the
        // last key it returns 0 for good.
        int next = 0;
        return () => next < keys.Length ? (int)keys[next++] : 0;
    }
}
