using System.Diagnostics;
using System.Text;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Bench;

/// <summary>
/// How long the merged font takes to load and to grow: opens a small window (run it under xvfb-run), loads the
/// fonts, then makes 1,000 Chinese characters appear in one frame and times every frame until all are drawn
/// (the atlas grows within a per-frame budget, never rebuilt), then the same for 1,000 more queued in advance
/// with <see cref="TextRenderer.Preload"/>, and the cost of drawing 1,000 characters a frame.
/// </summary>
public sealed class TextAtlasRun : ICustomRun
{
    public string Name => "text-atlas";

    public string Description => "font load, atlas growth per frame and text drawing times (needs a display: xvfb-run)";

    public int Run(string[] args)
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "text-atlas");
        try
        {
            var watch = Stopwatch.StartNew();
            TextRenderer.LoadFonts(fonts);
            Console.WriteLine($"load fonts + ASCII atlas: {watch.Elapsed.TotalMilliseconds:F1} ms, {TextRenderer.GlyphCount} glyphs");

            // 1,000 new ideographs on screen at once, 25 lines of 40.
            var lines = Ideographs(0x4E00, 1000);
            var (frames, worst, total) = DrawUntilReady(lines);
            Console.WriteLine($"1,000 new characters drawn at once: all shown after {frames} frames; slowest frame {worst:F2} ms, {total:F1} ms in all; {TextRenderer.GlyphCount} glyphs on {TextRenderer.PageCount} pages, pages made: {TextRenderer.AtlasBuilds}");

            // 1,000 more, queued ahead (as the string table would be) and made in the background of idle frames.
            var next = Ideographs(0x4E00 + 1000, 1000);
            TextRenderer.Preload(string.Concat(next));
            var (preFrames, preWorst, preTotal) = DrawUntilReady([]);
            Console.WriteLine($"1,000 characters preloaded in the background: done after {preFrames} frames; slowest frame {preWorst:F2} ms, {preTotal:F1} ms in all");

            var times = new List<double>();
            for (int frame = 0; frame < 30; frame++)
            {
                Raylib.BeginDrawing();
                TextRenderer.BeginFrame();
                watch.Restart();
                for (int i = 0; i < lines.Count; i++)
                {
                    TextRenderer.Draw(lines[i], new System.Numerics.Vector2(0, i * 30), 24f, 0f, Fernhollow.Engine.Graphics.Rgba.White);
                }

                times.Add(watch.Elapsed.TotalMilliseconds);
                Raylib.EndDrawing();
            }

            times.Sort();
            Console.WriteLine($"draw 1,000 characters (25 lines of 40), CPU side: median {times[times.Count / 2]:F3} ms over 30 frames; pages made: {TextRenderer.AtlasBuilds}");
            return 0;
        }
        finally
        {
            TextRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    private static List<string> Ideographs(int first, int count)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            line.Append((char)(first + i));
            if (line.Length == 40)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
        }

        return lines;
    }

    /// <summary>Draws the lines frame after frame until nothing waits to be rasterised; the frames' CPU times.</summary>
    private static (int Frames, double Worst, double Total) DrawUntilReady(List<string> lines)
    {
        int frames = 0;
        double worst = 0, total = 0;
        var watch = new Stopwatch();
        do
        {
            Raylib.BeginDrawing();
            watch.Restart();
            TextRenderer.BeginFrame();
            for (int i = 0; i < lines.Count; i++)
            {
                TextRenderer.Draw(lines[i], new System.Numerics.Vector2(0, i * 30), 24f, 0f, Fernhollow.Engine.Graphics.Rgba.White);
            }

            Rlgl.DrawRenderBatchActive();
            double ms = watch.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            frames++;
            if (Environment.GetEnvironmentVariable("TEXT_ATLAS_FRAMES") == "1")
            {
                Console.WriteLine($"  frame {frames}: {ms:F2} ms, {TextRenderer.PendingCount} waiting");
            }

            worst = Math.Max(worst, ms);
            total += ms;
        }
        while (TextRenderer.PendingCount > 0 && frames < 1000);

        return (frames, worst, total);
    }
}
