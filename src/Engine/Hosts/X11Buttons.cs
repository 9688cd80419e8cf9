using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// The left button's presses and releases as the X server sent them, read from the window's own event queue before
/// the window library takes them. The library keeps only whether the button is down when it has read the queue, so a
/// press and a release that arrive between two frames would leave no trace there; here they stay two events, in order,
/// each with its position. Looked at without taking anything out of the queue: the library still sees every event.
/// Where the window is not an X window (or libX11 and libGL cannot be found), <see cref="Available"/> is false.
/// </summary>
internal static unsafe class X11Buttons
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int LeftButton = 1;
    private const int QueuedAfterReading = 1;
    private const int Capacity = 64;

    private static readonly ButtonEvent[] Seen = new ButtonEvent[Capacity];
    private static IntPtr display;
    private static int count;

    public static bool Available => display != IntPtr.Zero;

    /// <summary>
    /// Finds the window library's connection to the X server: the display of the current GL context (call on the
    /// window's thread, once the window is open). The window is the only one on it that takes the pointer.
    /// </summary>
    public static void Open()
    {
        display = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return;
        }

        try
        {
            var d = glXGetCurrentDisplay();
            if (d != IntPtr.Zero)
            {
                display = d;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
        }
    }

    public static void Close() => display = IntPtr.Zero;

    /// <summary>
    /// Reads what the server has sent and copies the left button's events waiting in the queue (oldest first) into
    /// <paramref name="into"/>; returns how many. Call just before the library reads the queue.
    /// </summary>
    public static int Peek(Span<ButtonEvent> into)
    {
        if (display == IntPtr.Zero)
        {
            return 0;
        }

        count = 0;
        _ = XEventsQueued(display, QueuedAfterReading);
        XEvent scratch;
        _ = XCheckIfEvent(display, &scratch, &Look, IntPtr.Zero);
        int n = Math.Min(count, into.Length);
        Seen.AsSpan(0, n).CopyTo(into);
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Look(IntPtr d, XButtonEvent* e, IntPtr arg)
    {
        if ((e->Type == ButtonPress || e->Type == ButtonRelease) && e->Button == LeftButton && count < Capacity)
        {
            Seen[count++] = new ButtonEvent(e->Type == ButtonPress, new Vector2(e->X, e->Y));
        }

        return 0;
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern int XEventsQueued(IntPtr display, int mode);

    [DllImport("libX11.so.6")]
    private static extern int XCheckIfEvent(IntPtr display, XEvent* ev, delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int> predicate, IntPtr arg);

    /// <summary>A left-button press (true) or release, at a position in window pixels (y down).</summary>
    public readonly record struct ButtonEvent(bool Pressed, Vector2 Window);

    /// <summary>Xlib's XButtonEvent on a 64-bit system.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XButtonEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
        public int XRoot;
        public int YRoot;
        public uint State;
        public uint Button;
        public int SameScreen;
    }

    /// <summary>Room for any XEvent (24 longs).</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }
}
