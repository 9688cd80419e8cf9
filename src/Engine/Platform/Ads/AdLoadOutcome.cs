namespace Fernhollow.Engine.Platform.Ads;

/// <summary>How a stand-in ad load ends: an ad in hand, no fill, or no answer at all.</summary>
public enum AdLoadOutcome
{
    Fill,
    NoFill,
    NoAnswer,
}
