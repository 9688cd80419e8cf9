using System.Globalization;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.UI;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// Any panel of the panel table on the shipped InLand map scene, played offline, opened by its row's sample:
/// <c>panel-sample --panel NAME [--lang zh|zh_tw|en] [--state S] [--screenshot PATH] [--frames N]</c>. NAME is the
/// panel's class name (or RewardedAd, the stand-in rewarded ad); the clock is the window's frame count, so the picture is the same on every machine.
/// </summary>
public sealed class PanelSample : ICustomRun
{
    /// <summary>The name that puts the stand-in rewarded ad on screen instead of a panel.</summary>
    public const string RewardedAd = "RewardedAd";

    public string Name => "panel-sample";

    public string Description => "A panel by class name on the map scene (--panel NAME --lang zh|zh_tw|en --state S --screenshot PATH --frames N)";

    /// <summary>
    /// A rewarded ad of the stand-in service over the map, as the mediation shows one: loaded at once, then on
    /// screen; a 30 s ad, so the picture catches it mid-countdown at any frame rate.
    /// </summary>
    private static void ShowRewardedAd(Runtime runtime)
    {
        var sdk = AdService.Of(runtime);
        sdk.RoundSprite ??= UiArt.Round;
        sdk.Settings = sdk.Settings with { LoadDelaySeconds = 0f, FillRate = 1, AdSeconds = 30f };
        var ad = new PangleRewardedAd(sdk, "panel-sample");
        ad.OnAdLoaded += () =>
        {
            VornAdsManager.IsShowAds = true;
            ad.Show();
        };
        ad.OnAdDismissed += () => VornAdsManager.IsShowAds = false;
        ad.Load();
    }

    public int Run(string[] args)
    {
        string? panelName = null, state = null, screenshot = null;
        var language = Language.English;
        int frames = 180;
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--panel":
                    panelName = args[++i];
                    break;
                case "--state":
                    state = args[++i];
                    break;
                case "--screenshot":
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case "--frames" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                    frames = Math.Max(2, n);
                    i++;
                    break;
                case "--lang":
                    language = args[++i] switch { "zh" => Language.Simplified, "zh_tw" => Language.Traditional, _ => Language.English };
                    break;
            }
        }

        var row = panelName == null ? null : PanelKit.Find(panelName);
        bool rewardedAd = panelName == RewardedAd;
        if (row?.Sample == null && !rewardedAd)
        {
            Console.Error.WriteLine((panelName == null ? "No --panel given." : "No panel with a sample is called \"" + panelName + "\".") + " Panels with a sample:");
            foreach (var r in PanelKit.Rows)
            {
                if (r.Sample != null)
                {
                    Console.Error.WriteLine("  " + r.PanelName);
                }
            }

            Console.Error.WriteLine("  " + RewardedAd + " (the stand-in rewarded ad, mid-countdown)");
            return 2;
        }

        using var game = new OfflineGame("panelsample");
        var runtime = new Runtime(new ManualClock());
        using var boot = new GameBoot(game.Options(hooks: new OfflineHooks()));
        runtime.Scenes.Register(1, "InLand", scene =>
        {
            boot.StartServices();
            UserInfo.coinNum = 100;
            UserInfo.diamondNum = 20;
            var data = OfflineGame.StartNewGame(boot, MapType.InLand);
            data.curLanguage = language;
            LanguageMgr.Instance.language = language;
            var composed = MapScene.Build(scene, MapSceneOptions.Shipped);
            var ui = composed.Ui!;
            var site = new PanelSite(ui, composed.World);
            ui.After(0.2f, () =>
            {
                if (rewardedAd)
                {
                    ShowRewardedAd(runtime);
                }
                else
                {
                    row!.Sample!(ui.GetPanel(row.Route.Id)!, site, state);
                }
            });
        });
        runtime.Scenes.LoadScene(1);
        return OfflineGame.RunInWindow(runtime, "Fernhollow panel sample: " + panelName, screenshot, frames);
    }
}
