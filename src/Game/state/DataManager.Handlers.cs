using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Time;

namespace Fernhollow.State;

/// <summary>
/// The state commands: every change of the game's state arrives as an event, which the model applies to the
/// current map, writes column by column to the save file and answers with a <c>When...</c> notification where a
/// view shows the value. This part registers the handlers and holds the payload checks they share; the handlers
/// themselves live in <c>DataManager.Handlers.Income.cs</c>, <c>.Workers.cs</c>, <c>.Plots.cs</c>, <c>.Buffs.cs</c>,
/// <c>.Skins.cs</c> and <c>.Houses.cs</c>.
/// </summary>
public sealed partial class DataManager
{
    /// <summary>
    /// The timer service of the running map scene (the game manager's), on which the deferred money announcement
    /// waits. The map scene's start-up sets it before the first event is drained.
    /// </summary>
    public TimeSys? timeSys;

    /// <summary>
    /// Registers the 33 state handlers on the map scene's bus, owned by this manager. The map scene's start-up calls
    /// it once, after it has stored the current map's auto-buy price; calling it again on the same bus changes
    /// nothing (a handler already registered is not added twice).
    /// </summary>
    public void SetGameDataEvt()
    {
        Listen(EvtID.AddTotalIncome, OnAddTotalIncome);
        Listen(EvtID.ChangeCoin, OnChangeCoin);
        Listen(EvtID.ChangeDiamond, OnChangeDiamond);
        Listen(EvtID.ChangeTicket, OnChangeTicket);
        Listen(EvtID.ChangeAssets, OnChangeAssets);
        Listen(EvtID.ChangeWorkerBuyPrice, OnChangeWorkerBuyPrice);
        Listen(EvtID.ChangeWorkerCapacity, OnChangeWorkerCapacity);
        Listen(EvtID.ChangeWorkerAmount, OnChangeWorkerAmount);
        Listen(EvtID.ChangeEmployWorkerSpeed, OnChangeEmployWorkerSpeed);
        Listen(EvtID.ChangeWorkerMoveSpeed, OnChangeWorkerMoveSpeed);
        Listen(EvtID.ChangeWorkerAutoBuy, OnChangeWorkerAutoBuy);
        Listen(EvtID.ChangeWorkerPower, OnChangeWorkerPower);
        Listen(EvtID.ChangeSuperWorkerRate, OnChangeSuperWorkerRate);
        Listen(EvtID.ChangeBuildingLevel, OnChangeBuildingLevel);
        Listen(EvtID.ChangeBuildingYield, OnChangeBuildingYield);
        Listen(EvtID.ChangeBuildingYieldOffset, OnChangeBuildingYieldOffset);
        Listen(EvtID.ChangeBuildingUpdatePrice, OnChangeBuildingUpdatePrice);
        Listen(EvtID.AdvUpdateBuilding, OnAdvUpdateBuilding);
        Listen(EvtID.ChangeGlobalYieldMul, OnChangeGlobalYieldMul);
        Listen(EvtID.ChangePlotAYieldMul, OnChangePlotAYieldMul);
        Listen(EvtID.ChangePlotBYieldMul, OnChangePlotBYieldMul);
        Listen(EvtID.ChangePlotCYieldMul, OnChangePlotCYieldMul);
        Listen(EvtID.ChangePlotDYieldMul, OnChangePlotDYieldMul);
        Listen(EvtID.ChangePlotASpeedMul, OnChangePlotASpeedMul);
        Listen(EvtID.ChangePlotBSpeedMul, OnChangePlotBSpeedMul);
        Listen(EvtID.ChangePlotCSpeedMul, OnChangePlotCSpeedMul);
        Listen(EvtID.ChangePlotDSpeedMul, OnChangePlotDSpeedMul);
        Listen(EvtID.ChangeBuildingExtraYieldMul, OnChangeBuildingExtraYieldMul);
        Listen(EvtID.ChangeWorkerDoublePowerAdvTime, OnChangeWorkerDoublePowerAdvTime);
        Listen(EvtID.ChangeWorkerDoubleSpeedAdvTime, OnChangeWorkerDoubleSpeedAdvTime);
        Listen(EvtID.ChangeDoubleGlobalYieldAdvTime, OnChangeDoubleGlobalYieldAdvTime);
        Listen(EvtID.ChangeWorkerSkin, OnChangeWorkerSkin);
        Listen(EvtID.Register, OnRegister);
    }

    private void Listen(EvtID evt, EvtHandler handler) => GameManager.AddEvtListener(evt, handler, this);

    // ---- Payload checks. A handler that meets a value of the wrong kind logs it and leaves the model alone: a
    // failing handler would end the whole drain and hold back every event queued behind it.

    private static void Ignored(EvtID evt, string what, object? value) =>
        Log.Error("Ignored " + evt + ": " + what + " is " + (value == null ? "missing" : value.GetType().Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture)));

    private static bool TryInt(EvtID evt, string what, object? value, out int result)
    {
        if (value is int i)
        {
            result = i;
            return true;
        }

        result = 0;
        Ignored(evt, what, value);
        return false;
    }

    /// <summary>A money amount: a big integer, the money holder, or a plain integer.</summary>
    private static bool IsMoney(object? value, out BigInteger result)
    {
        switch (value)
        {
            case BigInteger b:
                result = b;
                return true;
            case BigInt holder:
                result = holder.BigValue;
                return true;
            case int i:
                result = i;
                return true;
            case long l:
                result = l;
                return true;
            default:
                result = BigInteger.Zero;
                return false;
        }
    }

    private static bool TryHouseTuple(EvtID evt, object? value, out (MapType map, string plot, int place) house)
    {
        if (value is ValueTuple<MapType, string, int> t && t.Item2 != null)
        {
            house = t;
            return true;
        }

        house = default;
        Ignored(evt, "the house", value);
        return false;
    }

    /// <summary>The current map's model, or a log line when no map is being played.</summary>
    private MapYield? CurrentModelFor(EvtID evt)
    {
        var model = CurrentMapYield;
        if (model == null)
        {
            Log.Error("Ignored " + evt + ": no current map (" + currentMap + ")");
        }

        return model;
    }
}
