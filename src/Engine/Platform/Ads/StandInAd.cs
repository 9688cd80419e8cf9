using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// One ad object of a network's stand-in: it asks the <see cref="AdService"/> for an ad, holds it once it came, shows
/// it and hears how the showing went. Each network's own object turns these moments into the events its SDK raises.
/// </summary>
public abstract class StandInAd
{
    protected StandInAd(AdService service, string network, Rgba colour, AdKind kind, string placement)
    {
        ArgumentNullException.ThrowIfNull(service);
        Service = service;
        Network = network;
        Colour = colour;
        Kind = kind;
        Placement = placement ?? string.Empty;
    }

    public AdService Service { get; }

    /// <summary>The network's name, as the overlay shows it.</summary>
    public string Network { get; }

    /// <summary>The network's colour on the overlay and the banner.</summary>
    public Rgba Colour { get; }

    public AdKind Kind { get; }

    public string Placement { get; }

    public StandInAdState State { get; internal set; }

    /// <summary>True while an ad is in hand and not yet shown.</summary>
    public bool HasAd => State == StandInAdState.Ready;

    /// <summary>Counts the loads, so an answer to an earlier load is not taken for the current one.</summary>
    internal int LoadSerial { get; set; }

    /// <summary>Asks for an ad; the answer comes after the service's delay.</summary>
    protected void StartLoad() => Service.Load(this);

    /// <summary>Shows the ad in hand (a rewarded or interstitial overlay, or the banner strip).</summary>
    protected void StartShow() => Service.Show(this);

    /// <summary>Takes the banner strip down; the banner stays in hand.</summary>
    protected void HideBanner() => Service.HideBanner(this);

    /// <summary>Drops the ad: a load still on its way is forgotten, a banner on screen goes.</summary>
    protected void DestroyAd() => Service.Destroy(this);

    protected internal abstract void LoadSucceeded();

    protected internal abstract void LoadFailed(int code, string message);

    protected internal virtual void Opened()
    {
    }

    /// <summary>The rewarded ad ran to its end: the player earned the reward (the ad is still on screen).</summary>
    protected internal virtual void Earned()
    {
    }

    /// <summary>The ad left the screen; <paramref name="completed"/> tells whether it ran to its end.</summary>
    protected internal virtual void Closed(bool completed)
    {
    }

    protected internal virtual void ShowFailed(int code, string message)
    {
    }

    /// <summary>The player tapped the banner.</summary>
    protected internal virtual void Clicked()
    {
    }
}
