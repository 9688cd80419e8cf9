/*
 * Feeds the model's event handlers payloads of the wrong type, range or house and checks that each
 * is logged and otherwise has no effect. Each row of WrongPayloads becomes one test case with its
 * own HandlerGame. The test takes text snapshots of the model and the save file, sends the bad
 * event followed by a valid one, runs a frame to drain the bus, and compares the state again.
 */
using System.Numerics;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State.Handlers;

[Collection("Game")]
public sealed class BadInputTests : IDisposable
{
    private readonly HandlerGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each row is an event and up to three arguments. Some have the wrong type: payloads are
    /// boxed, so 3L or 2.0f does not pass for an int, and a plain 1 is not an AddTotalIncomeID.
    /// Others have the right type but a value out of range, such as a speed multiple of 0 or -3
    /// minutes. The rest name a house that does not exist, such as plot "E", or number 13 of plot
    /// "A".
    /// </summary>
    public static TheoryData<EvtID, object?, object?, object?> WrongPayloads => new()
    {
        { EvtID.AddTotalIncome, 1, new BigInteger(10), null },
        { EvtID.AddTotalIncome, null, null, null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, "10", null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.UpdateBuildingLevel, null, null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByOffline, 2.5f, null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByCounter, new BigInteger(2), null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByCounter, -3, null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.AutoBuildingYield, "InLand_A1", null },
        { EvtID.AddTotalIncome, AddTotalIncomeID.AutoBuildingYield, (MapType.InLand, "A", 13), null },
        { EvtID.ChangeWorkerAmount, "1", null, null },
        { EvtID.ChangeWorkerAmount, null, null, null },
        { EvtID.ChangeWorkerMoveSpeed, 2.0f, null, null },
        { EvtID.ChangeWorkerPower, true, null, null },
        { EvtID.ChangeWorkerAutoBuy, 1, null, null },
        { EvtID.ChangeGlobalYieldMul, null, null, null },
        { EvtID.ChangePlotCYieldMul, 3L, null, null },
        { EvtID.ChangePlotASpeedMul, 0, null, null },
        { EvtID.ChangePlotBSpeedMul, null, null, null },
        { EvtID.ChangeBuildingLevel, (MapType.InLand, "E", 1), 1, null },
        { EvtID.ChangeBuildingLevel, (MapType.InLand, "A", 13), 1, null },
        { EvtID.ChangeBuildingLevel, (MapType.None, "A", 1), 1, null },
        { EvtID.ChangeBuildingLevel, "InLand_A1", 1, null },
        { EvtID.ChangeBuildingLevel, (MapType.InLand, "A", 1), "1", null },
        { EvtID.ChangeBuildingYield, (MapType.InLand, "A", 1), null, null },
        { EvtID.ChangeBuildingYield, (MapType.City, "D", 0), false, null },
        { EvtID.ChangeBuildingYieldOffset, (MapType.InLand, "A", 1), 0, null },
        { EvtID.ChangeBuildingYieldOffset, (MapType.InLand, "A", 1), 1.5f, null },
        { EvtID.ChangeBuildingUpdatePrice, (MapType.City, "D", 7), null, null },
        { EvtID.ChangeBuildingUpdatePrice, null, null, null },
        { EvtID.AdvUpdateBuilding, (MapType.SeaSide, "B", 11), null, null },
        { EvtID.AdvUpdateBuilding, (1001, "A", 1), null, null },
        { EvtID.ChangeBuildingExtraYieldMul, (MapType.InLand, "Z", 1), 3, null },
        { EvtID.ChangeBuildingExtraYieldMul, (MapType.InLand, "A", 1), null, null },
        { EvtID.ChangeWorkerDoublePowerAdvTime, "InLand", 5, false },
        { EvtID.ChangeWorkerDoubleSpeedAdvTime, MapType.InLand, 5L, false },
        { EvtID.ChangeDoubleGlobalYieldAdvTime, MapType.None, 5, false },
        { EvtID.ChangeWorkerSkin, "B", null, null },
        { EvtID.ChangeWorkerSkin, WorkerModelType.None, null, null },
        { EvtID.ChangeCoin, 1.5, null, null },
        { EvtID.ChangeTicket, null, "9", null },
        { EvtID.ChangeAssets, 1, 2, null },
    };

    [Theory]
    [MemberData(nameof(WrongPayloads))]
    public void AWrongPayloadIsLoggedAndChangesAndWritesNothing(EvtID evt, object? p1, object? p2, object? p3)
    {
        // The snapshots must be taken before the event is sent, and the log count too, because
        // entering the map may already have logged something. The skin request is replaced by a
        // counter so that an outgoing request shows up as a number.
        var requests = 0;
        game.Data.sendSkinRequest = (_, _) => requests++;
        // The coin number is static and not part of either snapshot, so it gets a known value of
        // its own to compare with afterwards.
        UserInfo.coinNum = 7;
        var model = game.ModelState();
        var file = game.FileState();
        var logged = game.Logs.Lines.Count;

        game.Send(evt, p1, p2, p3);
        game.Send(EvtID.Register); // the drain goes on after the bad event
        game.Frame();

        Assert.True(game.Logs.Lines.Count > logged);
        // One check covers two rules: the bad event sent no notification, and the Register event
        // queued behind it was still handled in the same frame.
        Assert.Equal([EvtID.WhenRegister], game.NoteIds);
        // The model text also holds the money, the boosted worker values and the upload queues, so
        // a handler that changes only one of those before rejecting the payload is caught as well.
        Assert.Equal(model, game.ModelState());
        Assert.Equal(file, game.FileState());
        Assert.Equal(0, requests);
        Assert.Equal(7, UserInfo.coinNum);
    }
}
