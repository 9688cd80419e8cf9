using System.Numerics;
using System.Runtime.InteropServices;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// Runs the engine in a Raylib window: the mouse is the pointer, Escape is the back key, focus and minimise changes
/// become the application's focus and pause events, and closing the window runs the quit path. Each frame: input,
/// <see cref="Runtime.Step"/>, then every render pass in order between BeginDrawing and EndDrawing.
/// </summary>
public sealed class WindowHost
{
    private readonly List<IRenderPass> passes = [];
    private readonly HashSet<IRenderPass> failingPasses = new(ReferenceEqualityComparer.Instance);
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool focused = true;
    private bool minimised;

    /// <summary>Opens the window and runs until the game quits or the window closes. Returns the process exit code.</summary>
    public int Run(Runtime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProblem() is { } problem)
        {
            // The native window library crashes rather than failing cleanly without a display, so look first.
            Log.Error($"No display to open the window on ({problem}). Run it in a desktop session or under xvfb-run.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (options.Resizable)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        }

        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?).");
            return 1;
        }

        int exitCode = 0;
        try
        {
            Raylib.SetTargetFPS(options.TargetFps);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.FontsFolder != null)
            {
                TextRenderer.LoadFonts(options.FontsFolder);
            }

            exitCode = Loop(runtime, options);
        }
        finally
        {
            if (!runtime.IsQuitting)
            {
                runtime.Quit();
            }

            TextRenderer.Unload();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    /// <summary>Why no window can be opened on this Linux desktop, or null when one can (or it cannot be told).</summary>
    private static string? DisplayProblem()
    {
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
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"display {display} cannot be opened";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Window pixels (y down from the top) to the engine's screen pixels (y up from the bottom).</summary>
    public static Vector2 WindowToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    private int Loop(Runtime runtime, WindowOptions options)
    {
        long frames = 0;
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
            runtime.Step(Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            Raylib.ClearBackground(options.ClearColor.ToColor());
            DrawPasses(runtime);
            frames++;
            bool capture = options.ScreenshotPath != null && frames >= options.ScreenshotFrames;
            int captureResult = capture ? Capture(options.ScreenshotPath!) : 0;
            Raylib.EndDrawing();
            if (capture)
            {
                return captureResult;
            }
        }

        return 0;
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
        // Stable insertion sort by order into a reused list: no allocation per frame.
        passes.Clear();
        var all = runtime.RenderPasses;
        for (int i = 0; i < all.Count; i++)
        {
            var pass = all[i];
            int at = passes.Count;
            while (at > 0 && passes[at - 1].Order > pass.Order)
            {
                at--;
            }

            passes.Insert(at, pass);
        }

        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            try
            {
                pass.Render(runtime);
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
