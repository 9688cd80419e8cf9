using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// The shipped InLand map scene, played offline, with one effect played a few frames before the picture:
/// <c>effects-sample --effect stage|tap|hire [--screenshot PATH] [--frames N]</c>. "stage": the first house is
/// finished and reaches its second stage (the gold burst); "tap": a tap on the world in the middle of the screen;
/// "hire": the hire button's sparkles. The effect starts a few frames before the picture, counted in frames.
/// </summary>
public sealed class EffectsSample : ICustomRun
{
    /// <summary>Frames between the effect and the picture.</summary>
    private const int Lead = 8;

    public string Name => "effects-sample";

    public string Description => "An effect on the map scene (--effect stage|tap|hire --screenshot PATH --frames N)";

    public int Run(string[] args)
    {
        string effect = "stage";
        string? screenshot = null;
        int frames = 150;
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--effect":
                    effect = args[++i];
                    break;
                case "--screenshot":
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case "--frames" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                    frames = Math.Max(Lead + 2, n);
                    i++;
                    break;
            }
        }

        if (effect is not ("stage" or "tap" or "hire"))
        {
            Console.Error.WriteLine("No effect called \"" + effect + "\": stage, tap or hire.");
            return 2;
        }

        using var game = new OfflineGame("effectssample");
        var runtime = new Runtime(new ManualClock());
        using var boot = new GameBoot(game.Options(hooks: new OfflineHooks()));
        runtime.Scenes.Register(1, "InLand", scene =>
        {
            boot.StartServices();
            UserInfo.coinNum = 100;
            OfflineGame.StartNewGame(boot, MapType.InLand);
            var composed = MapScene.Build(scene, MapSceneOptions.Shipped);
            composed.Ui!.Run(PlayAt(frames - Lead, effect, runtime));
        });
        runtime.Scenes.LoadScene(1);
        return OfflineGame.RunInWindow(runtime, "Fernhollow effects sample: " + effect, screenshot, frames);
    }

    private static IEnumerator PlayAt(int frame, string effect, Runtime runtime)
    {
        yield return Wait.Until(() => runtime.Time.FrameCount >= frame);
        Play(effect, runtime);
    }

    private static void Play(string effect, Runtime runtime)
    {
        var effects = ParticleEffectManager.Instance;
        switch (effect)
        {
            case "stage" when MapManager.Instance?.buildLst is [var site, ..] && site.Owner.GetComponent<Building>() is { } house:
                house.WhenAfterBuildComplete();
                house.buildConfig!.level = 25;
                house.UpdateAppearance(25, false);
                break;
            case "tap":
                effects?.TapAtScreen(new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.45f));
                break;
            case "hire":
                effects?.ClickEffect(EffectType.ClickGreenEffectBuyWorker);
                break;
        }
    }
}
