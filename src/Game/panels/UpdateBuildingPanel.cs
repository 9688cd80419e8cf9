using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Panels;

/// <summary>
/// The building level panel (panel 10): one finished house with its level, interval, income per second and level
/// price, a picture of its stage with the bar toward the next one, and page buttons to its finished neighbours in
/// the plot. A level is bought with money (a tap, or one a frame while the button is held), or ten for a watched
/// ad. Levels change only through the model's events; the panel redraws on the answers that concern its house.
/// Closing redraws in the world every house levelled during the visit.
/// </summary>
public sealed partial class UpdateBuildingPanel : UIRoot
{
    public const int NoAdText = 92;
    public const int NetErrorText = BackendHooks.NetErrorText;
    public const int AdLevels = 10;
    public const double AdTickMs = 100;

    /// <summary>The picture name of a house shown without its world object (every house's body is called so).</summary>
    public const string DefaultPictureName = "Body";

    public BuildingConfig? cfg;
    public Building? building;
    public readonly Dictionary<string, (MapType map, string plot, int place)> typeParseDic = new(36);
    public readonly List<string> changeLst = new(8);
    public bool isFirstOpenPanel = true;
    public bool isInter = true;
    public bool isChangeImg;
    public int updateTimes;
    public readonly Dictionary<string, Sprite?> sprites = new(16);
    public Sprite? curSprite;

    public Image imgFill = null!;
    public Image imgBg = null!;
    public Image imgBuilding = null!;
    public SceneObject imgShowTip = null!;
    public SceneObject imgDiscount = null!;
    public Button btnClose = null!;
    public Button btnUpdateByYield = null!;
    public Button btnUpdateByAdv = null!;
    public Button btnLeft = null!;
    public Button btnRight = null!;
    public ButtonLook lookAdv = null!;
    public Text txtTitle = null!;
    public Text txtBuildingType = null!;
    public Text txtSpeedMul = null!;
    public Text txtYield = null!;
    public Text txtSpeed = null!;
    public Text txtUpdatePrice = null!;
    public Text txtLevel = null!;
    public Text txtBtnUpdate = null!;
    public Text txtBtnAddTen = null!;

    /// <summary>The plot backgrounds, A to D.</summary>
    public Rgba[] spPlot = [];

    private readonly SpendGuard guard = new();
    private readonly EvtHandler onLanguage;
    private readonly EvtHandler onLevel;
    private readonly EvtHandler onInterval;
    private readonly EvtHandler onYield;
    private readonly EvtHandler onPrice;
    private readonly EvtHandler onMoney;
    private readonly EvtHandler onAppearance;
    private readonly EvtHandler onDiscount;
    private readonly EvtHandler onHouseFinished;
    private RoutineHandle? cor;
    private int adSerial;

    // The price on the buy button, so a money change that leaves it alone writes no new text.
    private BigInteger shownPrice = BigInteger.MinusOne;

    public UpdateBuildingPanel()
    {
        onLanguage = (_, _, _) => SetFixedTexts();
        onLevel = (p1, _, _) => OnLevel(p1);
        onInterval = (p1, p2, _) => OnInterval(p1, p2);
        onYield = (_, _, _) => OnYield();
        onPrice = (_, _, _) => OnPrice();
        onMoney = (_, _, _) => OnMoney();
        onAppearance = (p1, _, _) => OnAppearance(p1);
        onDiscount = (_, p2, _) => OnDiscount(p2);
        onHouseFinished = (_, _, _) => UpdatePageBtnState();
    }

    /// <summary>True while a watched ad's ten levels are being recorded with the server.</summary>
    public bool AdPending { get; private set; }

    /// <summary>The triple of the shown house (none while closed).</summary>
    public (MapType map, string plot, int place)? ShownHouse => cfg != null && typeParseDic.TryGetValue(cfg.type, out var t) ? t : null;

