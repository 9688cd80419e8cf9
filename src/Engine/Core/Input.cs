using System.Numerics;

namespace Fernhollow.Engine;

/// <summary>
/// Pointer and key input of one frame. Hosts post events at any time; the frame loop applies them at the
/// start of the next frame, in order, so a press and a release within one frame are both seen.
/// </summary>
public sealed class Input
{
    private readonly object gate = new();
    private readonly List<PointerEvent> posted = [];
    private readonly List<Key> postedKeys = [];
    private readonly List<PointerEvent> frameEvents = [];
    private readonly List<Key> frameKeys = [];
    private readonly List<int> postedChars = [];
    private readonly List<int> frameChars = [];

    /// <summary>The pointer's last known position (screen pixels, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer button is held.</summary>
    public bool IsPointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement of this frame (positive: away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>This frame's pointer events in order.</summary>
    public IReadOnlyList<PointerEvent> FrameEvents => frameEvents;

    public IReadOnlyList<Key> FrameKeys => frameKeys;

    /// <summary>This frame's typed characters (Unicode code points) in order.</summary>
    public IReadOnlyList<int> FrameChars => frameChars;

    public void PostPointerDown(Vector2 position) => Post(new PointerEvent(PointerEventKind.Down, position));

    public void PostPointerMove(Vector2 position) => Post(new PointerEvent(PointerEventKind.Move, position));

    public void PostPointerUp(Vector2 position) => Post(new PointerEvent(PointerEventKind.Up, position));

    public void PostWheel(Vector2 position, float delta) => Post(new PointerEvent(PointerEventKind.Wheel, position, delta));

    public void PostKey(Key key)
    {
        lock (gate)
        {
            postedKeys.Add(key);
        }
    }

    /// <summary>Posts a typed character (a Unicode code point); control characters are dropped.</summary>
    public void PostChar(int codepoint)
    {
        if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0) || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            return;
        }

        lock (gate)
        {
            postedChars.Add(codepoint);
        }
    }

    public void Post(PointerEvent e)
    {
        lock (gate)
        {
            posted.Add(e);
        }
    }

    public bool KeyPressed(Key key) => frameKeys.Contains(key);

    /// <summary>Removes this frame's presses of <paramref name="key"/>, so later systems do not see them; true when there was one.</summary>
    internal bool TakeKey(Key key)
    {
        bool taken = false;
        for (int i = frameKeys.Count - 1; i >= 0; i--)
        {
            if (frameKeys[i] == key)
            {
                frameKeys.RemoveAt(i);
                taken = true;
            }
        }

        return taken;
    }

    /// <summary>Removes this frame's typed characters, so later systems do not see them.</summary>
    internal void TakeChars() => frameChars.Clear();

    /// <summary>Moves the posted events into this frame.</summary>
    internal void BeginFrame()
    {
        frameEvents.Clear();
        frameKeys.Clear();
        frameChars.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        WheelDelta = 0f;
        lock (gate)
        {
            frameEvents.AddRange(posted);
            posted.Clear();
            frameKeys.AddRange(postedKeys);
            postedKeys.Clear();
            frameChars.AddRange(postedChars);
            postedChars.Clear();
        }

        foreach (var e in frameEvents)
        {
            PointerPosition = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    IsPointerDown = true;
                    PointerPressedThisFrame = true;
                    break;
                case PointerEventKind.Up:
                    // A release without a press is harmless: it only clears the held state.
                    IsPointerDown = false;
                    PointerReleasedThisFrame = true;
                    break;
                case PointerEventKind.Wheel:
                    WheelDelta += e.Wheel;
                    break;
            }
        }
    }
}
