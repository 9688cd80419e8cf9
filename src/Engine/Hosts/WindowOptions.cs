using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Hosts;

/// <summary>How the window host opens its window and when it stops on its own.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Fernhollow";

    /// <summary>Window size in pixels at start (portrait); the player may resize it.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Resizable { get; set; } = true;

    /// <summary>Frame rates by the window's state; by default 60 frames a second whatever it does.</summary>
    public FramePacing Pacing { get; set; } = FramePacing.Steady(60);

    /// <summary>Colour the frame is cleared to before the render passes draw.</summary>
    public Rgba ClearColor { get; set; } = Rgba.FromBytes(24, 28, 36);

    /// <summary>
    /// Smooth edges (4x multisampling) where the graphics driver offers it in hardware. A software renderer (no
    /// GPU, as on a virtual X server) draws without it unless <see cref="AntialiasingInSoftware"/> is set: there
    /// multisampling costs a large share of the frame.
    /// </summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>
    /// Run the first frame's step (without drawing) before the window opens, so what the game starts in it (a
    /// scene, a login request) goes on while the window and the font atlas are made. Its frame time is zero.
    /// </summary>
    public bool FirstStepBeforeWindow { get; set; } = true;

    /// <summary>Smooth edges even where the GL is a software renderer (for comparing; costs frame rate there).</summary>
    public bool AntialiasingInSoftware { get; set; }

    /// <summary>Open the sound device (silent, with one log line, where there is none).</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Folder of DejaVuSans.ttf and DroidSansFallbackFull.ttf; null leaves text undrawn.</summary>
    public string? FontsFolder { get; set; }

    /// <summary>When set, the window is saved as a PNG here after <see cref="ScreenshotFrames"/> frames and the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 120;
}
