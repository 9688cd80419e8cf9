using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.State;

namespace Fernhollow.DevTest;

/// <summary>Logs, at start, sums and quotients of the default yields of three houses of plot C of the first map.</summary>
public sealed class CalcMathTest : Component
{
    /// <summary>House, how many copies of its default yield are added up, and the sum's multiplier and divisor.</summary>
    public static readonly (string House, int Copies, int Times, int DividedBy, string Divisor)[] Houses =
    [
        ("InLand_C1", 76, 10, 15, "1.5"),
        ("InLand_C2", 81, 10, 45, "4.5"),
        ("InLand_C3", 56, 1, 24, "24"),
    ];

    public DataManager? data;

    /// <summary>The house's default yield added up <paramref name="copies"/> times, as big integers.</summary>
    public static BigInteger Sum(BigInteger yield, int copies)
    {
        BigInteger sum = BigInteger.Zero;
        for (int i = 0; i < copies; i++)
        {
            sum += yield;
        }

        return sum;
    }

    protected override void OnStart()
    {
        if (data == null)
        {
            Log.Warn("CalcMathTest has no game model");
            return;
        }

        data.InitBaseData();
        foreach (var (house, copies, times, dividedBy, divisor) in Houses)
        {
            var yield = data.GetBuildingDefaultYield(house);
            var sum = Sum(yield, copies);
            Log.Info(house + " default yield: " + yield);
            Log.Info(house + " x" + copies + ": " + sum);
            Log.Info(house + " x" + copies + " / " + divisor + ": " + (sum * times / dividedBy));
        }
    }
}
