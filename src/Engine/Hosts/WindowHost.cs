using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Fernhollow.Engine.Audio;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// Runs the engine in a Raylib window: the mouse is the pointer, Escape is the back key, focus and minimise changes
/// become the application's focus and pause events, and closing the window runs the quit path. Each frame: input,
/// <see cref="Runtime.Step"/>, then every render pass in order, the frame shown, and a sleep until the next frame is
/// due at the rate <see cref="WindowOptions.Pacing"/> gives for the window's state (<see cref="FramePacer"/>). While
/// minimised nothing is drawn or shown, and the game goes on stepping at a low rate.
///
/// The host owns what lives on the GPU and the sound device: when it stops it disposes every disposable render
/// pass, frees every uploaded texture, the fonts and the sound clips, closes the sound device and only then the
/// window, so nothing is freed after its context is gone.
/// </summary>
public sealed class WindowHost
{
    private readonly List<IRenderPass> passes = [];
    private readonly List<double> passMilliseconds = [];
    private readonly HashSet<IRenderPass> failingPasses = new(ReferenceEqualityComparer.Instance);
    private readonly KeyPresses keys = new();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool pointerDown;

    /// <summary>Milliseconds the last frame spent in <see cref="Runtime.Step"/>.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent issuing the render passes' drawing (before the frame is shown).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent showing the frame (the driver finishing the drawing, and any wait for the frame rate).</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>Milliseconds each render pass took to issue its drawing in the last frame, in draw order.</summary>
    public IReadOnlyList<double> LastPassMilliseconds => passMilliseconds;

    /// <summary>The window's state and frame rate while <see cref="Run"/> runs (null before).</summary>
    public FramePacer? Pacer { get; private set; }

    /// <summary>Frames drawn and shown so far (none while minimised).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called after each frame is shown (benchmarks read the timings and the passes' counters).</summary>
    public Action<Runtime>? AfterFrame { get; set; }

    /// <summary>Opens the window and runs until the game quits or the window closes. Returns the process exit code.</summary>
    public int Run(Runtime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (options.FontsFolder != null)
        {
            TextRenderer.PrepareMetrics(options.FontsFolder);
        }

        if (DisplayProblem(out var probe) is { } problem)
        {
            // The native window library crashes rather than failing cleanly without a display, so look first.
            Log.Error($"No display to open the window on ({problem}). Run it in a desktop session or under xvfb-run.");
            return 1;
        }

        if (options.FirstStepBeforeWindow)
        {
            // Opening the window and making the font atlas take a few hundred milliseconds on the main thread; the
            // first step (scenes starting, requests going out) needs neither, so it runs first and what it starts
            // travels meanwhile. It measures text with the fonts' real metrics, as every later frame does.
            runtime.Screen.Width = Math.Max(1, options.Width);
            runtime.Screen.Height = Math.Max(1, options.Height);
            if (options.FontsFolder != null)
            {
                TextRenderer.LoadMetrics(options.FontsFolder);
            }

            if (options.Sound)
            {
                AudioDevice.Open();
            }

            TextRenderer.BeginFrame();
            runtime.Step(0f);
            if (runtime.QuitRequested)
            {
                if (!runtime.IsQuitting)
                {
                    runtime.Quit();
                }

                AudioDevice.Close();
                if (probe != IntPtr.Zero)
                {
                    _ = XCloseDisplay(probe);
                }

                return 0;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: left to itself the window library stops the loop inside its wait while the window is minimised,
        // so the game would hear of it only once the window came back.
        var flags = ConfigFlags.AlwaysRunWindow | (options.Resizable ? ConfigFlags.ResizableWindow : 0);
        bool softwareDisplay = HasNoGraphicsHardware(probe);
        bool multisample = options.Antialiasing && (options.AntialiasingInSoftware || !softwareDisplay);
        bool windowMultisampled = multisample;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        Platform.Device.ClipboardReader = static () => Raylib.GetClipboardText_();

        // Our probe stays connected until the window has its own connection: a virtual X server resets when its
        // last client leaves, and a window opened during that reset fails (and the window library crashes).
        if (probe != IntPtr.Zero)
        {
            _ = XCloseDisplay(probe);
        }

        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened: the display refused it or has no usable graphics. Check DISPLAY, or run it under xvfb-run.");
            return 1;
        }

        string renderer = GlInfo.Renderer();
        bool software = GlInfo.IsSoftware(renderer);
        if (multisample && software && !options.AntialiasingInSoftware)
        {
            // Granted by a software renderer the display check could not tell apart: it would halve the frame rate.
            GlInfo.DisableMultisampling();
            multisample = false;
        }

        Log.Info(options.Antialiasing && !multisample
            ? $"Graphics: {renderer} (drawn in software): smooth edges (multisampling) are off, they would cost the frame rate."
            : $"Graphics: {renderer}{(multisample ? ", smooth edges on" : string.Empty)}.");

        int exitCode = 0;
        GpuResources.Open(windowMultisampled);
        runtime.Screen.ClearColor = options.ClearColor;
        try
        {
            // The loop paces itself (it sleeps rather than spins, and changes rate as the window's state does).
            Raylib.SetTargetFPS(0);
            X11Buttons.Open();
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.FontsFolder != null)
            {
                TextRenderer.LoadFonts(options.FontsFolder);
            }

            if (options.Sound && !options.FirstStepBeforeWindow)
            {
                AudioDevice.Open();
            }

            exitCode = Loop(runtime, options);
        }
        finally
        {
            if (!runtime.IsQuitting)
            {
                runtime.Quit();
            }

            TearDown(runtime);
        }

        return exitCode;
    }

