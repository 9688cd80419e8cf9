using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels.Workers;

/// <summary>
/// The worker panel: the current map's money buys automatic hiring and levels of walking speed, power and super-worker
/// chance; below, a strip of three pages of skin buttons chooses the workers' look through the backend. Every
/// purchase is checked against the money at the tap and paid at once, so taps that land together never buy more
/// than the money pays for. The panel follows the money, the levels, the boosts and the language while it is open,
/// every time it is opened.
/// </summary>
public sealed partial class WorkerUpdatePanel : UIRoot
{
    /// <summary>How far the strip moves for one page.</summary>
    public const float PageWidth = 796f;

    /// <summary>The strip's position on its first page.</summary>
    public const float FirstPageX = 794f;

    public const float PageSeconds = 0.3f;

    public bool isFirstOpenPanel = true;
    public Button btnClose = null!;
    public Button btnLeft = null!;
    public Button btnRight = null!;
    public Text txtYield = null!;
    public Text txtTitle = null!;
    public Text txtActivated = null!;
    public Text txtSelectContent = null!;
    public RectTransform unitGroup = null!;

    // The skin frames' looks: locked, normal, worn.
    public Rgba boxLock = UiLook.Grey;
    public Rgba boxNormal = Rgba.FromBytes(0xD8, 0xC2, 0x9C);
    public Rgba boxSelect = UiLook.Green;

    /// <summary>A value text's colour while its boost runs, and otherwise.</summary>
    public Rgba buffColor = UiLook.Red;
    public Rgba plainColor = UiLook.Ink;

    public bool isActiveAuto;
    public bool maxSpeed;
    public bool maxPower;
    public bool maxSuperRate;
    public readonly Dictionary<UpGrade, UpdateWorkerUnit> upGradeDic = [];
    public readonly Dictionary<WorkerModelType, SelectWorkerSkinUnit> workerSkinUnitDic = [];
    public PageState m_PageState = PageState.Left;

    // Built with the panel, entered into the dictionaries at the first opening.
    private readonly List<(UpGrade Kind, UpdateWorkerUnit Row)> builtRows = [];
    private readonly List<SelectWorkerSkinUnit> builtSkins = [];
    private readonly EvtHandler onMoney;
    private readonly EvtHandler onSpeed;
    private readonly EvtHandler onPower;
    private readonly EvtHandler onRate;
    private readonly EvtHandler onPowerBuff;
    private readonly EvtHandler onSpeedBuff;
    private readonly EvtHandler onLanguage;

    public WorkerUpdatePanel()
    {
        onMoney = (_, _, _) => OnMoney();
        onSpeed = (p1, _, _) => OnLevel(UpGrade.WorkerSpeedUnit, p1);
        onPower = (p1, _, _) => OnLevel(UpGrade.WorkerPowerUnit, p1);
        onRate = (p1, _, _) => OnLevel(UpGrade.SuperWorkerUnit, p1);
        onPowerBuff = (p1, _, _) => SetBuffColor(UpGrade.WorkerPowerUnit, p1 is true);
        onSpeedBuff = (p1, _, _) => SetBuffColor(UpGrade.WorkerSpeedUnit, p1 is true);
        onLanguage = (_, _, _) => GetLanguageTxt();
    }

    private MapSaveData? Row => mapYield?.mapSaveData;

    private BigInteger Money => mapYield?.TotalRevenue.BigValue ?? BigInteger.Zero;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstOpenPanel = false;
        isActiveAuto = maxSpeed = maxPower = maxSuperRate = false;
        foreach (var (kind, row) in builtRows)
        {
            upGradeDic.TryAdd(kind, row);
        }

        foreach (var unit in builtSkins)
        {
            workerSkinUnitDic.TryAdd(unit.skin, unit);
        }

