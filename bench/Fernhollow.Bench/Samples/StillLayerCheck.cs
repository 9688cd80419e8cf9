using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.World;
using Raylib_cs;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// Whether drawing the world over its still layer gives the picture drawn in one go: the engine's test map (houses
/// with shadows, walkers between them, labels, particles, a HUD) runs in its window until the layer is in use, then
/// one moment of it is drawn both ways and the two pictures are compared pixel by pixel. Run under xvfb-run:
/// <c>still-layer-check [--frames N] [--save FOLDER]</c>; exits 1 when more than <see cref="AllowedPixels"/>
/// pixels differ or the layer was never used (the pictures are saved to FOLDER when given).
/// </summary>
public sealed class StillLayerCheck : ICustomRun
{
    /// <summary>A walker's soles sink a hair under the shadows' height: the rows where they touch the ground may differ.</summary>
    public const int AllowedPixels = 100;

    public string Name => "still-layer-check";

    public string Description => "the world over its still layer against the world drawn whole, one frame compared (--frames N --save FOLDER)";

    public int Run(string[] args)
    {
        int frames = 90;
        string? save = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n))
            {
                frames = Math.Max(40, n);
            }
            else if (args[i] == "--save")
            {
                save = Path.GetFullPath(args[i + 1]);
            }
        }

        using var runtime = new Runtime();
        runtime.Scenes.Register(0, "TestMap", _ => TestMapSample.Build(runtime));
        runtime.Scenes.LoadScene(0);
        var clear = Rgba.FromBytes(150, 200, 235);
        var options = new WindowOptions
        {
            Title = "Fernhollow still layer check",
            Width = 540,
            Height = 960,
            Resizable = false,
            ClearColor = clear,
            FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
            Pacing = FramePacing.Steady(60),
            Antialiasing = false,
        };
        var host = new WindowHost();
        int result = 1;
        int frame = 0;
        host.AfterFrame = r =>
        {
            if (++frame < frames)
            {
                return;
            }

            result = Compare(r, clear, save);
            r.Quit();
        };
        int code = host.Run(runtime, options);
        return code != 0 ? code : result;
    }

    private static int Compare(Runtime runtime, Rgba clear, string? save)
    {
        var pass = WorldSystem.Of(runtime).RenderPass;
        pass.StillLayer = true;
        var layered = Draw(runtime, clear);
        bool used = pass.StillLayerUsed;
        pass.StillLayer = false;
        var whole = Draw(runtime, clear);
        pass.StillLayer = true;
        int differ = 0;
        unsafe
        {
            byte* a = (byte*)layered.Data;
            byte* b = (byte*)whole.Data;
            for (int i = 0, n = layered.Width * layered.Height; i < n; i++)
            {
                if (a[4 * i] != b[4 * i] || a[(4 * i) + 1] != b[(4 * i) + 1] || a[(4 * i) + 2] != b[(4 * i) + 2])
                {
                    differ++;
                }
            }
        }

        if (save != null)
        {
            Directory.CreateDirectory(save);
            Raylib.ExportImage(layered, Path.Combine(save, "layered.png"));
            Raylib.ExportImage(whole, Path.Combine(save, "whole.png"));
        }

        Raylib.UnloadImage(layered);
        Raylib.UnloadImage(whole);
        bool ok = used && differ <= AllowedPixels;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"still-layer-check: {(used ? "drawn over the still layer" : "the still layer was not used")}; {differ} of {540 * 960} pixels differ from the world drawn whole (allowed {AllowedPixels}): {(ok ? "same" : "DIFFERENT")}"));
        return ok ? 0 : 1;
    }

    /// <summary>Draws the frame's passes again (no step between: the same moment) and reads the picture back.</summary>
    private static Image Draw(Runtime runtime, Rgba clear)
    {
        var (r, g, b, a) = clear.ToBytes();
        Raylib.ClearBackground(new Color(r, g, b, a));
        var passes = runtime.RenderPasses;
        for (int i = 0; i < passes.Count; i++)
        {
            passes[i].Render(runtime);
        }

        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }
}
