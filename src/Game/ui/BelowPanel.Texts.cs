/*
 * Keeps the bottom bar's labels, round buttons and red dots in step with the current map's save
 * row and the player's money. Notification handlers hand new values to the Write methods, which
 * compare them with the shown fields and touch a label only on a change. Income notifications also
 * decide when the upgrade buttons rise, and that is recorded in the row. The Open methods move an
 * armed tutorial marker from 1 to 2, which ends the waiting teach routine, and then open their
 * panel.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>The bottom bar's texts, the model's notifications it hears, the rising buttons and the red dots.</summary>
public sealed partial class BelowPanel
{
    private void WriteAllTexts()
    {
        if (Row is not { } row)
        {
            return;
        }

        WritePrice(row.workersPrice);
        WriteAmount(row.currentWorkerAmount);
        WriteCapacity(row);
        WriteRate(row.WorkersProductionRate);
        WriteRatePrice(row);
    }

    /// <summary>
    /// Captions come from the text table by number. The hire caption depends on auto-buy as well as
    /// on the language, so it is right only as of the last call.
    /// </summary>
    private void GetLanguageTxt()
    {
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
        txtWorkerCap.Value = I18N.GetStr(1200);
        txtWorkerEmploySpeed.Value = I18N.GetStr(1202);
        txtWorker.Value = I18N.GetStr(1203);
        txtUpgrade.Value = I18N.GetStr(1204);
        txtMap.Value = I18N.GetStr(1205);
        // Either the saved purchase or the openAutoBuy flag is enough to give the button its auto
        // caption and colour.
        bool auto = Row?.isAutoBuyWorker == true || openAutoBuy;
        txtEmploy.Value = I18N.GetStr(auto ? 1206 : 1201);
        txtEmploy.Color = auto ? UiLook.AutoHireText : UiLook.White;
    }

    private void WritePrice(BigInteger price)
    {
        if (price != shownPrice)
        {
            shownPrice = price;
            txtEmployExpense.Value = Constant.GetYieldStr(UtilManager.FormatCurrency(price));
        }
    }

    /// <summary>
    /// A negative amount is shown as 0, and the clamp comes before the comparison so that repeated
    /// negatives do not rewrite the label.
    /// </summary>
    private void WriteAmount(int amount)
    {
        amount = Math.Max(0, amount);
        if (amount != shownAmount)
        {
            shownAmount = amount;
            txtWorkerAmount.Value = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void WriteCapacity(MapSaveData row)
    {
        int capacity = row.WorkersCapacity;
        if (capacity != shownCapacity)
        {
            shownCapacity = capacity;
            txtCapacityNum.Value = "/" + capacity.ToString(CultureInfo.InvariantCulture);
        }

        // The price is keyed on the level, not on the capacity it gives. Below the maximum level
        // mapYield must already be set, as it is read without a null check.
        if (row.workersCapacity != shownCapacityLevel)
        {
            shownCapacityLevel = row.workersCapacity;
            txtCapacityExpense.Value = IsCapacityMax(row) ? "Max" : Constant.GetYieldStr(mapYield!.updateWorkerCapacityPriceStr);
        }
    }

    /// <summary>
    /// The unit suffix depends on the language, so the label is skipped only when rate and language
    /// both match what is shown. A rate of 2.5 in English gives "2.50s/worker". Under Language.None
    /// nothing is written or remembered, so a later call still writes.
    /// </summary>
    private void WriteRate(float rate)
    {
        var language = DataManager.Instance?.curLanguage ?? Language.English;
        if (language == Language.None || (rate == shownRate && language == shownRateLanguage))
        {
            return;
        }

        shownRate = rate;
        shownRateLanguage = language;
        txtEmploySpeedNum.Value = rate.ToString("0.00", CultureInfo.InvariantCulture) + (language == Language.English ? "s/worker" : "s/工人");
    }

    private void WriteRatePrice(MapSaveData row)
    {
        if (row.workersProductionRate != shownRateLevel)
        {
            shownRateLevel = row.workersProductionRate;
            txtEmploySpeedExpense.Value = IsRateMax(row) ? "Max" : Constant.GetYieldStr(mapYield!.updateWorkerProductionPriceStr);
        }
    }

    /// <summary>
    /// Of the number labels only the hiring rate carries a translated unit, so it is rewritten
    /// along with the captions.
    /// </summary>
    private void OnChangeLanguage(object? p1, object? p2, object? p3)
    {
        GetLanguageTxt();
        if (Row is { } row)
        {
            WriteRate(row.WorkersProductionRate);
        }
    }

    private void OnWorkerPrice(object? p1, object? p2, object? p3)
    {
        if (p1 is BigInteger price)
        {
            WritePrice(price);
            RefreshPriceColor(Money >= price);
        }
    }

    private void OnCapacity(object? p1, object? p2, object? p3)
    {
        if (Row is { } row)
        {
            WriteCapacity(row);
            UpdateAllBtnState(Money, false);
        }
    }

    /// <summary>
    /// The hire button is refreshed even when the event carries no int, since its state may have
    /// changed anyway.
    /// </summary>
    private void OnWorkerAmount(object? p1, object? p2, object? p3)
    {
        if (p1 is int amount)
        {
            WriteAmount(amount);
        }

        UpdateBtnEmployState(Money, false);
    }

    private void OnEmploySpeed(object? p1, object? p2, object? p3)
    {
        if (Row is not { } row)
        {
            return;
        }

        // The rate sent with the event wins; without a float the row's own rate is used.
        float rate = p1 is float f ? f : row.WorkersProductionRate;
        WriteRate(rate);
        WriteRatePrice(row);
        // The hiring cool-down timer takes the new rate at once.
        buyWorkerCDTimer = rate;
        UpdateRateBtn(Money);
    }

    private void OnTicket(object? p1, object? p2, object? p3)
    {
        UpMapBtn();
        CheckUnlockMapTip();
    }

    /// <summary>
    /// The amount sent with the event drives the button states, while the two rise checks read
    /// Money themselves.
    /// </summary>
    private void OnShowTotalIncome(object? p1, object? p2, object? p3)
    {
        var money = p1 is BigInteger m ? m : Money;
        UpdateAllBtnState(money, false);
        CheckBuildingBtnRise();
        CheckWorkerBtnRise();
    }

    /// <summary>
    /// Money must be strictly above the threshold. Once hadUpBtn is saved the answer stays true, so
    /// spending the money or loading the game again does not hold the buttons back.
    /// </summary>
    private bool PastFirstSteps() => Money > Constant.firstGameUnlockBtnCondition || Row?.hadUpBtn == true;

    private void CheckBuildingBtnRise()
    {
        if (!PastFirstSteps())
        {
            return;
        }

        RaiseBuildingBtn();
    }

    /// <summary>The upgrade list's button rises (once).</summary>
    private void RaiseBuildingBtn()
    {
        if (isBuildingBtnUp)
        {
            return;
        }

        // Set before the rise starts, so later income events and the tutorial's own call cannot
        // start it twice.
        isBuildingBtnUp = true;
        SetActive(btnUpdateBuilding, true);
        Rise(btnUpdateBuilding.GetComponent<Engine.UI.RectTransform>()!, ButtonRise);
        MarkButtonsUp();
    }

    private void CheckWorkerBtnRise()
    {
        if (isWorkerBtnUp || !PastFirstSteps())
        {
            return;
        }

        isWorkerBtnUp = true;
        MarkButtonsUp();

        // The tutorial raises the capacity and rate buttons once the first build reward has closed. This is for the
        // odd game in which that never happened in a first game's scene (the hire step done, the reward not closed):
        // they come up with the worker button at the latest, so no game is left without them.
        UpBtnAndBG();
        SetActive(btnUpdateWorker, true);
        Rise(btnUpdateWorker.GetComponent<Engine.UI.RectTransform>()!, WorkerRise);
        // Only an armed step not yet recorded as done is started; the trigger then waits for the
        // rise and for pop-ups to close.
        if (Steps is { UpdateWorker: 0 } && isCompleteGuideUpdateWorker == 1)
        {
            Run(WorkerGuideTrigger());
        }
    }

    private void MarkButtonsUp()
    {
        if (Row is { hadUpBtn: false } row)
        {
            row.hadUpBtn = true;
        }
    }

    /// <summary>The worker upgrade dot: shown while auto-buy, speed, power or super rate can be bought (money strictly above the price).</summary>
    private void CheckUpdateWorkerTips()
    {
        // The last known table is kept when there is no current one.
        mapYield = DataManager.Instance?.CurrentMapYield ?? mapYield;
        if (Row is not { } row || DataManager.Instance is not { } dm)
        {
            return;
        }

        var money = Money;
        bool show = (money > AppInfo.unlockAutoBuyWorkerPrize && !row.isAutoBuyWorker)
            || (money > row.currentWorkerMoveSpeedUpdatePrice && !dm.IsWorkerMoveSpeedLevelMax(row.currentWorkerSpeed))
            || (money > row.currentWorkerPowerUpdatePrice && !dm.IsWorkerPowerLevelMax(row.currentWorkerPower))
            || (money > row.currentSuperWorkerUpdatePrice && !dm.IsSuperWorkerRateLevelMax(row.currentSuperWorkerRate));
        SetActive(imgTipsForWorker, show);
        if (show)
        {
            StartRotateBtnAni(btnUpdateWorker.Transform, 1);
        }
        else
        {
            StopRotateBtnAni(1);
        }
    }

    /// <summary>
    /// A map counts as locked when its data is missing. Having exactly the needed tickets is enough
    /// to show the dot.
    /// </summary>
    private void CheckUnlockMapTip()
    {
        var dm = DataManager.Instance;
        bool Locked(MapType map) => dm == null || !dm.mapDic.TryGetValue(map, out var m) || m.mapSaveData.islock;
        bool show = (UserInfo.ticketNum >= Constant.unlockMapTicketNum1002 && Locked(MapType.SeaSide))
            || (UserInfo.ticketNum >= Constant.unlockMapTicketNum1003 && Locked(MapType.City));
        SetActive(imgTipsForMap, show);
        if (show && isBtnMapMove)
        {
            Gm?.MapChangeGuideTrigger();
        }
    }

    /// <summary>
    /// True also when the manager or the panel does not exist yet, because null fails the pattern.
    /// </summary>
    private bool FirstOpen(Panel id) => UIManager.instance?.GetPanel(id) is not { WasInitialised: true };

    private void OpenWorkerUpdate()
    {
        if (isCompleteGuideUpdateWorker == 1 && Steps is { UpdateWorker: 0 })
        {
            isCompleteGuideUpdateWorker = 2;
        }

        UIManager.instance?.OpenPanel(Panel.WorkerUpdatePanel, FirstOpen(Panel.WorkerUpdatePanel));
    }

    private void OpenAllUpdate()
    {
        // Only while the step is taught: a list the player opens before the step or after its time-out leaves the
        // step armed for the next house.
        if (isCompleteGuideToOpenAllUpdatePanel == 1 && Steps is { OpenAllUpdatePanel: 0 } && openAllUpdatePanelCor is { IsRunning: true })
        {
            // The teach routine polls for this value and then records the step as done.
            isCompleteGuideToOpenAllUpdatePanel = 2;
        }

        UIManager.instance?.OpenPanel(Panel.AllUpdatePanel, FirstOpen(Panel.AllUpdatePanel), null, true);
    }

    private void OpenChangeMap()
    {
        if (isCompleteGuideToOpenChangeMapPanel == 1 && Steps is { OpenChangeMapPanel: 0 })
        {
            isCompleteGuideToOpenChangeMapPanel = 2;
        }

        // The dot goes as soon as the list is opened; the next ticket event can bring it back if a
        // map is still affordable and locked.
        SetActive(imgTipsForMap, false);
        UIManager.instance?.OpenPanel(Panel.ChangeMapPanel, FirstOpen(Panel.ChangeMapPanel));
    }
}
