/*
 * Checks that event payloads are boxed without needless allocation and that a reused box never
 * shows a wrong value. EnumBox is tested for stable boxes per enum value, BoxedValue for reuse of
 * the latest box and for its ring of boxes. The last test drives a whole HandlerGame and compares
 * the payload objects its notes carry. Assert.Same compares references here and Assert.Equal
 * compares the unboxed values, so both are needed.
 */
using System.Numerics;
using Fernhollow.Framework.Events;
using Fernhollow.Game.Tests.State.Handlers;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Framework;

/// <summary>Event payloads boxed once: each enum value has one box, and a value sent again reuses its box.</summary>
[Collection("Game")]
public sealed class PayloadBoxTests
{
    public enum Small : byte
    {
        A = 1,
        B = 200,
    }

    /// <summary>
    /// The two ends of long catch a lookup that narrows the value to int or uses it as an array
    /// index.
    /// </summary>
    public enum Wide : long
    {
        Low = long.MinValue,
        High = long.MaxValue,
    }

    [Fact]
    public void EveryEnumValueHasOneBoxThatReadsAsItself()
    {
        foreach (var reason in Enum.GetValues<AddTotalIncomeID>())
        {
            object box = EnumBox<AddTotalIncomeID>.Of(reason);
            Assert.Same(box, EnumBox<AddTotalIncomeID>.Of(reason));
            Assert.True(box is AddTotalIncomeID r && r == reason);
        }

        // A value without a name (12 is not a reason) and values of other widths are boxed once as well.
        Assert.Same(EnumBox<AddTotalIncomeID>.Of((AddTotalIncomeID)12), EnumBox<AddTotalIncomeID>.Of((AddTotalIncomeID)12));
        Assert.Equal((AddTotalIncomeID)999, EnumBox<AddTotalIncomeID>.Of((AddTotalIncomeID)999));
        Assert.Same(EnumBox<Small>.Of(Small.B), EnumBox<Small>.Of(Small.B));
        Assert.Equal(Small.B, EnumBox<Small>.Of(Small.B));
        Assert.Equal(Wide.Low, EnumBox<Wide>.Of(Wide.Low));
        Assert.Same(EnumBox<Wide>.Of(Wide.High), EnumBox<Wide>.Of(Wide.High));
        Assert.NotSame(EnumBox<Wide>.Of(Wide.High), EnumBox<Wide>.Of(Wide.Low));
    }

    [Fact]
    public void AValueSentAgainReusesItsBoxUntilItChanges()
    {
        var yield = new BoxedValue<BigInteger>();
        object first = yield.Of(BigInteger.Pow(10, 30));
        Assert.Same(first, yield.Of(BigInteger.Pow(10, 30)));
        object second = yield.Of(BigInteger.Pow(10, 30) + 1);
        Assert.NotSame(first, second);
        Assert.Equal(BigInteger.Pow(10, 30) + 1, second);
        // Three calls made two boxes, as the repeated 10^30 reused the first.
        Assert.Equal(2, yield.Boxes);

        // A box keeps its value while newer values go out, until the ring comes round to it.
        var sent = new List<(object Box, BigInteger Value)>();
        // These RingSize - 1 new values and second together make RingSize boxes, so second must
        // still hold 10^30 + 1 after the loop. One more value could take over its slot.
        for (int i = 0; i < BoxedValue<BigInteger>.RingSize - 1; i++)
        {
            var v = new BigInteger(i) * BigInteger.Pow(10, 25);
            sent.Add((yield.Of(v), v));
        }

        Assert.All(sent, s => Assert.Equal(s.Value, (BigInteger)s.Box));
        Assert.Equal(BigInteger.Pow(10, 30) + 1, second);
    }

    [Fact]
    public void TheMoneyAnnouncementReusesItsBoxWhileTheMoneyIsUnchanged()
    {
        using var game = new HandlerGame();
        object reason = EnumBox<AddTotalIncomeID>.Of(AddTotalIncomeID.BuildingYield);
        game.Send(EvtID.AddTotalIncome, reason);
        game.Send(EvtID.AddTotalIncome, reason, new BigInteger(0));
        game.Send(EvtID.AddTotalIncome, reason, new BigInteger(5));
        game.Frame();

        var shown = game.Notes.Where(n => n.Id == EvtID.ShowTotalIncome).Select(n => n.P1).ToList();
        // The first send has no amount and announces 100, adding 0 leaves 100, and adding 5 gives
        // 105. Only the last is a new value, so only it needs a new box.
        Assert.Equal([new BigInteger(100), new BigInteger(100), new BigInteger(105)], shown.Cast<BigInteger>());
        Assert.Same(shown[0], shown[1]);
        Assert.NotSame(shown[1], shown[2]);
    }
}
