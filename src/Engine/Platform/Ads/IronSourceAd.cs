/*
 * Links one ad slot to the IronSourceAgent that owns it. The agent's calls go down through Load,
 * Show and Hide to the AdService, and the hooks come back up to the agent's Raise methods. The
 * slot raises no events itself; it passes its Kind so that the agent can pick the right one.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>One of the IronSource stand-in's three ad slots; what happens to it reaches the agent's global events.</summary>
internal sealed class IronSourceAd : StandInAd
{
    private readonly IronSourceAgent agent;

    public IronSourceAd(AdService service, IronSourceAgent agent, AdKind kind)
        : base(service, IronSourceAgent.Name, IronSourceAgent.Colour, kind, string.Empty) => this.agent = agent;

    public void Load() => StartLoad();

    public void Show() => StartShow();

    public void Hide() => HideBanner();

    protected internal override void LoadSucceeded() => agent.RaiseLoaded(Kind);

    protected internal override void LoadFailed(int code, string message) => agent.RaiseLoadFailed(Kind, code, message);

    protected internal override void Opened() => agent.RaiseOpened(Kind);

    /// <summary>
    /// No kind is passed, because the agent has a single reward event.
    /// </summary>
    protected internal override void Earned() => agent.RaiseRewarded();

    protected internal override void Closed(bool completed) => agent.RaiseClosed(Kind);

    protected internal override void ShowFailed(int code, string message) => agent.RaiseShowFailed(Kind, code, message);

    protected internal override void Clicked() => agent.RaiseBannerClicked();
}
