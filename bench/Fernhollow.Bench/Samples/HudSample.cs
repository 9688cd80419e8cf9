using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework.Texts;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// The map screen's HUD over the InLand world (or a flat stand-in with --stand-in), in a known state: money past the first steps (every bar button
/// risen), currencies set, and either the retry dialog open (default) or three toasts stacked (--toast).
/// <c>dotnet run --project bench/Fernhollow.Bench -- hud-sample [--toast] [--zh] [--stand-in] [--screenshot PATH] [--frames N] [--size WxH]</c>
/// </summary>
public sealed class HudSample : ICustomRun
{
    public string Name => "hud-sample";

    public string Description => "HUD sample window: bars with the retry dialog open, or --toast for stacked toasts (--screenshot PATH saves a PNG)";

    public int Run(string[] args)
    {
        string? screenshot = null;
        bool toast = args.Contains("--toast");
        var language = args.Contains("--zh") ? Language.Simplified : Language.English;
        int frames = toast ? 70 : 170;
        int width = 540, height = 960;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot")
            {
                screenshot = Path.GetFullPath(args[i + 1]);
            }
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n))
            {
                frames = Math.Max(2, n);
            }
            else if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out int ww) && int.TryParse(h, out int hh))
            {
                (width, height) = (ww, hh);
            }
        }

        bool standIn = args.Contains("--stand-in");
        using var runtime = new Runtime();
        HudGame? game = null;
        runtime.Scenes.Register(0, "HudSample", _ =>
        {
            game = new HudGame(null, language, realWorld: !standIn);
            var mgr = game.Mgr;
            if (toast)
            {
                mgr.PopNoAdvTip(92, 0);
                mgr.After(0.3f, () => mgr.PopNoAdvTip(85, 0));
                mgr.After(0.6f, () => mgr.PopNoAdvTip(7001, 0));
            }
            else
            {
                mgr.OpenRetryPanel(() => mgr.PopNoAdvTip(85, 0));
            }
        });
        runtime.Scenes.LoadScene(0);
        var options = new WindowOptions
        {
            Title = "Fernhollow HUD sample",
            Width = width,
            Height = height,
            FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames,
        };
        int code = new WindowHost().Run(runtime, options);
        game?.Dispose();
        return code;
    }
}
