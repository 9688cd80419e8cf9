namespace Fernhollow.Engine.Platform.Ads;

/// <summary>How the desktop ad stand-ins behave: on or off, how long a load takes, how often it fills, how long an ad runs.</summary>
public sealed record AdServiceSettings
{
    /// <summary>False: every load ends without an ad (the player plays without ads).</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>The share of loads that bring an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seconds a rewarded or interstitial ad runs before its reward or its end.</summary>
    public float AdSeconds { get; init; } = 5f;
}
