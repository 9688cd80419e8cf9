namespace Fernhollow.Ads;

/// <summary>
/// The weighted pick among the loaded networks, rebuilt at every poll. A loaded network of weight w above 0 is
/// picked with chance w / (sum of the positive weights), drawn on cumulative weights; loaded networks of weight 0
/// serve, with equal chance, only when no loaded network has a positive weight; a negative weight is never picked.
/// </summary>
public sealed class AdsWeightedChoice
{
    public readonly Dictionary<AdsPlatform, int> adsWeights = [];

    /// <summary>The loaded networks of positive weight, once each, in poll order.</summary>
    public readonly List<AdsPlatform> successLoadAdsPlatforms = [];

    /// <summary>The loaded networks of weight 0, the fallback.</summary>
    public readonly List<AdsPlatform> successLoadAdsPlatformsAsWeights0 = [];

    private readonly List<long> cumulative = [];

    /// <summary>The five weights, in the networks' order.</summary>
    public void InitAdsWeight(AdsDataIDManager adsDataIDManager)
    {
        ArgumentNullException.ThrowIfNull(adsDataIDManager);
        adsWeights.Clear();
        for (var p = AdsPlatform.Google; p < AdsPlatform.None; p++)
        {
            adsWeights[p] = adsDataIDManager.Weight(p);
        }
    }

    public bool IsEmpty => successLoadAdsPlatforms.Count == 0 && successLoadAdsPlatformsAsWeights0.Count == 0;

    public void Clear()
    {
        successLoadAdsPlatforms.Clear();
        successLoadAdsPlatformsAsWeights0.Clear();
        cumulative.Clear();
    }

    /// <summary>A loaded network joins the list its weight puts it in; returns that weight.</summary>
    public int AddLoaded(AdsPlatform platform)
    {
        int w = adsWeights.GetValueOrDefault(platform, -1);
        if (w > 0)
        {
            successLoadAdsPlatforms.Add(platform);
            cumulative.Add((cumulative.Count == 0 ? 0 : cumulative[^1]) + w);
        }
        else if (w == 0)
        {
            successLoadAdsPlatformsAsWeights0.Add(platform);
        }

        return w;
    }

    /// <summary>Picks one network; <see cref="AdsPlatform.None"/> when nothing is loaded.</summary>
    public AdsPlatform Choose(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (successLoadAdsPlatforms.Count > 0)
        {
            long r = random.NextInt64(cumulative[^1]);
            for (int i = 0; i < cumulative.Count; i++)
            {
                if (r < cumulative[i])
                {
                    return successLoadAdsPlatforms[i];
                }
            }
        }

        return successLoadAdsPlatformsAsWeights0.Count > 0
            ? successLoadAdsPlatformsAsWeights0[random.Next(successLoadAdsPlatformsAsWeights0.Count)]
            : AdsPlatform.None;
    }
}