    /// <summary>Frees, in order, everything that lives on the GPU or the sound device, then closes the window.</summary>
    private static void TearDown(Runtime runtime)
    {
        var passes = runtime.RenderPasses;
        for (int i = passes.Count - 1; i >= 0; i--)
        {
            if (passes[i] is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Closing render pass {passes[i].GetType().Name}");
                }
            }
        }

        X11Buttons.Close();
        TextRenderer.Unload();
        GpuResources.Close();
        AudioDevice.Close();
        Platform.Device.ClipboardReader = null;
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Why no window can be opened on this Linux desktop, or null when one can (or it cannot be told). When it can,
    /// <paramref name="connection"/> is an open connection to the display, to be closed once the window is open.
    /// </summary>
    private static string? DisplayProblem(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }

        try
        {
            // A display that is just starting (or a busy virtual one) may refuse a moment: ask a few times, and
            // make the server answer a round trip, since the window library crashes on a display it cannot open.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                connection = XOpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                {
                    _ = XSync(connection, 0);
                    return null;
                }

                Thread.Sleep(200);
            }

            return $"display {display} cannot be opened";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the display (the probe's connection) has no direct rendering by graphics hardware (no DRI2/DRI3 and
    /// no vendor GL extension, as on a virtual X server), or software drawing is asked for: its GL then draws on the CPU.
    /// </summary>
    private static bool HasNoGraphicsHardware(IntPtr connection)
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return true;
        }

        if (connection == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            return !XQueryExtension(connection, "DRI3", out _, out _, out _)
                && !XQueryExtension(connection, "DRI2", out _, out _, out _)
                && !XQueryExtension(connection, "NV-GLX", out _, out _, out _);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    /// <summary>Window pixels (y down from the top) to the engine's screen pixels (y up from the bottom).</summary>
    public static Vector2 WindowToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    private int Loop(Runtime runtime, WindowOptions options)
    {
        long frames = 0;
        var pacer = new FramePacer(options.Pacing);
        Pacer = pacer;

        // A screenshot run is a measured run: frame times and CPU time are kept and logged when it ends.
        var stats = options.ScreenshotPath != null ? new FrameStats(Math.Clamp(options.ScreenshotFrames, 1, 100_000)) : null;
        long lastStart = Stopwatch.GetTimestamp();
        long deadline = lastStart;
        Span<X11Buttons.ButtonEvent> buttons = stackalloc X11Buttons.ButtonEvent[32];
        while (!runtime.QuitRequested)
        {
            long frameStart = Stopwatch.GetTimestamp();
            double now = Seconds(frameStart);

            // The button's events are read off the queue just before the window library takes them in.
            int pressed = X11Buttons.Peek(buttons);
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose())
            {
                runtime.Quit();
                break;
            }

            runtime.Screen.Width = Raylib.GetScreenWidth();
            runtime.Screen.Height = Raylib.GetScreenHeight();
            ReadWindowState(runtime, pacer, now);
            if (ReadInput(runtime, buttons[..pressed]))
            {
                pacer.NoteActivity(now);
            }

            var cpuBefore = stats != null ? CpuTime.Read() : default;
            long t0 = Stopwatch.GetTimestamp();
            TextRenderer.BeginFrame();
            runtime.Step((float)Stopwatch.GetElapsedTime(lastStart, frameStart).TotalSeconds);
            lastStart = frameStart;
            long t1 = Stopwatch.GetTimestamp();
            long t2 = t1;
            long t3 = t1;
            bool capture = false;
            int captureResult = 0;
            if (pacer.Draws && !runtime.QuitRequested)
            {
                // Nothing is drawn or shown while minimised; the loop goes on for timers, requests and the window's events.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(runtime.Screen.ClearColor.ToColor());
                if (DrawPasses(runtime))
                {
                    pacer.NoteActivity(now);
                }

                Rlgl.DrawRenderBatchActive();
                t2 = Stopwatch.GetTimestamp();
                frames++;
                FramesDrawn++;
                capture = options.ScreenshotPath != null && frames >= options.ScreenshotFrames;
                captureResult = capture ? Capture(options.ScreenshotPath!) : 0;
                Raylib.SwapScreenBuffer();
                t3 = Stopwatch.GetTimestamp();
            }

            LastStepMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            LastDrawMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            LastPresentMilliseconds = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            if (stats != null && !capture && pacer.Draws)
            {
                // The screenshot's own frame (reading the picture back, writing the file) is not a frame of play.
                var cpuAfter = CpuTime.Read();
                stats.Add(Stopwatch.GetElapsedTime(frameStart, t3).TotalMilliseconds, LastPresentMilliseconds, cpuAfter.ProcessMs - cpuBefore.ProcessMs, cpuAfter.ThreadMs - cpuBefore.ThreadMs, CountDrawCalls(runtime));
            }

            AfterFrame?.Invoke(runtime);
            if (capture)
            {
                stats?.Log(runtime.RenderPasses);
                return captureResult;
            }

            deadline = WaitForNextFrame(deadline, pacer.FrameSeconds(Seconds(Stopwatch.GetTimestamp())));
        }

        return 0;
    }

    private static double Seconds(long timestamp) => timestamp / (double)Stopwatch.Frequency;

    /// <summary>
    /// Sleeps until the frame after the one that was due at <paramref name="deadline"/>, <paramref name="frameSeconds"/>
    /// later; returns that frame's due time. A frame that ran late moves the schedule instead of hurrying the next ones.
    /// </summary>
    private static long WaitForNextFrame(long deadline, double frameSeconds)
    {
        long now = Stopwatch.GetTimestamp();
        long next = deadline + (long)(frameSeconds * Stopwatch.Frequency);
        if (next <= now)
        {
            return now;
        }

        // Sleeping (never spinning): a wake-up a fraction of a millisecond late costs less than a core kept busy. The
        // sleep counts whole milliseconds, so under one left the frame goes now rather than yielding in a loop.
        while (true)
        {
            double left = (next - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (left < 1.0)
            {
                return next;
            }

            Thread.Sleep((int)left);
        }
    }

    private static int CountDrawCalls(Runtime runtime)
    {
        int calls = 0;
        var all = runtime.RenderPasses;
        for (int i = 0; i < all.Count; i++)
        {
            calls += all[i] switch
            {
                World.WorldRenderPass w => w.DrawCalls,
                UI.UiRenderPass u => u.DrawCalls,
                _ => 0,
            };
        }

        return calls;
    }

    private static void ReadWindowState(Runtime runtime, FramePacer pacer, double now)
    {
        // Focus first: a window minimised by a click elsewhere loses both, and the pause follows the focus.
        bool focused = Raylib.IsWindowFocused();
        if (focused != pacer.Focused)
        {
            pacer.SetFocused(runtime, focused, now);
        }

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != pacer.Minimised)
        {
            pacer.SetMinimised(runtime, minimised, now);
        }
    }

    /// <summary>Posts this frame's input; true when there was any (the player is at it).</summary>
    private bool ReadInput(Runtime runtime, ReadOnlySpan<X11Buttons.ButtonEvent> buttons)
    {
        var input = runtime.Input;
        int height = runtime.Screen.Height;
        bool any = false;
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each press and release where it happened, in order: one that came and went between two frames is a click.
            var at = WindowToScreen(buttons[i].Window, height);
            MovePointer(input, at);
            if (buttons[i].Pressed != pointerDown)
            {
                pointerDown = buttons[i].Pressed;
                if (pointerDown)
                {
                    input.PostPointerDown(at);
                }
                else
                {
                    input.PostPointerUp(at);
                }
            }

            any = true;
        }

        var mouse = WindowToScreen(Raylib.GetMousePosition(), height);
        any |= MovePointer(input, mouse);

        // The library's own view of the button settles what the queue did not show (another platform, a release
        // that came while the focus was elsewhere, an event that arrived as the queue was read).
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != pointerDown)
        {
            pointerDown = down;
            if (down)
            {
                input.PostPointerDown(mouse);
            }
            else
            {
                input.PostPointerUp(mouse);
            }

            any = true;
        }

        any |= pointerDown;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.PostWheel(mouse, wheel);
            any = true;
        }

        keys.Read(NextQueuedKey, IsKeyPressed);
        any |= PostKey(input, KeyboardKey.Escape, Key.Back);
        any |= PostKey(input, KeyboardKey.Enter, Key.Submit);
        any |= PostKey(input, KeyboardKey.Space, Key.Space);
        any |= PostKey(input, KeyboardKey.Tab, Key.Tab);
        any |= PostKey(input, KeyboardKey.Left, Key.Left);
        any |= PostKey(input, KeyboardKey.Right, Key.Right);
        any |= PostKey(input, KeyboardKey.Up, Key.Up);
        any |= PostKey(input, KeyboardKey.Down, Key.Down);
        any |= ReadTyping(input);
        return any;
    }

    /// <summary>Posts the typed characters, backspace and paste; the paste first mirrors the system clipboard.</summary>
    private bool ReadTyping(Input input)
    {
        bool any = false;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.PostChar(c);
            any = true;
        }

        if (keys.WasPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.PostKey(Key.Erase);
            any = true;
        }

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && keys.WasPressed(KeyboardKey.V))
        {
            Platform.Device.ReadClipboard();
            input.PostKey(Key.Paste);
            any = true;
        }

        return any;
    }

    private bool MovePointer(Input input, Vector2 to)
    {
        if (to == lastMouse)
        {
            return false;
        }

        bool known = !float.IsNaN(lastMouse.X);
        if (known)
        {
            input.PostPointerMove(to);
        }

        lastMouse = to;
        return known;
    }

    private static int NextQueuedKey() => Raylib.GetKeyPressed();

    private static bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

    private bool PostKey(Input input, KeyboardKey raylibKey, Key key)
    {
        if (!keys.WasPressed(raylibKey))
        {
            return false;
        }

        input.PostKey(key);
        return true;
    }

    /// <summary>Draws every pass in order; true when a world's view moved since the last frame.</summary>
    private bool DrawPasses(Runtime runtime)
    {
        bool viewMoved = false;
        // The list is kept in order as passes are added; a copy lets a pass remove itself while drawing.
        passes.Clear();
        var all = runtime.RenderPasses;
        for (int i = 0; i < all.Count; i++)
        {
            passes.Add(all[i]);
        }

        passMilliseconds.Clear();
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            long start = Stopwatch.GetTimestamp();
            try
            {
                pass.Render(runtime);
                Rlgl.DrawRenderBatchActive();
                viewMoved |= pass is World.WorldRenderPass { ViewMoved: true };
                failingPasses.Remove(pass);
            }
            catch (Exception e)
            {
                // Logged once until the pass draws again, so a broken pass does not flood the log at 60 lines a second.
                if (failingPasses.Add(pass))
                {
                    Log.Exception(e, $"Render pass {pass.GetType().Name}");
                }
            }

            passMilliseconds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return viewMoved;
    }

    private static int Capture(string path)
    {
        // Read the frame before it is presented: the back buffer holds exactly what was drawn.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Screenshot could not be written to {full}.");
                return 1;
            }

            Log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height}).");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {path} ({e.Message}).");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
