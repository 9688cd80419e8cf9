/*
 * Lays out chosen string-table rows in three columns, Simplified Chinese, Traditional Chinese and
 * English, and exports the window's pixels as a PNG. Run opens the window, loads the fonts,
 * requests the glyphs for all the text in one go, draws the same page for three frames and then
 * reads the screen back. Wrap measures through TextRenderer's shared font state, so it has to run
 * between LoadFonts and Unload.
 */
using System.Numerics;
using System.Text;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Bench;

/// <summary>
/// Renders a few long texts of the string table in each language with the shipped fonts and saves the window to
/// docs/texts-sample.png (run under xvfb-run -a). A check that every character of the texts has a glyph.
/// </summary>
public sealed class TextsSampleRun : ICustomRun
{
    /// <summary>
    /// The order here is the order down the page, because Run sorts by index in this array; an id
    /// missing from the table is skipped.
    /// </summary>
    private static readonly int[] Ids = [85, 92, 2201, 2701, 4008, 100, 106, 3707];

    public string Name => "texts-sample";

    public string Description => "draw long texts in the three languages; writes docs/texts-sample.png (needs a display: xvfb-run)";

    public int Run(string[] args)
    {
        var output = Path.Combine(ContentTables.RepoRoot(), "docs", "texts-sample.png");
        const int width = 1500, height = 980;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "texts-sample");
        try
        {
            TextRenderer.LoadFonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            var texts = StringTableContent.Texts.Where(t => Ids.Contains(t.Id)).OrderBy(t => Array.IndexOf(Ids, t.Id)).ToArray();
            var all = new StringBuilder();
            foreach (var t in texts)
            {
                all.Append(t.Zh).Append(t.ZhTw).Append(t.English);
            }

            // The column headers are added by hand because they do not come from the table rows.
            TextRenderer.EnsureGlyphs(all.ToString() + "简体中文繁體中文English");
            for (var frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(250, 246, 236, 255));
                // Leaves 40 pixels at each side: (1500 - 80) / 3 is about 473, so columns start
                // near 40, 513 and 987.
                var column = (width - 80) / 3f;
                string[] headers = ["简体中文", "繁體中文", "English"];
                for (var c = 0; c < 3; c++)
                {
                    var x = 40 + (c * column);
                    TextRenderer.Draw(headers[c], new Vector2(x, 20), 34, 1, Fernhollow.Engine.Graphics.Rgba.FromBytes(120, 60, 20, 255));
                    var y = 80f;
                    foreach (var t in texts)
                    {
                        var text = c switch { 0 => t.Zh, 1 => t.ZhTw, _ => t.English };
                        TextRenderer.Draw(t.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x, y), 18, 1, Fernhollow.Engine.Graphics.Rgba.FromBytes(150, 150, 150, 255));
                        y += 22;
                        // The 30 pixels held back form the gutter between columns.
                        foreach (var line in Wrap(text, 26, column - 30))
                        {
                            TextRenderer.Draw(line, new Vector2(x, y), 26, 1, Fernhollow.Engine.Graphics.Rgba.FromBytes(30, 30, 30, 255));
                            y += 32;
                        }

                        y += 14;
                    }
                }

                Raylib.EndDrawing();
            }

            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, output);
            Raylib.UnloadImage(image);
            Console.WriteLine("wrote " + output);
        }
        finally
        {
            TextRenderer.Unload();
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>Lines no wider than <paramref name="maxWidth"/>: English breaks at spaces, Chinese between characters.</summary>
    private static List<string> Wrap(string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        // One character at or above 0x2E80 makes the whole text break per character, spaces
        // included; so does a text without spaces.
        var tokens = text.Contains(' ') && text.All(ch => ch < 0x2E80) ? text.Split(' ').Select(w => w + " ") : text.Select(ch => ch.ToString());
        foreach (var token in tokens)
        {
            // The length check lets a token wider than maxWidth take its own line instead of
            // leaving an empty one before it. The token's trailing space is not measured, and the
            // spacing of 1 matches the Draw calls.
            if (line.Length > 0 && TextRenderer.Measure(line + token.TrimEnd(), size, 1).X > maxWidth)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
            }

            line.Append(token);
        }

        // Flushes the last, unfilled line; empty text yields no lines at all.
        if (line.Length > 0)
        {
            lines.Add(line.ToString().TrimEnd());
        }

        return lines;
    }
}
