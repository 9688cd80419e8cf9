namespace Fernhollow.Ads;

/// <summary>The base of the five network initialisers; each starts its network in its constructor.</summary>
public abstract class AdsBase
{
}
