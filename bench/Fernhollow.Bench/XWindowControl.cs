using System.Runtime.InteropServices;

namespace Fernhollow.Bench;

/// <summary>
/// Does to this process's window what a window manager and a click on another window would: takes the focus away
/// and gives it back, minimises and restores. A virtual X server has no window manager, so minimising is done as one
/// does it (the window unmapped, its WM_STATE set to Iconic), and the window library hears it as from a real one.
/// Its own connection to the display; the window is found by the process id the window library puts on it.
/// </summary>
internal sealed unsafe class XWindowControl : IDisposable
{
    private const int PropModeReplace = 0;
    private const int RevertToParent = 2;
    private const long NormalState = 1;
    private const long IconicState = 3;

    private readonly IntPtr display;
    private readonly nuint window;
    private readonly nuint wmState;

    private XWindowControl(IntPtr display, nuint window)
    {
        this.display = display;
        this.window = window;
        wmState = XInternAtom(display, "WM_STATE", 0);
    }

    /// <summary>The control of this process's window, or null when there is no X display or no such window yet.</summary>
    public static XWindowControl? Find()
    {
        IntPtr d;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return null;
        }

        if (d == IntPtr.Zero)
        {
            return null;
        }

        nuint pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
        nuint root = XDefaultRootWindow(d);
        if (pidAtom != 0 && XQueryTree(d, root, out _, out _, out var children, out uint count) != 0)
        {
            try
            {
                for (uint i = 0; i < count; i++)
                {
                    if (PidOf(d, children[i], pidAtom) == Environment.ProcessId)
                    {
                        return new XWindowControl(d, children[i]);
                    }
                }
            }
            finally
            {
                _ = XFree((IntPtr)children);
            }
        }

        _ = XCloseDisplay(d);
        return null;
    }

    public void Unfocus()
    {
        _ = XSetInputFocus(display, 0, RevertToParent, 0);
        _ = XFlush(display);
    }

    public void Focus()
    {
        _ = XSetInputFocus(display, window, RevertToParent, 0);
        _ = XFlush(display);
    }

    public void Minimise()
    {
        _ = XUnmapWindow(display, window);
        SetState(IconicState);
    }

    public void Restore()
    {
        _ = XMapWindow(display, window);
        SetState(NormalState);
        _ = XSync(display, 0);
    }

    public void Dispose() => XCloseDisplay(display);

    private void SetState(long state)
    {
        long* data = stackalloc long[2] { state, 0 };
        _ = XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, (byte*)data, 2);
        _ = XFlush(display);
    }

    private static long PidOf(IntPtr d, nuint w, nuint pidAtom)
    {
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, 0, out _, out _, out var items, out _, out var prop) != 0 || prop == null)
        {
            return -1;
        }

        long pid = items > 0 ? *(long*)prop : -1;
        _ = XFree((IntPtr)prop);
        return pid;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint w, nuint property, long offset, long length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* prop);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, nuint w, nuint property, nuint type, int format, int mode, byte* data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(IntPtr display, nuint w);

    [DllImport("libX11.so.6")]
    private static extern int XUnmapWindow(IntPtr display, nuint w);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
