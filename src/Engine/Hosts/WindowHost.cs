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
/// <see cref="Runtime.Step"/>, then every render pass in order between BeginDrawing and EndDrawing.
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
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool focused = true;
    private bool minimised;

    /// <summary>Milliseconds the last frame spent in <see cref="Runtime.Step"/>.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent issuing the render passes' drawing (before the frame is shown).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent showing the frame (the driver finishing the drawing, and any wait for the frame rate).</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>Milliseconds each render pass took to issue its drawing in the last frame, in draw order.</summary>
    public IReadOnlyList<double> LastPassMilliseconds => passMilliseconds;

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
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        bool softwareDisplay = HasNoGraphicsHardware(probe);
        bool multisample = options.Antialiasing && (options.AntialiasingInSoftware || !softwareDisplay);
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);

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
        GpuResources.Open();
        try
        {
            Raylib.SetTargetFPS(options.TargetFps);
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

        TextRenderer.Unload();
        GpuResources.Close();
        AudioDevice.Close();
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

        // A screenshot run is a measured run: frame times and CPU time are kept and logged when it ends.
        var stats = options.ScreenshotPath != null ? new FrameStats(Math.Clamp(options.ScreenshotFrames, 1, 100_000)) : null;
        long lastFrameEnd = 0;
        while (!runtime.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                runtime.Quit();
                break;
            }

            runtime.Screen.Width = Raylib.GetScreenWidth();
            runtime.Screen.Height = Raylib.GetScreenHeight();
            ReadWindowState(runtime);
            ReadInput(runtime);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            TextRenderer.BeginFrame();
            runtime.Step(Raylib.GetFrameTime());
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(options.ClearColor.ToColor());
            if (!minimised)
            {
                DrawPasses(runtime);
            }

            Rlgl.DrawRenderBatchActive();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            frames++;
            bool capture = options.ScreenshotPath != null && frames >= options.ScreenshotFrames;
            int captureResult = capture ? Capture(options.ScreenshotPath!) : 0;
            Raylib.EndDrawing();
            long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            AfterFrame?.Invoke(runtime);
            if (stats != null)
            {
                if (lastFrameEnd != 0)
                {
                    stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameEnd, t3).TotalMilliseconds, LastStepMilliseconds + LastDrawMilliseconds, CountDrawCalls(runtime));
                }

                lastFrameEnd = t3;
            }

            if (capture)
            {
                stats?.Log(runtime.RenderPasses);
                return captureResult;
            }
        }

        return 0;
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

    private void ReadWindowState(Runtime runtime)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.SetFocus(nowFocused);
        }

        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            runtime.SetApplicationPaused(nowMinimised);
        }
    }

    private void ReadInput(Runtime runtime)
    {
        var input = runtime.Input;
        var mouse = WindowToScreen(Raylib.GetMousePosition(), runtime.Screen.Height);
        if (mouse != lastMouse)
        {
            if (!float.IsNaN(lastMouse.X))
            {
                input.PostPointerMove(mouse);
            }

            lastMouse = mouse;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PostPointerDown(mouse);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PostPointerUp(mouse);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.PostWheel(mouse, wheel);
        }

        PostKey(input, KeyboardKey.Escape, Key.Back);
        PostKey(input, KeyboardKey.Enter, Key.Submit);
        PostKey(input, KeyboardKey.Space, Key.Space);
        PostKey(input, KeyboardKey.Tab, Key.Tab);
        PostKey(input, KeyboardKey.Left, Key.Left);
        PostKey(input, KeyboardKey.Right, Key.Right);
        PostKey(input, KeyboardKey.Up, Key.Up);
        PostKey(input, KeyboardKey.Down, Key.Down);
    }

    private static void PostKey(Input input, KeyboardKey raylibKey, Key key)
    {
        if (Raylib.IsKeyPressed(raylibKey))
        {
            input.PostKey(key);
        }
    }

    private void DrawPasses(Runtime runtime)
    {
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
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                pass.Render(runtime);
                Rlgl.DrawRenderBatchActive();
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

            passMilliseconds.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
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