        ShowMoney();
        InitUpdateWorkerUnit();
        SetBtnEvent();
        Inter(obj);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);

        // A lack-of-diamonds tip left the whole pop-up see-through; it opens visible again.
        if (ShownObject.GetComponent<CanvasGroup>() is { } wrapperGroup)
        {
            wrapperGroup.Alpha = 1f;
        }

        mapYield = DataManager.Instance?.CurrentMapYield ?? mapYield;
        SetPanelUIAni(true, 1f, null, null);
        UpdateUnitBtnState();
        ResetPage();
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        InitWorkerSkinUnit();
        Listen(EvtID.ShowTotalIncome, onMoney);
        Listen(EvtID.WhenChangeWorkerMoveSpeed, onSpeed);
        Listen(EvtID.WhenChangeWorkerPower, onPower);
        Listen(EvtID.WhenChangeSuperWorkerRate, onRate);
        Listen(EvtID.WhenChangeWorkerDoublePowerShow, onPowerBuff);
        Listen(EvtID.WhenChangeWorkerDoubleSpeedShow, onSpeedBuff);
        ShowMoney();
        InitUpdateUnitTxt();
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
    }

    public override void UnInit()
    {
        upGradeDic.Clear();
        workerSkinUnitDic.Clear();
        isFirstOpenPanel = true;
    }

    public override void SetFont(Language type)
    {
        (float title, float label) = type switch
        {
            Language.Simplified or Language.Traditional => (UiLook.TitleSize + 6f, UiLook.BodySize - 4f),
            Language.English => (UiLook.TitleSize - 8f, UiLook.SmallSize + 2f),
            _ => (0f, 0f),
        };

        if (title <= 0f)
        {
            return;
        }

        txtTitle.FontSize = title;
        foreach (var row in upGradeDic.Values)
        {
            row.txtContent.FontSize = label;
        }
    }

    /// <summary>
    /// Buys one row when it is on offer and the money pays its price now: the price is paid and the level raised
    /// at once, so a second tap (in the same frame too) is judged against the money that is left.
    /// </summary>
    public void Buy(UpGrade kind)
    {
        if (Row is not { } row || DataManager.Instance is not { } dm || !IsOpen || !upGradeDic.TryGetValue(kind, out var unit)
            || !unit.btnUpdate.SceneObject.ActiveSelf || !unit.btnUpdate.Interactable || IsMax(dm, row, kind) || Money < Price(row, kind))
        {
            return;
        }

        switch (kind)
        {
            case UpGrade.AutoEmployUnit:
                if (row.isAutoBuyWorker)
                {
                    return;
                }

                GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.AutoBuyWorker);
                SetActive(unit.btnUpdate, false);
                GameManager.SendEvtImmediately(EvtID.ChangeWorkerAutoBuy, true);
                break;
            case UpGrade.WorkerSpeedUnit:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "升级工人移速：按钮Click( {0}  ) ", row.CurrentWorkerSpeed) + Runtime.Current?.Time.RealTimeSinceStartup.ToString("0.00", CultureInfo.InvariantCulture));
                GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateWorkerMoveSpeed);
                GameManager.SendEvtImmediately(EvtID.ChangeWorkerMoveSpeed);
                break;
            case UpGrade.WorkerPowerUnit:
                GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateWorkerPower);
                GameManager.SendEvtImmediately(EvtID.ChangeWorkerPower);
                break;
            case UpGrade.SuperWorkerUnit:
                GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateSuperWorkerRate);
                GameManager.SendEvtImmediately(EvtID.ChangeSuperWorkerRate);
                break;
        }

        UpdateUnitBtnState();
    }

    /// <summary>
    /// The buy buttons against the money: a row at its last level loses its button for good, the others are
    /// usable exactly while the money pays their price. Prices are left to the level notifications.
    /// </summary>
    public void UpdateUnitBtnState()
    {
        if (Row is not { } row || DataManager.Instance is not { } dm)
        {
            return;
        }

        isActiveAuto = row.isAutoBuyWorker;
        if (isActiveAuto && upGradeDic.TryGetValue(UpGrade.AutoEmployUnit, out var auto))
        {
            SetActive(auto.btnUpdate, false);
        }

        maxSuperRate |= HideAtMax(dm, row, UpGrade.SuperWorkerUnit);
        maxPower |= HideAtMax(dm, row, UpGrade.WorkerPowerUnit);
        maxSpeed |= HideAtMax(dm, row, UpGrade.WorkerSpeedUnit);
        var money = Money;
        foreach (var kind in Kinds)
        {
            if (upGradeDic.TryGetValue(kind, out var unit) && unit.btnUpdate.SceneObject.ActiveSelf)
            {
                UpdateBtnPattern(unit, money >= Price(row, kind));
            }
        }
    }

    /// <summary>Marks <paramref name="skin"/> as the one worn (the backend has confirmed it), with the other buttons as the owned skins make them.</summary>
    public void UpdateWorkerSkinUnit(WorkerModelType skin)
    {
        if (skin is not ((>= WorkerModelType.A and <= WorkerModelType.H) or WorkerModelType.Random))
        {
            return;
        }

        InitWorkerSkinUnit(skin);
    }

    /// <summary>The skin buttons' states: the worn one ticked, owned ones open, the others locked with their price; Random needs two skins.</summary>
    public void InitWorkerSkinUnit() => InitWorkerSkinUnit(DataManager.Instance?.workerModelType ?? WorkerModelType.A);

    /// <summary>Moves the strip one page: 1 to the right, 0 to the left; nothing past either end.</summary>
    public void PageTurn(int action)
    {
        if ((action == 1 && m_PageState == PageState.Right) || (action == 0 && m_PageState == PageState.Left) || action is not (0 or 1))
        {
            return;
        }

        m_PageState = action == 1 ? m_PageState + 1 : m_PageState - 1;
        Tweening.Kill(unitGroup);
        unitGroup.TweenAnchorPosX(FirstPageX - (PageWidth * (int)m_PageState), PageSeconds).SetEase(Ease.OutQuad);
        SetPageButton(btnLeft, m_PageState != PageState.Left);
        SetPageButton(btnRight, m_PageState != PageState.Right);
    }

    private static readonly UpGrade[] Kinds = [UpGrade.AutoEmployUnit, UpGrade.WorkerSpeedUnit, UpGrade.WorkerPowerUnit, UpGrade.SuperWorkerUnit];

    private static BigInteger Price(MapSaveData row, UpGrade kind) => kind switch
    {
        UpGrade.AutoEmployUnit => AppInfo.unlockAutoBuyWorkerPrize,
        UpGrade.WorkerSpeedUnit => row.currentWorkerMoveSpeedUpdatePrice,
        UpGrade.WorkerPowerUnit => row.currentWorkerPowerUpdatePrice,
        _ => row.currentSuperWorkerUpdatePrice,
    };

    private static bool IsMax(DataManager dm, MapSaveData row, UpGrade kind) => kind switch
    {
        UpGrade.AutoEmployUnit => row.isAutoBuyWorker,
        UpGrade.WorkerSpeedUnit => dm.IsWorkerMoveSpeedLevelMax(row.currentWorkerSpeed),
        UpGrade.WorkerPowerUnit => dm.IsWorkerPowerLevelMax(row.currentWorkerPower),
        _ => dm.IsSuperWorkerRateLevelMax(row.currentSuperWorkerRate),
    };

    private static string PriceText(MapSaveData row, UpGrade kind) => Constant.GetYieldStr(kind switch
    {
        UpGrade.AutoEmployUnit => UtilManager.FormatCurrency(AppInfo.unlockAutoBuyWorkerPrize),
        UpGrade.WorkerSpeedUnit => row.currentWorkerMoveSpeedUpdatePriceStr,
        UpGrade.WorkerPowerUnit => row.currentWorkerPowerUpdatePriceStr,
        _ => row.currentSuperWorkerUpdatePriceStr,
    });

    private static string ValueText(UpGrade kind, float value) => kind switch
    {
        UpGrade.WorkerSpeedUnit => value.ToString("0.00", CultureInfo.InvariantCulture) + "m/s",
        UpGrade.WorkerPowerUnit => value.ToString("0.00", CultureInfo.InvariantCulture) + "w",
        _ => value.ToString("0.00", CultureInfo.InvariantCulture) + "%",
    };

    private bool HideAtMax(DataManager dm, MapSaveData row, UpGrade kind)
    {
        if (!IsMax(dm, row, kind))
        {
            return false;
        }

        if (upGradeDic.TryGetValue(kind, out var unit))
        {
            SetActive(unit.btnUpdate, false);
        }

        return true;
    }

    /// <summary>Affordable: usable in the buy green; otherwise grey and not tappable.</summary>
    private static void UpdateBtnPattern(UpdateWorkerUnit unit, bool affordable) => unit.lookUpdate.SetUsable(affordable);

    /// <summary>The rows at the first opening: hidden when bought or at their last level, otherwise with their price and look.</summary>
    private void InitUpdateWorkerUnit()
    {
        if (Row is not { } row || DataManager.Instance is not { } dm)
        {
            return;
        }

        var money = Money;
        foreach (var kind in Kinds)
        {
            if (!upGradeDic.TryGetValue(kind, out var unit))
            {
                continue;
            }

            bool gone = IsMax(dm, row, kind);
            SetActive(unit.btnUpdate, !gone);
            if (!gone)
            {
                unit.txtPrice.Value = PriceText(row, kind);
                UpdateBtnPattern(unit, money >= Price(row, kind));
            }
        }
    }

    /// <summary>The three values (doubled while their boost runs) and their boost colours.</summary>
    private void InitUpdateUnitTxt()
    {
        if (Row is not { } row)
        {
            return;
        }

        int speedFactor = row.workerDoubleSpeedAdvTime > 0 ? 2 : 1;
        int powerFactor = row.workerDoublePowerAdvTime > 0 ? 2 : 1;
        SetValue(UpGrade.SuperWorkerUnit, row.CurrentSuperWorkerRate);
        SetValue(UpGrade.WorkerPowerUnit, Constant.CalcWorkerViewSpeed(row.CurrentWorkerPower, 1, powerFactor));
        SetValue(UpGrade.WorkerSpeedUnit, Constant.CalcWorkerViewSpeed(row.CurrentWorkerSpeed, 1, speedFactor));
        SetBuffColor(UpGrade.WorkerSpeedUnit, row.workerDoubleSpeedAdvTime > 0);
        SetBuffColor(UpGrade.WorkerPowerUnit, row.workerDoublePowerAdvTime > 0);
    }

    private void SetValue(UpGrade kind, float value)
    {
        if (upGradeDic.TryGetValue(kind, out var unit) && unit.txtNum != null)
        {
            unit.txtNum.Value = ValueText(kind, value);
        }
    }

    private void SetBuffColor(UpGrade kind, bool boosted)
    {
        if (upGradeDic.TryGetValue(kind, out var unit) && unit.txtNum != null)
        {
            unit.txtNum.Color = boosted ? buffColor : plainColor;
        }
    }

    /// <summary>A level notification: the value it carries and the price of the new level.</summary>
    private void OnLevel(UpGrade kind, object? value)
    {
        if (value is float v)
        {
            SetValue(kind, v);
        }

        if (Row is { } row && upGradeDic.TryGetValue(kind, out var unit))
        {
            unit.txtPrice.Value = PriceText(row, kind);
        }
    }

    private void OnMoney()
    {
        ShowMoney();
        UpdateUnitBtnState();
    }

    private void ShowMoney() => txtYield.Value = Constant.GetYieldStr(UtilManager.FormatCurrency(Money));

    /// <summary>The strip back on its first page, with only the right page button.</summary>
    private void ResetPage()
    {
        Tweening.Kill(unitGroup);
        var pos = unitGroup.AnchoredPosition;
        if (pos.X <= 0f)
        {
            unitGroup.AnchoredPosition = pos with { X = FirstPageX };
        }

        m_PageState = PageState.Left;
        SetPageButton(btnLeft, false);
        SetPageButton(btnRight, true);
    }

    private static void SetPageButton(Button button, bool on)
    {
        button.Interactable = on;
        SetActive(button, on);
    }

    private void InitWorkerSkinUnit(WorkerModelType worn)
    {
        var owned = DataManager.Instance?.hadWorkerSkinLst;
        int ownedSkins = 0;
        if (owned != null)
        {
            foreach (var s in owned)
            {
                if (s is >= WorkerModelType.A and <= WorkerModelType.H)
                {
                    ownedSkins++;
                }
            }
        }

        foreach (var (skin, unit) in workerSkinUnitDic)
        {
            bool isWorn = skin == worn;
            bool open = skin == WorkerModelType.Random ? isWorn || ownedSkins >= 2 : owned?.Contains(skin) == true;
            SetActive(unit.imgLock, !open);
            SetActive(unit.imgTick, open && isWorn);
            SetActive(unit.txtType, open || skin == WorkerModelType.Random);
            SetActive(unit.imgPrice, !open && skin != WorkerModelType.Random);
            unit.imgSelectBox.Color = !open ? boxLock : isWorn ? boxSelect : boxNormal;
        }
    }

    private void GetLanguageTxt()
    {
        txtTitle.Value = I18N.GetStr(1700);
        txtActivated.Value = I18N.GetStr(1716);
        txtSelectContent.Value = I18N.GetStr(1705);
        foreach (var (kind, unit) in upGradeDic)
        {
            unit.txtContent.Value = I18N.GetStr(1701 + (int)kind);
        }

        foreach (var (skin, unit) in workerSkinUnitDic)
        {
            unit.txtType.Value = I18N.GetStr(skin == WorkerModelType.Random ? 1715 : 1707 + (int)skin);
        }

        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
    }

    /// <summary>The click handlers, once for the scene's life: close, the four rows (each rechecked after its click), the pages, the skins.</summary>
    private void SetBtnEvent()
    {
        btnClose.onClick.AddListener(CloseFromButton);
        foreach (var (kind, unit) in upGradeDic)
        {
            unit.btnUpdate.onClick.AddListener(() => Buy(kind));
            unit.btnUpdate.onAfterClick.AddListener(UpdateUnitBtnState);
        }

        btnLeft.onClick.AddListener(() => PageTurn(0));
        btnRight.onClick.AddListener(() => PageTurn(1));
        foreach (var (skin, unit) in workerSkinUnitDic)
        {
            unit.btnSelect.onClick.AddListener(() => GameManager.SendEvt(EvtID.ChangeWorkerSkin, skin));
        }
    }
}
