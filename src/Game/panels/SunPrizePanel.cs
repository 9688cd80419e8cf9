using System.Globalization;
using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The sunshine prize that a tapped sun offers: minutes of income, minutes of cheaper building upgrades, or a few
/// diamonds. The player claims it for a rewarded ad or, for income and the discount, for five diamonds; the server
/// confirms the claim and the panel applies it: income and diamonds burst to their counters, the discount's minutes
/// are added to the map's countdown. One claim at a time; a failed claim frees the buttons again.
/// </summary>
public sealed partial class SunPrizePanel : UIRoot
{
    public const int NoAdText = 92;
    public const int NetErrorText = 85;
    public const int TitleText = 2600;

    /// <summary>The claim buttons' caption.</summary>
    public const int ClaimText = 2603;
    public const int DiamondPrice = 5;

    /// <summary>After the amount of an income or discount prize: minutes.</summary>
    public const int MinutesText = 93;
    public const float SpinnerDelay = 1.5f;
    public const string NoPrizeLog = "缺少类型传入";

    public StarType prizeType;
    public int prizeNum;
    public bool isFirstTimeToOpenPanel = true;
    public LanguageTxtContent? ltc;
    public NetLoading? netLoadingBtnDiamond;
    public Text txtTitle = null!;
    public Text txtContent = null!;
    public Text txtBtnAdv = null!;
    public Text txtBtnDiamond = null!;

    /// <summary>The prize's amount under its picture.</summary>
    public Text txtNum = null!;

    /// <summary>The prize pictures: 0 income, 1 discount, 2 diamonds.</summary>
    public List<SceneObject> imgPrizeLst = [];
    public Button btnClose = null!;
    public Button btnAdv = null!;
    public Button btnDiamond = null!;
    public ButtonLook lookAdv = null!;
    public ButtonLook lookDiamond = null!;
    public Text txtDiamondImg = null!;
    public Rgba txtGrayColor = Rgba.FromBytes(89, 89, 89);
    public Rgba txtWhiteColor = new(1f, 1f, 1f, 1f);

    /// <summary>A claim is under way; taps on the claim buttons wait for its end.</summary>
    public bool isClick;

    private readonly EvtHandler onLanguage;
    private readonly EvtHandler onDiamonds;
    private RoutineHandle? cor;
    private int claimSerial;
    private int shownSerial;
    private bool claimSent;

    public SunPrizePanel()
    {
        onLanguage = (_, _, _) => GetLanguageTxt();
        onDiamonds = (_, _, _) => SetDiamondBtn();
    }

    /// <summary>The number of the claim under way (or the next one); an answer for another number is not granted.</summary>
    internal int CurrentClaim => claimSerial;

