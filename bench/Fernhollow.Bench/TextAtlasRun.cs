using System.Diagnostics;
using System.Text;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Bench;

/// <summary>
/// How long the merged font takes to load and to grow: opens a small window (run it under xvfb-run), loads the
/// fonts, then adds Chinese characters in batches and times each atlas rebuild and a frame of drawing them.
/// </summary>
public sealed class TextAtlasRun : ICustomRun
{
    public string Name => "text-atlas";

    public string Description => "font load, atlas growth and text drawing times (needs a display: xvfb-run)";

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

            // Common ideographs from the start of the CJK block, in batches of 250.
            int next = 0x4E00;
            string sample = string.Empty;
            for (int batch = 0; batch < 4; batch++)
            {
                var text = new StringBuilder();
                for (int i = 0; i < 250; i++)
                {
                    text.Append((char)next++);
                }

                sample = text.ToString();
                watch.Restart();
                TextRenderer.EnsureGlyphs(sample);
                Console.WriteLine($"add 250 characters: {watch.Elapsed.TotalMilliseconds:F1} ms, {TextRenderer.GlyphCount} glyphs, atlas {TextRenderer.Font.Texture.Width}x{TextRenderer.Font.Texture.Height}");
            }

            string line = sample[..40];
            var times = new List<double>();
            for (int frame = 0; frame < 30; frame++)
            {
                Raylib.BeginDrawing();
                watch.Restart();
                for (int i = 0; i < 25; i++)
                {
                    TextRenderer.Draw(line, new System.Numerics.Vector2(0, i * 30), 24f, 0f, Fernhollow.Engine.Graphics.Rgba.White);
                }

                times.Add(watch.Elapsed.TotalMilliseconds);
                Raylib.EndDrawing();
            }

            times.Sort();
            Console.WriteLine($"draw 1,000 characters (25 lines of 40), CPU side: median {times[times.Count / 2]:F3} ms over 30 frames; atlas builds: {TextRenderer.AtlasBuilds}");
            return 0;
        }
        finally
        {
            TextRenderer.Unload();
            Raylib.CloseWindow();
        }
    }
}
