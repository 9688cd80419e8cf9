/*
 * Checks how the data manager answers map-state events: what changes in the live map row, what
 * reaches the save file, which notifications go out and whether the map is queued for network
 * upload. The event tests send through a HandlerGame, run a Frame, and only then read the row, the
 * saved copy and the collected notes. xUnit builds a new class instance per test, so game and
 * notes start fresh and Dispose ends them. Account data sits in static UserInfo fields; classes
 * sharing the "Game" collection do not run in parallel with each other.
 */
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State.Handlers;

[Collection("Game")]
public sealed class MapStateHandlerTests : IDisposable
{
    private readonly HandlerGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The live row in memory. Tests write to it to set up a state without saving, and compare it
    /// with game.SavedMap() to tell live values from stored ones.
    /// </summary>
    private MapSaveData Row => game.Map.mapSaveData;

    [Fact]
    public void TheWorkerCountStaysBetweenZeroAndTheCapacityAndIsSavedAndAnnouncedEachTime()
    {
        // From 0 workers, -1 is clamped to 0. Below, 6 + 1 is clamped to the capacity of 6.
        game.Send(EvtID.ChangeWorkerAmount, -1);
        game.Frame();
        Assert.Equal(0, game.SavedMap().currentWorkerAmount);

        Row.workersCapacity = 1; // capacity 6
        Row.currentWorkerAmount = 6;
        game.Send(EvtID.ChangeWorkerAmount, 1);
        game.Frame();

        Assert.Equal(6, game.SavedMap().currentWorkerAmount);
        // Both sends left the count unchanged, yet each raised a note carrying the clamped count.
        Assert.Equal([new Note(EvtID.WhenChangeWorkerAmount, 0, null, null), new Note(EvtID.WhenChangeWorkerAmount, 6, null, null)], game.Notes);
    }

    /// <summary>
    /// The events carry no argument: each one raises its level from 0 to 1, and its note carries
    /// the table value for the new level, not the level itself.
    /// </summary>
    [Fact]
    public void WorkerUpgradesRaiseTheirLevelSaveItAndAnnounceTheTableValue()
    {
        game.Send(EvtID.ChangeWorkerCapacity);
        game.Send(EvtID.ChangeEmployWorkerSpeed);
        game.Send(EvtID.ChangeSuperWorkerRate);
        game.Send(EvtID.ChangeWorkerPower);
        game.Frame();

        var saved = game.SavedMap();
        Assert.Equal((1, 1, 1, 1), (saved.workersCapacity, saved.workersProductionRate, saved.currentSuperWorkerRate, saved.currentWorkerPower));
        Assert.Equal(
            [
                new Note(EvtID.WhenChangeWorkerCapacity, 6, null, null),
                new Note(EvtID.WhenChangeEmployWorkerSpeed, game.Data.GetWorkerProductionRate(1), null, null),
                new Note(EvtID.WhenChangeSuperWorkerRate, game.Data.GetSuperWorkerRate(1), null, null),
                new Note(EvtID.WhenChangeWorkerPower, game.Data.GetWorkerPower(1), null, null),
            ],
            game.Notes);
        Assert.Equal(game.Data.GetWorkerPower(1), game.Map.workerViewPower);
        // Four saved changes to the same map leave a single entry in the upload queue.
        Assert.Equal([(int)MapType.InLand], game.Data.waitForNetUpdateMDList);
    }