    /// <summary>Opened while the tutorial's upgrade-list step is still ahead: the building-panel step's text and finger go.</summary>
    private static void OpenedForGuide()
    {
        if (Framework.GameManager.Instance is { stepLst: { OpenAllUpdatePanel: 0 } } gm)
        {
            gm.OpenUpdateBuildingPanelGuideCB();
        }
    }

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstOpenPanel = false;
        lookAdv.SetUsable(true);
        ResetNetLoadingTip(lookAdv.Content, netLoadingTip);
        SetPanelUIAni(true, PanelFit.Scale(this, CardSize + new Vector2(0f, 80f), 1f), OpenedForGuide, null);
        ListenToHouses();
        SetBtnEvent();
        PlaceEffects();
        SetFixedTexts();
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
        Listen(EvtID.ChangeLanguage, onLanguage);
        InitSrcByCfgMessage(obj);
        CheckDiscounState();
        btnUpdateByYield.btnType = BtnType.UpdateBuilding;
        btnUpdateByAdv.btnType = BtnType.UpdateBuilding;
        isInter = false;
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        lookAdv.SetUsable(!AdPending);
        changeLst.Clear();
        SetFixedTexts();
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
        ResetNetLoadingTip(lookAdv.Content, netLoadingTip);
        InitSrcByCfgMessage(obj);
        SetPanelUIAni(true, PanelFit.Scale(this, CardSize + new Vector2(0f, 80f), 1f), OpenedForGuide, null);
        CheckDiscounState();
        ListenToHouses();
        Listen(EvtID.ChangeLanguage, onLanguage);
        isInter = false;
    }

    /// <summary>Closing: the houses levelled in this visit are redrawn in the world; the registry then drops every listener.</summary>
    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, Framework.GameManager.Instance?.teachOpenUpdateBuildingCB);
        cfg = null;
        building = null;
        curSprite = null;
        if (changeLst.Count > 0)
        {
            BuildManager.Instance?.SetBuildingAppearance(changeLst);
        }

        changeLst.Clear();
        isInter = true;
    }

    public override void UnInit()
    {
        DropListeners();
        isFirstOpenPanel = true;
        cfg = null;
        building = null;
    }

    public override void SetFont(Language type) => txtTitle.FontSize = type is Language.Simplified or Language.Traditional ? 90f : 60f;

    /// <summary>Shows the house of a tap (its ray hit), or a house given itself or by its row.</summary>
    public void InitSrcByCfgMessage(object? obj)
    {
        var house = obj switch
        {
            RaycastHit hit => hit.SceneObject.Parent?.GetComponent<Building>(),
            Building b => b,
            _ => null,
        };
        var row = house?.buildConfig ?? obj as BuildingConfig;
        if (row == null)
        {
            Log.Warn("Building level panel opened without a finished house");
            return;
        }

        Show(row, house ?? BuildManager.Instance?.GetBuilding(row.type), keepHint: false);
    }

    /// <summary>Pages to the previous (-1) or next (+1) finished house of the plot.</summary>
    public void UpdateBuildingShow(int idx)
    {
        if (ShownHouse is not { } t || BuildManager.Instance?.GetBuilding((t.map, t.plot, t.place + idx)) is not { IsComplete: true } next)
        {
            return;
        }

        isChangeImg = true;
        Show(next.buildConfig!, next, keepHint: true);
        CheckDiscounState();
        isChangeImg = false;
    }

    /// <summary>One level for money: refused when the money does not pay the price (checked at the click).</summary>
    public bool UpdateBuildingLevel()
    {
        if (cfg == null || ShownHouse is not { } t)
        {
            return false;
        }

        var price = cfg.viewUpdatePrice;
        if (!guard.TrySpend(mapYield, price))
        {
            UpdateBtnState();
            return false;
        }

        object tuple = t;
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateBuildingLevel, price);
        GameManager.SendEvt(EvtID.ChangeBuildingLevel, tuple, 1);
        GameManager.SendEvt(EvtID.ChangeBuildingYieldOffset, tuple, 1);
        GameManager.SendEvt(EvtID.ChangeBuildingYield, tuple, false);
        GameManager.SendEvt(EvtID.ChangeBuildingUpdatePrice, tuple);
        if (!changeLst.Contains(cfg.type))
        {
            changeLst.Add(cfg.type);
        }

        return true;
    }

    /// <summary>The buy button's tap.</summary>
    public void OnBuyTap()
    {
        if (UpdateBuildingLevel())
        {
            ClickEffect();
            DataManager.TodayUpdateBuildingTimes++;
        }

        UpdateBtnState();
    }

    /// <summary>The buy button held: one level a frame, the click effect every tenth.</summary>
    public void OnBuyHeld()
    {
        if (UpdateBuildingLevel())
        {
            updateTimes++;
            if (updateTimes % 10 == 0)
            {
                ClickEffect();
                updateTimes = 0;
            }

            DataManager.TodayUpdateBuildingTimes++;
        }

        UpdateBtnState();
    }

    /// <summary>Ten levels for a watched ad, recorded with the server first; they go to the house shown at the tap.</summary>
    public void OnAdvTap()
    {
        if (AdPending || !lookAdv.Usable || ShownHouse is not { } house)
        {
            return;
        }

        lookAdv.SetUsable(false);
        StopSpinner(close: false);
        cor = Run(ShowNetLoadingTip(1.5f, lookAdv.Content, netLoadingTip));
        int serial = ++adSerial;
        AdPending = true;
        RewardedAd.Show(() => AdWatched(serial, house), () => NoAd(serial));
    }

    private void AdWatched(int serial, (MapType map, string plot, int place) house)
    {
        if (serial != adSerial || !AdPending)
        {
            return;
        }

        var net = NetManager.Instance;
        if (net == null)
        {
            AdFailed(serial);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.RecordAdvTime), () => AdFailed(serial), string.Empty, _ => AdGranted(serial, house));
    }

    private void AdGranted(int serial, (MapType map, string plot, int place) house)
    {
        if (serial != adSerial || !AdPending)
        {
            return;
        }

        AdPending = false;
        string name = Constant.GetBuildingName(house.map, house.plot, house.place);
        object tuple = house;
        // The levels come one every 100 ms on the game's timers; the house is redrawn once, after the last.
        if (DataManager.Instance?.timeSys is { } timers)
        {
            timers.AddTimeTask(_ => GameManager.SendEvt(EvtID.AdvUpdateBuilding, tuple), _ => BuildManager.Instance?.SetBuildingAppearance([name]), AdTickMs, TimeUnit.Millisecond, AdLevels);
        }
        else
        {
            Log.Warn("No timer service: the ten levels of the ad are given at once");
            for (int i = 0; i < AdLevels; i++)
            {
                GameManager.SendEvt(EvtID.AdvUpdateBuilding, tuple);
            }
        }

        if (IsOpen && !changeLst.Contains(name))
        {
            changeLst.Add(name);
        }

        StopSpinner(close: true);
        lookAdv.SetUsable(true);
        DataManager.TodayUpdateBuildingTimes += AdLevels;
    }

    private void AdFailed(int serial)
    {
        if (serial != adSerial || !AdPending)
        {
            return;
        }

        AdPending = false;
        StopSpinner(close: true);
        UIManager.instance?.OpenNetTipPanel(I18N.GetStr(NetErrorText));
        Log.Error("记录升级建筑看广告失败,网络错误");
        lookAdv.SetUsable(true);
    }

    private void NoAd(int serial)
    {
        GameManager.afterAdv = false;
        if (serial != adSerial)
        {
            return;
        }

        AdPending = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        StopSpinner(close: true);
        lookAdv.SetUsable(true);
    }

    private void StopSpinner(bool close)
    {
        cor?.Stop();
        cor = null;
        if (close)
        {
            CloseNetLoadingTip(lookAdv.Content, netLoadingTip);
        }
    }

    private void Show(BuildingConfig row, Building? house, bool keepHint)
    {
        cfg = row;
        building = house;
        var triple = house?.typeParse ?? Constant.ParseBuildingType(row.type);
        typeParseDic.TryAdd(cfg.type, triple);
        UpdateTxtContent();
        int plot = Constant.PlotIndex(triple.plot);
        if (plot >= 0 && plot < spPlot.Length)
        {
            imgBg.Color = spPlot[plot];
        }

        UpdateBtnState();
        UpdatePageBtnState();
        UpdateBuildingImage(cfg.level);
        if (!keepHint)
        {
            SetActive(imgShowTip, cfg.level < 200);
        }

        SetFill();
    }

    private void UpdateTxtContent()
    {
        if (cfg == null || ShownHouse is not { } t)
        {
            return;
        }

        txtBuildingType.Value = I18N.GetStr(2101) + string.Format(CultureInfo.InvariantCulture, "{0}-{1}{2}", (int)t.map - 1000, t.plot, t.place);
        txtLevel.Value = "Level " + cfg.level.ToString(CultureInfo.InvariantCulture);
        SetSpeedText(cfg.buildingYieldOffset);
        SetYieldText();
    }

    private void SetSpeedText(float interval) =>
        txtSpeed.Value = I18N.GetStr(2104) + interval.ToString("0.00", CultureInfo.InvariantCulture) + "s";

    /// <summary>The house's income per second as the model counts it (its yield speed), so the panel and the statistics agree.</summary>
    private void SetYieldText()
    {
        if (cfg == null)
        {
            return;
        }

        var speed = DataManager.Instance?.GetBuildingYieldSpeed(cfg.type) ?? BigInteger.Zero;
        txtYield.Value = I18N.GetStr(2103) + "$" + UtilManager.FormatCurrencyToOneDigit(speed) + "/S";
    }

    /// <summary>The buy button while the price is below the money, else the ad offer.</summary>
    public void UpdateBtnState()
    {
        if (cfg == null)
        {
            return;
        }

        bool canBuy = cfg.viewUpdatePrice < guard.Available(mapYield);
        SetActive(btnUpdateByAdv, !canBuy);
        SetActive(btnUpdateByYield, canBuy);
        if (canBuy)
        {
            SetTxtUpdatePrice(cfg.viewUpdatePrice);
        }
    }

    /// <summary>The price shown: the discounted half while the discount runs, the full price otherwise.</summary>
    public void SetTxtUpdatePrice(BigInteger price)
    {
        if (cfg == null)
        {
            return;
        }

        var value = Discounting ? BigInteger.Min(price, cfg.updatePrice / 2) : BigInteger.Max(price, cfg.updatePrice);
        if (value == shownPrice && txtUpdatePrice.Value.Length > 0)
        {
            return;
        }

        shownPrice = value;
        txtUpdatePrice.Value = "$" + UtilManager.FormatCurrencyToOneDigit(value);
    }

    private bool Discounting => (mapYield?.mapSaveData.updateBuildingDiscountTime ?? 0) > 0;

    public void CheckDiscounState() => SetActive(imgDiscount, Discounting && btnUpdateByYield.SceneObject.ActiveSelf);

    /// <summary>The page buttons, toward finished neighbours only (again whenever a house is finished).</summary>
    private void UpdatePageBtnState()
    {
        if (ShownHouse is not { } t)
        {
            return;
        }

        var build = BuildManager.Instance;
        int count = build?.GetPlotList(t.plot)?.Count ?? 0;
        SetActive(btnLeft, t.place > 1 && IsComplete(t.map, t.plot, t.place - 1));
        SetActive(btnRight, t.place < count && IsComplete(t.map, t.plot, t.place + 1));
    }

    private static bool IsComplete(MapType map, string plot, int place) =>
        DataManager.Instance?.GetSpecificBuildingCfg(Constant.GetBuildingName(map, plot, place)) is { isBuildComplete: true };

    /// <summary>The stage picture of a level; a new stage reached on the open panel plays the stage effect.</summary>
    public void UpdateBuildingImage(int level)
    {
        if (cfg == null)
        {
            return;
        }

        string body = building is { SceneObject.ChildCount: > 0 } b ? b.SceneObject.GetChild(0).Name : DefaultPictureName;
        int cut = body.IndexOf('_');
        string name = cut >= 0 ? body[..cut] : body;
        int stage = LevelStage.Of(level);
        var sprite = LoadSpriteRes(name, stage);
        if (stage == 1)
        {
            SetPicture(sprite);
        }
        else if (sprite != null && sprite != curSprite)
        {
            SetPicture(sprite);
            ShowUpdateEffect();
        }
    }

    private void SetPicture(Sprite? sprite)
    {
        curSprite = sprite;
        imgBuilding.Sprite = sprite;
        SetActive(imgBuilding, sprite != null);
    }

    /// <summary>A stage picture by name and stage, cached for the panel's life.</summary>
    public Sprite? LoadSpriteRes(string name, int stage)
    {
        string key = name + "-" + stage.ToString(CultureInfo.InvariantCulture);
        if (sprites.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var map = DataManager.Instance?.currentMap ?? MapType.InLand;
        var sprite = ResSvc.Instance?.LoadResFromResources<Sprite>(Constant.GetBuildingSpritePath(map, key))
            ?? Sprites.TryLoad(Constant.GetBuildingSpritePath(map, key));
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>How many stage effects played (a new stage reached on the open panel).</summary>
    public int StageEffects { get; private set; }

    private void ShowUpdateEffect()
    {
        if (isInter || isChangeImg)
        {
            return;
        }

        StageEffects++;
        imgBuilding.Transform.TweenPunchScale(new Vector3(0.25f), 0.4f, 6, 0.6f);
        ParticleEffectManager.Instance?.ClickEffect(EffectType.UpdateBuildingImgPurpleEffect);
    }

    private void ClickEffect()
    {
        txtUpdatePrice.Transform.TweenPunchScale(new Vector3(0.15f), 0.2f, 4, 0.5f);
        ParticleEffectManager.Instance?.ClickEffect(EffectType.ClickUpdateBuildingEffect);
    }

    /// <summary>The HUD's upgrade effects play on this card: the stage burst over the picture, the sparkles on the buy button.</summary>
    private void PlaceEffects()
    {
        if (UIManager.instance is not { } ui)
        {
            return;
        }

        Place(ui.updateBuildingImgPurpleEffect, imgBuilding.SceneObject);
        Place(ui.clickUpdateBuildingEffect, btnUpdateByYield.SceneObject);
    }

    private static void Place(Transform? effect, SceneObject on)
    {
        if (effect?.Owner is { } go && go.Parent != on)
        {
            go.SetParent(on, false);
            if (go.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Zero;
            }
        }
    }

    private void SetFill()
    {
        if (cfg == null)
        {
            return;
        }

        imgFill.FillAmount = LevelStage.Fill(cfg.level);
    }

    private void SetFixedTexts()
    {
        txtTitle.Value = I18N.GetStr(2100);
        txtBtnUpdate.Value = I18N.GetStr(2105);
        txtBtnAddTen.Value = I18N.GetStr(2107);
        txtSpeedMul.Value = I18N.GetStr(2102) + "2";
    }

    /// <summary>The buttons' actions, made once for the panel's life.</summary>
    private void SetBtnEvent()
    {
        btnClose.onClick.AddListener(CloseFromButton);
        btnUpdateByYield.onClick.AddListener(OnBuyTap);
        btnUpdateByYield.onLongPress.AddListener(OnBuyHeld);
        btnUpdateByAdv.onClick.AddListener(OnAdvTap);
        btnLeft.onClick.AddListener(() => UpdateBuildingShow(-1));
        btnRight.onClick.AddListener(() => UpdateBuildingShow(1));
    }

    private void ListenToHouses()
    {
        Listen(EvtID.WhenChangeBuildingLevel, onLevel);
        Listen(EvtID.WhenChangeBuildingYieldOffsetByUpdate, onInterval);
        Listen(EvtID.WhenChangeBuildingYield, onYield);
        Listen(EvtID.WhenChangeBuildingUpdatePrice, onPrice);
        Listen(EvtID.ShowTotalIncome, onMoney);
        Listen(EvtID.ChangeBuildingAppearanceImmediately, onAppearance);
        Listen(EvtID.WhenChangeBuildingUpdateDiscountTime, onDiscount);
        Listen(EvtID.BuildComplete, onHouseFinished);
    }

    private bool IsShownHouse(object? tuple) => tuple is ValueTuple<MapType, string, int> t && ShownHouse is { } shown && shown == t;

    private bool Live => IsOpen && IsActiveAndEnabled;

    private void OnLevel(object? tuple)
    {
        if (cfg == null || !IsShownHouse(tuple))
        {
            return;
        }

        SetActive(imgShowTip, cfg.level < 200);
        if (Live)
        {
            txtLevel.Value = "Level " + cfg.level.ToString(CultureInfo.InvariantCulture);
            SetFill();
        }
    }

    private void OnInterval(object? interval, object? tuple)
    {
        if (Live && interval is float f && IsShownHouse(tuple))
        {
            SetSpeedText(f);
        }
    }

    // The yield and price answers carry no house: the shown house's own row is read again, which is right whichever house changed.
    private void OnYield()
    {
        if (Live)
        {
            SetYieldText();
        }
    }

    private void OnPrice()
    {
        if (Live && cfg != null && btnUpdateByYield.SceneObject.ActiveSelf)
        {
            SetTxtUpdatePrice(cfg.viewUpdatePrice);
        }
    }

    private void OnMoney()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            UpdateBtnState();
        }
    }

    private void OnAppearance(object? tuple)
    {
        if (Live && cfg != null && IsShownHouse(tuple))
        {
            UpdateBuildingImage(cfg.level);
        }
    }

    private void OnDiscount(object? minutes)
    {
        if (btnUpdateByYield.SceneObject.ActiveSelf)
        {
            SetActive(imgDiscount, minutes is int m && m > 0);
        }
    }
}
