using Fernhollow.Ads;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The weighted choice among loaded networks, on a seeded random source.</summary>
public sealed class AdsWeightedChoiceTests
{
    private const int Draws = 20000;

    /// <summary>Weights of Google, FaceBook, IronSource, Unity, Pangle; the loaded ones (G F I U P); the expected shares.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // Three in four for Google, one in four for FaceBook; the weight-0 networks wait.
        { "3,1,0,0,0", "GFIUP", "0.75,0.25,0,0,0" },

        // Only weight 0 loaded: equal chances.
        { "0,0,0,0,0", "GFIUP", "0.2,0.2,0.2,0.2,0.2" },
        { "3,1,0,0,0", "IU", "0,0,0.5,0.5,0" },

        // A negative weight is never chosen, loaded or not.
        { "-1,2,0,0,2", "GFIUP", "0,0.5,0,0,0.5" },
        { "-1,0,0,0,0", "G", "0,0,0,0,0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_loaded_network_is_chosen_in_proportion_to_its_weight(string weights, string loaded, string shares)
    {
        var w = weights.Split(',').Select(int.Parse).ToArray();
        var choice = new AdsWeightedChoice();
        choice.InitAdsWeight(new AdsDataIDManager
        {
            GoogleWeight = w[0],
            FacebookWeight = w[1],
            IronSourceWeight = w[2],
            UnityWeight = w[3],
            PangleWeight = w[4],
        });
        for (var p = AdsPlatform.Google; p < AdsPlatform.None; p++)
        {
            if (loaded.Contains("GFIUP"[(int)p]))
            {
                choice.AddLoaded(p);
            }
        }

        var random = new Random(1234);
        var counts = new int[6];
        for (int i = 0; i < Draws; i++)
        {
            counts[(int)choice.Choose(random)]++;
        }

        var expected = shares.Split(',').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int p = 0; p < 5; p++)
        {
            Assert.InRange(counts[p] / (double)Draws, expected[p] - 0.015, expected[p] + 0.015);
        }

        Assert.Equal(expected.Sum() == 0, choice.IsEmpty);
        Assert.Equal(expected.Sum() == 0 ? Draws : 0, counts[(int)AdsPlatform.None]);
    }
}