    /// <summary>
    /// An argument is a display factor and leaves the level alone; without an argument the event
    /// raises the level. Only the shown speed is affected by the factor: 2.0 at level 0 becomes
    /// 4.0.
    /// </summary>
    [Fact]
    public void TheSpeedBoostDoublesTheShownSpeedWithoutChangingTheLevelAndOutlastsAnEndingFactor()
    {
        game.Send(EvtID.ChangeWorkerMoveSpeed, 2);
        game.Frame();
        Assert.Equal((0, 4.0f), (Row.currentWorkerSpeed, game.Map.workerViewSpeed));
        Assert.Equal(0, game.SavedMap().currentWorkerSpeed);
        Assert.Empty(game.Data.waitForNetUpdateMDList);

        Row.workerDoubleSpeedAdvTime = 3;
        // Factor 1 would end the doubling, but boost time remains on the row, so the shown speed
        // stays at 4.0.
        game.Send(EvtID.ChangeWorkerMoveSpeed, 1);
        game.Frame();
        Assert.Equal(4.0f, game.Map.workerViewSpeed);

        Row.workerDoubleSpeedAdvTime = 0;
        Row.currentWorkerSpeed = 2;
        game.Send(EvtID.ChangeWorkerMoveSpeed);
        game.Frame();
        // With no boost time left, the level goes from 2 to 3 and the undoubled table speed 3.5 is
        // shown.
        Assert.Equal((3, 3.5f), (game.SavedMap().currentWorkerSpeed, game.Map.workerViewSpeed));
        Assert.Equal([4.0f, 4.0f, 3.5f], game.Notes.Select(n => n.P1));
    }

    [Fact]
    public void AutoBuyIsSavedAndSwitchesTheHireButtonWithoutANotification()
    {
        var switched = 0;
        game.Data.changeToAutoBuy = () => switched++;

        game.Send(EvtID.ChangeWorkerAutoBuy, true);
        game.Frame();

        Assert.True(game.SavedMap().isAutoBuyWorker);
        Assert.Equal(1, switched);
        Assert.Empty(game.Notes);
    }

    /// <summary>
    /// Plot A receives 3 twice and ends at 3, not 9, so repeating an event does no harm. Plots B
    /// and C, which got no event, keep 1.
    /// </summary>
    [Fact]
    public void YieldMultipliersAreSetNotMultipliedAndSavedSilently()
    {
        game.Send(EvtID.ChangePlotAYieldMul, 3);
        game.Send(EvtID.ChangePlotAYieldMul, 3);
        game.Send(EvtID.ChangePlotDYieldMul, 2);
        game.Send(EvtID.ChangeGlobalYieldMul, 2);
        game.Frame();

        var saved = game.SavedMap();
        Assert.Equal((3, 1, 1, 2, 2), (saved.plotATotalRevenueMultiple, saved.plotBTotalRevenueMultiple, saved.plotCTotalRevenueMultiple, saved.plotDTotalRevenueMultiple, saved.globalYieldMul));
        Assert.Empty(game.Notes);
    }

    /// <summary>
    /// EvtID.None as the second value marks the boost that raises no notification; that case
    /// changes globalYieldMul instead.
    /// </summary>
    [Theory]
    [InlineData(EvtID.ChangeWorkerDoublePowerAdvTime, EvtID.WhenChangeWorkerDoublePowerShow)]
    [InlineData(EvtID.ChangeWorkerDoubleSpeedAdvTime, EvtID.WhenChangeWorkerDoubleSpeedShow)]
    [InlineData(EvtID.ChangeDoubleGlobalYieldAdvTime, EvtID.None)]
    public void ABoostCountsDownInMinutesToZeroAndIsSavedLocally(EvtID evt, EvtID shown)
    {
        int Left(MapSaveData row) => evt switch
        {
            EvtID.ChangeWorkerDoublePowerAdvTime => row.workerDoublePowerAdvTime,
            EvtID.ChangeWorkerDoubleSpeedAdvTime => row.workerDoubleSpeedAdvTime,
            _ => row.globalDoubleYieldADvTime,
        };

        var multiples = new List<int>();
        game.Send(evt, MapType.InLand, 2, false);
        game.Frame();
        multiples.Add(Row.globalYieldMul);
        Assert.Equal(2, Left(game.SavedMap()));
        // Three ticks on a boost of 2 give 1, 0 and 0: the extra tick proves that the time does
        // not go negative.
        for (var minute = 0; minute < 3; minute++)
        {
            game.Send(evt, MapType.InLand, -1, true);
            game.Frame();
            multiples.Add(Row.globalYieldMul);
        }

        Assert.Equal(0, Left(Row));
        Assert.Equal(0, Left(game.SavedMap()));
        var expectedNotes = shown == EvtID.None ? [] : new[] { new Note(shown, true, null, null), new Note(shown, true, null, null) };
        Assert.Equal(expectedNotes, game.Notes);
        // The yield multiple is 2 while time is left (2, then 1) and falls back to 1 on reaching
        // 0. The two worker boosts leave it at 1 throughout.
        Assert.Equal(shown == EvtID.None ? [2, 2, 1, 1] : new[] { 1, 1, 1, 1 }, multiples);
        Assert.Equal(1, game.SavedMap().globalYieldMul); // the doubled yield is not saved
        Assert.Empty(game.Data.waitForNetUpdateMDList);
    }

