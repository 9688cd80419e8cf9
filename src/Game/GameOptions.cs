using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;

namespace Fernhollow;

/// <summary>
/// The game's command-line options. A bad or unknown option is reported and skipped: the game still starts, with the
/// default for whatever could not be read.
/// </summary>
public sealed class GameOptions
{
    public const int DefaultScreenshotFrames = 120;

    /// <summary>
    /// The game's frame rates: 60 while the player plays or the view moves, 20 once the screen has only its slow
    /// motion for a while (workers walking, counters counting), 5 while another window has the focus (and none drawn
    /// while minimised). On a software GL a frame of a developed map costs about 40 ms of CPU (over all the GL's
    /// threads), so these rates decide what a game left open costs.
    /// </summary>
    public static readonly FramePacing DefaultPacing = new() { ActiveFps = 60, IdleFps = 20, UnfocusedFps = 5 };

    public const string Usage = """
        Usage: Fernhollow [options]
          --data DIR              folder for the save, preferences and log (default: the user's data folder)
          --backend URL           play against this backend (http or https) instead of the local one
          --lang zh|zh_tw|en      language: simplified Chinese, traditional Chinese or English
          --deeplink URL          start as if opened by this link
          --screenshot PATH       render, save the window as a PNG at PATH and quit
          --frames N              frames to render before the screenshot (default 120)
          --fps A[:I[:U]]         frame rates: active, idle, unfocused (default 60:20:5; 0 for unlimited)
          --ads off|on            play without the stand-in ads, or with them (default on)
          --devtest NAME          open a developer scene instead of the game: Test, Test2, UITest, CalcMathTest,
                                  NavTest, PatterTest, ScrollViewTest, MoveTest or WalkSpeedTest
          --help                  show this list
        """;

    private static readonly string[] Languages = ["zh", "zh_tw", "en"];

    public string? DataFolder { get; private set; }

    public string? BackendUrl { get; private set; }

    /// <summary>"zh", "zh_tw" or "en"; null follows the game's own choice.</summary>
    public string? Language { get; private set; }

    public string? DeepLink { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int ScreenshotFrames { get; private set; } = DefaultScreenshotFrames;

    public FramePacing Pacing { get; private set; } = DefaultPacing;

    /// <summary>False plays without ads: every ad offer answers that no ad is available.</summary>
    public bool Ads { get; private set; } = true;

    /// <summary>The developer scene to open instead of the game (checked against the scenes at start), or null.</summary>
    public string? DevTest { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>One line per option that could not be used.</summary>
    public IReadOnlyList<string> Problems => problems;

    private readonly List<string> problems = [];

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    o.ShowHelp = true;
                    continue;
                case "--data" or "--backend" or "--lang" or "--deeplink" or "--screenshot" or "--frames" or "--fps" or "--ads" or "--devtest":
                    break;
                default:
                    o.problems.Add($"Unknown option \"{arg}\".");
                    continue;
            }

            if (value == null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    o.problems.Add($"Option {name} needs a value.");
                    continue;
                }

                value = args[++i];
            }

            o.Apply(name, value);
        }

        return o;
    }

    private void Apply(string name, string value)
    {
        switch (name)
        {
            case "--data":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problems.Add("Option --data needs a folder.");
                }
                else
                {
                    DataFolder = value;
                }

                break;
            case "--backend":
                if (Device.TryParseWebUrl(value, out var backend))
                {
                    BackendUrl = backend.AbsoluteUri.TrimEnd('/');
                }
                else
                {
                    problems.Add($"Option --backend needs an http or https address, not \"{value}\"; using the local backend.");
                }

                break;
            case "--lang":
                string lang = value.Trim().ToLowerInvariant().Replace('-', '_');
                if (Array.IndexOf(Languages, lang) >= 0)
                {
                    Language = lang;
                }
                else
                {
                    problems.Add($"Option --lang takes zh, zh_tw or en, not \"{value}\"; using the default language.");
                }

                break;
            case "--deeplink":
                if (Uri.TryCreate(value, UriKind.Absolute, out _))
                {
                    DeepLink = value;
                }
                else
                {
                    problems.Add($"Option --deeplink needs an absolute link, not \"{value}\"; ignored.");
                }

                break;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problems.Add("Option --screenshot needs a file path.");
                }
                else
                {
                    ScreenshotPath = value;
                }

                break;
            case "--frames":
                if (int.TryParse(value, out int frames) && frames > 0)
                {
                    ScreenshotFrames = frames;
                }
                else
                {
                    problems.Add($"Option --frames takes a whole number above 0, not \"{value}\"; using {DefaultScreenshotFrames}.");
                }

                break;
            case "--fps":
                if (FramePacing.TryParse(value, DefaultPacing, out var pacing))
                {
                    Pacing = pacing!;
                }
                else
                {
                    problems.Add($"Option --fps takes {FramePacing.Usage} (whole numbers up to 1000, 0 for unlimited), not \"{value}\"; using {DefaultPacing}.");
                }

                break;
            case "--devtest":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problems.Add("Option --devtest needs a scene name.");
                }
                else
                {
                    DevTest = value.Trim();
                }

                break;
            case "--ads":
                switch (value.Trim().ToLowerInvariant())
                {
                    case "off":
                        Ads = false;
                        break;
                    case "on":
                        Ads = true;
                        break;
                    default:
                        problems.Add($"Option --ads takes off or on, not \"{value}\"; ads stay on.");
                        break;
                }

                break;
        }
    }
}
