using Raylib_cs;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// The keys the window listens to that went down since the last frame. The library's "pressed" state only tells a key
/// that is down when it has read the window's events, so a key pressed and let go between two frames (a quick tap of
/// a key, a synthetic one) would leave no trace there; its queue of pressed keys keeps every press. Both are asked:
/// a key counts once however it was seen.
/// </summary>
internal sealed class KeyPresses
{
    /// <summary>The library's queue holds at most this many presses a frame; more reads than that mean a broken queue.</summary>
    private const int QueueCapacity = 16;

    private static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Tab, KeyboardKey.Left,
        KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Backspace, KeyboardKey.V,
    ];

    private readonly bool[] pressed = new bool[Watched.Length];

    /// <summary>
    /// Takes this frame's presses: every key <paramref name="nextQueued"/> gives until it gives 0 (the library's
    /// queue, emptied by it), then every watched key <paramref name="pressedNow"/> reports.
    /// </summary>
    public void Read(Func<int> nextQueued, Func<KeyboardKey, bool> pressedNow)
    {
        Array.Clear(pressed);
        int code = nextQueued();
        for (int n = 0; code != 0 && n < QueueCapacity; n++)
        {
            int slot = Array.IndexOf(Watched, (KeyboardKey)code);
            if (slot >= 0)
            {
                pressed[slot] = true;
            }

            code = nextQueued();
        }

        for (int i = 0; i < Watched.Length; i++)
        {
            pressed[i] |= pressedNow(Watched[i]);
        }
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame; false for a key not watched.</summary>
    public bool WasPressed(KeyboardKey key)
    {
        int slot = Array.IndexOf(Watched, key);
        return slot >= 0 && pressed[slot];
    }
}