    /// <summary>
    /// The owned list decides the request: a skin missing from it is unlocked, a listed one is
    /// worn. Random is listed only once a second skin is owned, so with "A" alone the request is
    /// dropped.
    /// </summary>
    [Fact]
    public void ASkinRequestUnlocksAnUnownedSkinAndWearsAnOwnedOne()
    {
        var requests = new List<(string, string)>();
        game.Data.sendSkinRequest = (operation, skin) => requests.Add((operation, skin));
        UserInfo.workerTypeLst = "A";
        game.Data.SetOrUpdateWorkerSkinLst();

        game.Send(EvtID.ChangeWorkerSkin, WorkerModelType.Random);
        game.Frame();
        Assert.Empty(requests);

        UserInfo.workerTypeLst = "A1B";
        // UserInfo is plain account data; the owned list follows it only when it is rebuilt by
        // this call.
        game.Data.SetOrUpdateWorkerSkinLst();
        game.Send(EvtID.ChangeWorkerSkin, WorkerModelType.C);
        game.Send(EvtID.ChangeWorkerSkin, WorkerModelType.B);
        game.Send(EvtID.ChangeWorkerSkin, WorkerModelType.Random);
        game.Frame();

        Assert.Equal([("UnlockWorkerSkin", "C"), ("ChangeWorkerSkin", "B"), ("ChangeWorkerSkin", "Random")], requests);
    }

    /// <summary>
    /// The account string separates skins with "1". Each rebuild replaces the list, so going from
    /// three skins to one also removes Random.
    /// </summary>
    [Fact]
    public void TheOwnedSkinsAreRebuiltFromTheAccountAloneAfterAnAccountChange()
    {
        UserInfo.workerTypeLst = "A1C1F";
        game.Data.SetOrUpdateWorkerSkinLst();
        Assert.Equal([WorkerModelType.A, WorkerModelType.C, WorkerModelType.F, WorkerModelType.Random], game.Data.hadWorkerSkinLst);

        UserInfo.workerTypeLst = "A";
        game.Data.SetOrUpdateWorkerSkinLst();
        Assert.Equal([WorkerModelType.A], game.Data.hadWorkerSkinLst);

        // A stored skin that matches no known model falls back to A.
        UserInfo.curWorkerSkin = "Q";
        game.Data.GetCurModelType();
        Assert.Equal(WorkerModelType.A, game.Data.workerModelType);
        game.Data.SaveCurrentModelType(WorkerModelType.C);
        Assert.Equal("C", UserInfo.curWorkerSkin);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneHandlerPerEventAndTheManagerOwnsThemAll()
    {
        // The second registration must not add a second set of handlers; otherwise one event would
        // raise the level to 2 and leave two notes.
        game.Data.SetGameDataEvt();
        game.Send(EvtID.ChangeWorkerCapacity);
        game.Frame();

        Assert.Single(game.Notes);
        Assert.Equal(1, Row.workersCapacity);

        // Removal goes by the target object, so one call detaches the handlers of game.Data. The
        // single note and level 1 asserted below are left over from the earlier send.
        GameManager.RmvTargetListener(game.Data);
        game.Send(EvtID.ChangeWorkerCapacity);
        game.Send(EvtID.Register);
        game.Frame();
        Assert.Single(game.Notes);
        Assert.Equal(1, Row.workersCapacity);
    }
}