    /// <summary>Bursts ("yield", "diamond") from the panel to their counter, then runs the callback; the installer points it at the scene's burst.</summary>
    public Action<string, Action>? burst;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isClick = false;
        isFirstTimeToOpenPanel = false;
        ResetSpinners();
        ReadPrize(obj);
        SetPanelUIAni(true, 1f, null, null);
        ltc = new LanguageTxtContent
        {
            stop = Stop,
            CloseNetLoadingTip = CloseNetLoadingTip,
            btnAdv = lookAdv.Content,
            btnDiamond = lookDiamond.Content,
            netLoading = netLoadingTip,
            netLoadingDiamond = netLoadingBtnDiamond,
        };
        ltc.AddActionItem(nameof(StarType.Yield), static (_, _, cb) => cb?.Invoke(2601));
        ltc.AddActionItem(nameof(StarType.Discount), static (_, _, cb) => cb?.Invoke(2602));
        ltc.AddActionItem(nameof(StarType.Diamond), static (_, _, cb) => cb?.Invoke(-1));
        ltc.AddActionItem(nameof(StarType.Yield) + LanguageTxtContent.ClaimSuffix, (mode, amount, _) => Claim(StarType.Yield, mode, amount));
        ltc.AddActionItem(nameof(StarType.Diamond) + LanguageTxtContent.ClaimSuffix, (mode, amount, _) => Claim(StarType.Diamond, mode, amount));
        ltc.AddActionItem(nameof(StarType.Discount) + LanguageTxtContent.ClaimSuffix, (mode, amount, _) => Claim(StarType.Discount, mode, amount));
        btnClose.onClick.AddListener(CloseFromButton);
        btnAdv.onClick.AddListener(OnAdv);
        btnDiamond.onClick.AddListener(OnDiamond);
        Opened();
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);

        // A claim sent before the panel last closed is still answered (and granted) first.
        isClick = claimSent;
        ResetSpinners();
        ReadPrize(obj);
        SetPanelUIAni(true, 1f, null, null);
        Opened();
    }

    public override void Exit()
    {
        base.Exit();
        prizeType = StarType.None;
        shownSerial++;
        SetPanelUIAni(false, 1f, null, null);
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstTimeToOpenPanel = true;
    }

    public override void SetFont(Language type)
    {
        float size = type switch
        {
            Language.Simplified or Language.Traditional => 90f,
            Language.English => 70f,
            _ => 0f,
        };

        if (size > 0f)
        {
            txtTitle.FontSize = size;
        }
    }

    /// <summary>True for the kinds the panel can show and claim.</summary>
    public static bool IsPrize(StarType kind) => kind is StarType.Yield or StarType.Discount or StarType.Diamond;

    /// <summary>Claim by ad: one at a time; after a watched ad the server is asked for the prize.</summary>
    public void OnAdv()
    {
        if (isClick || !IsOpen || !IsPrize(prizeType))
        {
            return;
        }

        isClick = true;
        Stop(cor);
        cor = Run(ShowNetLoadingTip(SpinnerDelay, lookAdv.Content, netLoadingTip));
        int serial = claimSerial;
        int shown = shownSerial;
        RewardedAd.Show(() => AdWatched(shown), () => NoAd(serial));
    }

    /// <summary>Claim for diamonds (the server takes them): one at a time, only with five or more, never for a diamond prize.</summary>
    public void OnDiamond()
    {
        if (isClick || !IsOpen || prizeType is not (StarType.Yield or StarType.Discount) || UserInfo.diamondNum < DiamondPrice)
        {
            return;
        }

        isClick = true;
        ltc?.InvokeActionItem(prizeType + LanguageTxtContent.ClaimSuffix, 1, prizeNum, null);
    }

    /// <summary>
    /// The server's answer to a claim, {prop id, value}: income adds value minutes of the map's income, diamonds were
    /// added with the reply's totals, a discount adds value ms as whole minutes. An answer for another prop, or a
    /// second answer to the same claim, grants nothing. A claim answered after its panel closed is granted all the
    /// same (the server has taken what it cost); only the panel's own show (spinner, burst, closing) is left out.
    /// </summary>
    internal void Answered(StarType kind, int mode, int serial, object? reply) => Answered(kind, mode, serial, shownSerial, reply);

    private void Answered(StarType kind, int mode, int serial, int shown, object? reply)
    {
        if (serial != claimSerial)
        {
            Log.Warn("Sunshine claim answered again: nothing more is granted");
            return;
        }

        claimSerial++;
        claimSent = false;
        if (reply is not int[] { Length: 2 } prize || prize[0] != (int)kind)
        {
            Log.Error("Sunshine claim of " + kind + " answered for prop " + ((reply as int[])?.FirstOrDefault().ToString(CultureInfo.InvariantCulture) ?? "(none)") + ": nothing granted");
            ClaimFailed(kind, mode);
            return;
        }

        int value = prize[1];
        bool showing = shown == shownSerial;
        if (showing)
        {
            ltc?.CloseClaimSpinner(mode);
        }
        else
        {
            isClick = false;
        }

        switch (kind)
        {
            case StarType.Yield:
                Log.Info("抽奖id " + prize[0].ToString(CultureInfo.InvariantCulture) + "    " + value.ToString(CultureInfo.InvariantCulture) + " min");
                GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByCounter, value);
                if (showing)
                {
                    BurstThenClose("yield");
                }

                break;
            case StarType.Diamond:
                if (showing)
                {
                    BurstThenClose("diamond");
                }

                break;
            default:
                AddDiscountMinutes(value / 60000);
                if (showing)
                {
                    UIManager.instance?.ClosePanel(Panel.SunPrizePanel, 1);
                }

                break;
        }
    }

    private void Opened()
    {
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        ShowPrize();
        SetDiamondBtn();
        Listen(EvtID.WhenChangeDiamond, onDiamonds);
    }

    private void ReadPrize(object? obj)
    {
        if (obj is not Dictionary<string, JsonElement> prize)
        {
            Log.Error(NoPrizeLog);
            return;
        }

        prize.TryGetInt("type", out int type);
        prize.TryGetInt("rewardNum", out prizeNum);
        prizeType = (StarType)type;
        Log.Info(IsPrize(prizeType) ? prizeType.ToString() : "Sunshine prize of an unknown kind " + type.ToString(CultureInfo.InvariantCulture) + ": it cannot be claimed");
    }

    /// <summary>The prize's text, picture and amount; a kind the panel does not know changes none of them and cannot be claimed.</summary>
    private void ShowPrize()
    {
        lookAdv.SetUsable(IsPrize(prizeType));
        if (!IsPrize(prizeType) || ltc == null)
        {
            return;
        }

        ltc.InvokeActionItem(prizeType.ToString(), 0, 0, id => txtContent.Value = id < 0 ? string.Empty : I18N.GetStr(id));
        int shown = prizeType switch
        {
            StarType.Yield => 0,
            StarType.Discount => 1,
            _ => 2,
        };
        for (int i = 0; i < imgPrizeLst.Count; i++)
        {
            SetActive(imgPrizeLst[i], i == shown);
        }

        string amount = "+" + prizeNum.ToString(CultureInfo.InvariantCulture);
        txtNum.Value = prizeType == StarType.Diamond ? amount : amount + I18N.GetStr(MinutesText);
    }

    /// <summary>The diamond button: hidden for a diamond prize; otherwise usable with five diamonds or more, grey below.</summary>
    private void SetDiamondBtn()
    {
        bool shown = prizeType != StarType.Diamond && IsPrize(prizeType);
        SetActive(btnDiamond, shown);
        if (!shown)
        {
            return;
        }

        bool can = UserInfo.diamondNum > DiamondPrice - 1;
        lookDiamond.SetUsable(can);
        var color = can ? txtWhiteColor : txtGrayColor;
        txtDiamondImg.Color = color;
        txtBtnDiamond.Color = color;
    }

    private void AdWatched(int shown)
    {
        if (shown != shownSerial || ltc == null)
        {
            Log.Warn("Sunshine ad watched after the panel closed: no claim is sent");
            StopAdSpinner();
            isClick = false;
            return;
        }

        ltc.cor = cor;
        cor = null;
        ltc.InvokeActionItem(prizeType + LanguageTxtContent.ClaimSuffix, 0, prizeNum, null);
    }

    private void NoAd(int serial)
    {
        StopAdSpinner();
        GameManager.afterAdv = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        if (serial == claimSerial)
        {
            isClick = false;
        }
    }

    private void Claim(StarType kind, int mode, int amount)
    {
        int serial = claimSerial;
        int shown = shownSerial;
        if (NetManager.Instance is not { } net || LanguageTxtContent.ClaimRequest(kind, mode, amount) is not { } request)
        {
            ClaimFailed(kind, mode);
            return;
        }

        claimSent = true;
        net.InvokeNetActionDic(nameof(NetMsgType.ExchangeSunPrize), () => Refused(kind, mode, serial), request, reply => Answered(kind, mode, serial, shown, reply));
    }

    private void Refused(StarType kind, int mode, int serial)
    {
        if (serial != claimSerial)
        {
            return;
        }

        claimSerial++;
        claimSent = false;
        ClaimFailed(kind, mode);
    }

    /// <summary>A claim that came to nothing: its spinner stops, the buttons work again; diamonds and the discount also toast the network error.</summary>
    private void ClaimFailed(StarType kind, int mode)
    {
        ltc?.CloseClaimSpinner(mode);
        StopAdSpinner();
        if (kind is StarType.Diamond or StarType.Discount)
        {
            UIManager.instance?.PopNoAdvTip(NetErrorText, 0);
        }

        isClick = false;
    }

    /// <summary>More minutes of the current map's upgrade discount, saved, and its countdown shown or restarted; none for no minutes.</summary>
    private static void AddDiscountMinutes(int minutes)
    {
        if (DataManager.Instance is not { CurrentMapYield: { } map } data)
        {
            return;
        }

        if (minutes <= 0)
        {
            Log.Warn("Sunshine discount of " + minutes.ToString(CultureInfo.InvariantCulture) + " minutes: no countdown");
            return;
        }

        var row = map.mapSaveData;
        row.updateBuildingDiscountTime = (int)Math.Min((long)row.updateBuildingDiscountTime + minutes, int.MaxValue);
        data.UpdateSpecificMapDataToDBWithoutNetUpload(data.currentMap, nameof(MapSaveData.updateBuildingDiscountTime));
        UIManager.instance?.PopBuildingDiscountTimeTip(row.updateBuildingDiscountTime);
        Log.Info("buff时间更新成功：10007#" + row.updateBuildingDiscountTime.ToString(CultureInfo.InvariantCulture));
    }

    private void BurstThenClose(string kind)
    {
        static void Close() => UIManager.instance?.ClosePanel(Panel.SunPrizePanel, 1);
        if (burst != null)
        {
            burst(kind, Close);
        }
        else
        {
            Close();
        }
    }

    private void ResetSpinners()
    {
        StopAdSpinner();
        ResetNetLoadingTip(lookAdv.Content, netLoadingTip);
        ResetNetLoadingTip(lookDiamond.Content, netLoadingBtnDiamond);
    }

    private void StopAdSpinner()
    {
        Stop(cor);
        cor = null;
        if (ltc?.cor is { } handed)
        {
            Stop(handed);
            ltc.cor = null;
        }

        CloseNetLoadingTip(lookAdv.Content, netLoadingTip);
    }

    private void GetLanguageTxt()
    {
        txtTitle.Value = I18N.GetStr(TitleText);
        txtBtnAdv.Value = I18N.GetStr(ClaimText);
        txtBtnDiamond.Value = I18N.GetStr(ClaimText);
        SetFont(DataManager.Instance?.curLanguage ?? Language.None);
        if (IsPrize(prizeType) && ltc != null)
        {
            ShowPrize();
        }
    }
}
