using System.Runtime.CompilerServices;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// The one in-process ad service behind every network's desktop stand-in. A load is answered after
/// <see cref="AdServiceSettings.LoadDelaySeconds"/> with an ad (at the fill rate) or without; a rewarded or
/// interstitial show is the full-screen <see cref="AdOverlay"/>, a banner the <see cref="AdBannerStrip"/> at the
/// bottom. Its time is the frame's unscaled time, so the game's own pause does not stop a showing ad. Tests script
/// the next outcomes of a network's loads and shows. Made on first use, once per runtime.
/// </summary>
public sealed class AdService
{
    private static readonly ConditionalWeakTable<Runtime, AdService> Services = new();

    private readonly List<Timer> timers = [];
    private readonly List<Timer> due = [];
    private readonly Dictionary<(string Network, AdKind Kind), Queue<AdLoadOutcome>> loadScript = [];
    private readonly Dictionary<(string Network, AdKind Kind), Queue<AdShowOutcome>> showScript = [];
    private readonly Dictionary<(string Network, AdKind Kind), int> loadCounts = [];
    private AdOverlay? overlay;
    private AdBannerStrip? banner;
    private double now;
    private long timerSerial;

    private AdService(Runtime runtime)
    {
        Runtime = runtime;
        Google = new GoogleMobileAds(this);
        Audience = new AudienceNetworkAds();
        IronSource = new IronSourceAgent(this);
        Unity = new UnityAdvertisements(this);
        Pangle = new PangleSdk(this);

        // Before the UI's input: a showing ad takes the back key and the taps first.
        runtime.AddSystem(FramePhase.Input, 50, Tick);
    }

    /// <summary>The ad service of <paramref name="runtime"/>, made on first use.</summary>
    public static AdService Of(Runtime runtime) => Services.GetValue(runtime, static r => new AdService(r));

    public Runtime Runtime { get; }

    public AdServiceSettings Settings { get; set; } = new();

    /// <summary>The fill draws; tests seed it.</summary>
    public Random Random { get; set; } = new();

    public GoogleMobileAds Google { get; }

    public AudienceNetworkAds Audience { get; }

    public IronSourceAgent IronSource { get; }

    public UnityAdvertisements Unity { get; }

    public PangleSdk Pangle { get; }

    /// <summary>A rounded, nine-sliced sprite for the overlay's card and buttons; plain rectangles without one.</summary>
    public Sprite? RoundSprite { get; set; }

    /// <summary>The rewarded or interstitial ad on screen, or null.</summary>
    public StandInAd? Showing => overlay?.Ad;

    /// <summary>True while a rewarded or interstitial ad covers the screen.</summary>
    public bool IsShowing => overlay?.Ad != null;

    /// <summary>The overlay, once an ad has been shown.</summary>
    public AdOverlay? Overlay => overlay;

    /// <summary>The banner strip, once a banner has been shown.</summary>
    public AdBannerStrip? Banner => banner;

    /// <summary>How many loads a network's ads of one kind have asked for.</summary>
    public int LoadCount(string network, AdKind kind) => loadCounts.GetValueOrDefault((network, kind));

    /// <summary>The next loads of a network's ads of one kind end as given, in order; later ones draw again.</summary>
    public void ScriptLoads(string network, AdKind kind, params AdLoadOutcome[] outcomes) => Enqueue(loadScript, (network, kind), outcomes);

    /// <summary>The next shows of a network's ads of one kind go as given, in order; later ones play.</summary>
    public void ScriptShows(string network, AdKind kind, params AdShowOutcome[] outcomes) => Enqueue(showScript, (network, kind), outcomes);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of unscaled frame time.</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        timers.Add(new Timer(now + Math.Max(0f, seconds), ++timerSerial, action));
    }

    internal void Load(StandInAd ad)
    {
        var key = (ad.Network, ad.Kind);
        loadCounts[key] = loadCounts.GetValueOrDefault(key) + 1;
        ad.State = StandInAdState.Loading;
        int serial = ++ad.LoadSerial;
        var outcome = Next(loadScript, key, out var scripted) ? scripted
            : !Settings.Enabled ? AdLoadOutcome.NoFill
            : Random.NextDouble() < Settings.FillRate ? AdLoadOutcome.Fill : AdLoadOutcome.NoFill;
        if (outcome == AdLoadOutcome.NoAnswer)
        {
            return;
        }

        After(Settings.LoadDelaySeconds, () =>
        {
            if (ad.LoadSerial != serial || ad.State != StandInAdState.Loading)
            {
                return;
            }

            if (outcome == AdLoadOutcome.Fill)
            {
                ad.State = StandInAdState.Ready;
                ad.LoadSucceeded();
            }
            else
            {
                ad.State = StandInAdState.None;
                ad.LoadFailed(3, "No fill");
            }
        });
    }

    internal void Show(StandInAd ad)
    {
        if (ad.Kind == AdKind.Banner)
        {
            if (ad.State is StandInAdState.Ready or StandInAdState.Showing)
            {
                ad.State = StandInAdState.Showing;
                banner ??= AdBannerStrip.Create();
                banner.Show(ad);
            }

            return;
        }

        if (ad.State != StandInAdState.Ready)
        {
            After(0f, () => ad.ShowFailed(1, "No ad is loaded"));
            return;
        }

        if (IsShowing)
        {
            After(0f, () => ad.ShowFailed(2, "Another ad is showing"));
            return;
        }

        var outcome = Next(showScript, (ad.Network, ad.Kind), out var scripted) ? scripted : AdShowOutcome.Play;
        ad.State = StandInAdState.Used;
        switch (outcome)
        {
            case AdShowOutcome.FailToShow:
                After(0f, () => ad.ShowFailed(4, "The ad could not be shown"));
                return;
            case AdShowOutcome.NoAnswer:
                return;
        }

        ad.State = StandInAdState.Showing;
        overlay ??= AdOverlay.Create(this);
        overlay.Begin(ad, outcome);
        ad.Opened();
    }

    internal void HideBanner(StandInAd ad)
    {
        if (banner?.Ad == ad)
        {
            banner.Hide();
        }

        if (ad.State == StandInAdState.Showing)
        {
            ad.State = StandInAdState.Ready;
        }
    }

    internal void Destroy(StandInAd ad)
    {
        if (banner?.Ad == ad)
        {
            banner.Hide();
        }

        ad.LoadSerial++;
        if (ad.State != StandInAdState.Showing || ad.Kind == AdKind.Banner)
        {
            ad.State = StandInAdState.Destroyed;
        }
    }

    /// <summary>The overlay ended its ad: the ad is used up and its network hears it.</summary>
    internal void Ended(StandInAd ad, bool completed)
    {
        ad.State = StandInAdState.Used;
        ad.Closed(completed);
    }

    private void Tick(float unscaledDelta)
    {
        now += unscaledDelta;
        overlay?.Step(unscaledDelta, Runtime.Input);
        if (timers.Count == 0)
        {
            return;
        }

        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].At <= now)
            {
                due.Add(timers[i]);
            }
        }

        if (due.Count == 0)
        {
            return;
        }

        timers.RemoveAll(t => t.At <= now);
        due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Serial.CompareTo(b.Serial));
        for (int i = 0; i < due.Count; i++)
        {
            try
            {
                due[i].Run();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Ad stand-in callback");
            }
        }

        due.Clear();
    }

    private static void Enqueue<T>(Dictionary<(string, AdKind), Queue<T>> script, (string, AdKind) key, T[] outcomes)
    {
        if (!script.TryGetValue(key, out var queue))
        {
            queue = new Queue<T>();
            script[key] = queue;
        }

        foreach (var o in outcomes)
        {
            queue.Enqueue(o);
        }
    }

    private static bool Next<T>(Dictionary<(string, AdKind), Queue<T>> script, (string, AdKind) key, out T outcome)
    {
        if (script.TryGetValue(key, out var queue) && queue.TryDequeue(out outcome!))
        {
            return true;
        }

        outcome = default!;
        return false;
    }

    private readonly record struct Timer(double At, long Serial, Action Run);
}
