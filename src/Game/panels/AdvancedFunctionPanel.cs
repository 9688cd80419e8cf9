using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The advanced-function panel: either the requirement list (sign in, wheel spins, houses, each with its progress
/// and a button to where it is met, and the activation button once all hold) or a result page (activated, or a
/// binding refused because one of the two accounts is linked elsewhere). It shows only once the server's
/// requirement record has arrived; every opening refreshes the record.
/// </summary>
public sealed partial class AdvancedFunctionPanel : UIRoot
{
    public const int TitleText = 4000;
    public const int LoginText = 4001;
    public const int ActivateText = 4004;
    public const int ActivatedTitleText = 4005;
    public const int ActivatedText = 4006;
    public const int BindFailedTitleText = 4007;
    public const int GoText = 4012;
    public const int NetErrorText = 85;

    /// <summary>The pages an opener asks for.</summary>
    public const int ActivatedPage = 0;
    public const int WebBoundElsewherePage = 2;
    public const int RequirementPage = 3;
    public const int GameBoundElsewherePage = 4;

    public bool isFirstTimeToOPen = true;
    public SceneObject missionPanel = null!;
    public SceneObject missionGroup = null!;
    public SceneObject boundPanel = null!;
    public Dictionary<MissionType, MissionItem> missionDic = [];
    public Button btnClose = null!;
    public Button btnOK_ShowMissionPanel = null!;
    public Button btnOK_ClosePanel = null!;
    public Button btnActive = null!;
    public ButtonLook lookActive = null!;
    public Text txtBtnUnlock = null!;
    public Text txtTitleMisson = null!;
    public Text txtTitleBound = null!;
    public Image imgMissionTitleBg = null!;
    public Rgba colorActive = Rgba.FromBytes(255, 255, 255, 255);
    public Rgba colorUnActive = Rgba.FromBytes(130, 130, 130, 255);
    public SceneObject imgActivationIcon = null!;
    public Text txtActivation = null!;
    public Text txtBoundTip = null!;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? spinner;
    private int activationSerial;
    private bool rowsBuilt;

    public AdvancedFunctionPanel()
    {
        onLanguage = (_, _, _) => GetLanguageTxt();
    }

    /// <summary>The requirement record as last fetched (all zero before the first answer).</summary>
    public AdfMission Requirements => ProcessDeepLinkMgr.Instance?.adfMission ?? default;

    /// <summary>True while an activation request is out.</summary>
    public bool Activating { get; private set; }

    /// <summary>True when the requirement list shows (not a result page).</summary>
    public bool ShowsRequirements => missionPanel.ActiveSelf;

    /// <summary>
    /// First open: without a requirement record (one always asks for wheel spins) nothing shows, and the record is
    /// asked for again so that a later opening can show it; otherwise the buttons are wired and one row is built per
    /// requirement type.
    /// </summary>
    public override void Init(object? obj)
    {
        base.Init(obj);
        if (Requirements.requireBigTurntable == 0)
        {
            Log.Info("没有获得高级任务内容，直接返回不显示");
            Withdraw();
            ProcessDeepLinkMgr.Instance?.SendMsgToGetAdfTask(null);
            return;
        }

        missionDic = [];
        btnClose.onClick.AddListener(CloseFromButton);
        btnOK_ClosePanel.onClick.AddListener(CloseFromButton);
        btnOK_ShowMissionPanel.onClick.AddListener(() => InitBoundPanel(RequirementPage));
        btnActive.onClick.AddListener(OnActivate);
        for (int i = 0; i < missionGroup.ChildCount; i++)
        {
            var row = missionGroup.GetChild(i);
            if (!missionDic.ContainsKey(MissionItem.TypeOf(row.Name)))
            {
                var item = new MissionItem(row, this);
                missionDic.Add(item.type, item);
            }
        }

        rowsBuilt = true;
        Inter(obj);
    }

    /// <summary>Every open: the page asked for (a boxed int; the requirement list otherwise), redrawn, then refreshed.</summary>
    public override void Inter(object? obj)
    {
        if (!rowsBuilt)
        {
            Init(obj);
            return;
        }

        base.Inter(obj);
        StopSpinner();
        Activating = false;
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        InitBoundPanel(obj is int page ? page : RequirementPage);
        UpdateState();
        UpdateMissionItem();
        SetPanelUIAni(true, 1f, null, null);
        isFirstTimeToOPen = false;
    }

    /// <summary>Closing also starts an account data move that waited for this panel.</summary>
    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
        ManagerRoot.gm?.DelayInitOldData();
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstTimeToOPen = true;
    }

    /// <summary>Shows page <paramref name="type"/>: 3 the requirement list, 0 activated, 2 and 4 a refused binding.</summary>
    public void InitBoundPanel(int type)
    {
        Log.Info("Advanced functions, page " + type.ToString(CultureInfo.InvariantCulture));
        bool result = type is ActivatedPage or WebBoundElsewherePage or GameBoundElsewherePage;
        SetActive(missionPanel, !result);
        SetActive(boundPanel, result);
        if (!result)
        {
            return;
        }

        switch (type)
        {
            case ActivatedPage:
                ShowActiveSuccPanel();
                break;
            case WebBoundElsewherePage:
                ShowBoundFail();
                break;
            default:
                ShowRepeatBound();
                break;
        }
    }

    /// <summary>Page 0: the activation succeeded.</summary>
    public void ShowActiveSuccPanel()
    {
        SetActive(txtBoundTip, false);
        SetActive(imgActivationIcon, true);
        SetActive(txtActivation, true);
        SetActive(btnOK_ClosePanel, true);
        SetActive(btnOK_ShowMissionPanel, false);
        txtTitleBound.Value = I18N.GetStr(ActivatedTitleText);
        txtActivation.Value = I18N.GetStr(ActivatedText);
    }

    /// <summary>Page 2: the link's web account belongs to another game account.</summary>
    public void ShowBoundFail()
    {
        ShowRefusal(string.Format(CultureInfo.InvariantCulture, "{0}{1},\n{2}", I18N.GetStr(4010), DataManager.tempUid, I18N.GetStr(4011)));
    }

    /// <summary>Page 4: this game account is linked to another web account.</summary>
    public void ShowRepeatBound()
    {
        ShowRefusal(I18N.GetStr(4008) + UserInfo.wid + ",\n" + I18N.GetStr(4009));
    }

    /// <summary>Redraws every row, then the activation button and the title plate by the three requirement tests.</summary>
    public void UpdateState()
    {
        foreach (var item in missionDic.Values)
        {
            item.UpdateState();
        }

        var mission = Requirements;
        bool all = mission.IsLogin(UserInfo.status == 1) && mission.IsLuckyDrawTimeEnough() && mission.IsBuildHouseEnough();
        lookActive.SetUsable(all && !Activating);
        var tint = all ? colorActive : colorUnActive;
        imgMissionTitleBg.Color = new Rgba(UiLook.Orange.R * tint.R, UiLook.Orange.G * tint.G, UiLook.Orange.B * tint.B, UiLook.Orange.A * tint.A);
    }

    /// <summary>Asks the server for fresh numbers and redraws when they come.</summary>
    public void UpdateMissionItem()
    {
        if (missionDic.Count == 0)
        {
            Log.Info("没有找到高级任务项目");
            return;
        }

        ProcessDeepLinkMgr.Instance?.SendMsgToGetAdfTask(UpdateState);
    }

    public void GetLanguageTxt()
    {
        txtTitleMisson.Value = I18N.GetStr(TitleText);
        txtBtnUnlock.Value = I18N.GetStr(ActivateText);
        foreach (var item in missionDic.Values)
        {
            item.GetLanguageTxt();
        }

        txtActivation.Value = I18N.GetStr(ActivatedText);
        SetFont(DataManager.Instance?.curLanguage ?? LanguageMgr.Instance.language);
    }

    public override void SetFont(Language type)
    {
        bool english = type == Language.English;
        txtTitleMisson.FontSize = english ? 50f : 90f;
        txtBoundTip.FontSize = 40f;
        foreach (var item in missionDic.Values)
        {
            if (item.txtContent != null)
            {
                item.txtContent.FontSize = english ? 40f : 50f;
            }
        }
    }

    /// <summary>
    /// The activation: the button stays off while the request is out and its spinner turns after 1.5 s; success
    /// shows page 0 and the top bar's mark, any failure the network tip, and the button comes back.
    /// </summary>
    public void OnActivate()
    {
        if (Activating || !btnActive.Interactable)
        {
            return;
        }

        Activating = true;
        lookActive.SetUsable(false);
        StopSpinner();
        spinner = Run(ShowNetLoadingTip(1.5f, lookActive.Content, netLoadingTip));
        int mine = ++activationSerial;
        if (NetManager.Instance is not { } net)
        {
            ActivationFailed(mine);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.ActivateAdvancedFeatures), () => ActivationFailed(mine), string.Empty, _ => Activated(mine));
    }

    private void Activated(int mine)
    {
        if (mine != activationSerial || IsDestroyed)
        {
            return;
        }

        Activating = false;
        StopSpinner();
        Log.Info("弹出激活成功提示");
        InitBoundPanel(ActivatedPage);
        Log.Info("激活成功-完成");
        UIManager.instance?.topPanel?.SetAdfImgTip();
        UpdateState();
    }

    private void ActivationFailed(int mine)
    {
        if (mine != activationSerial || IsDestroyed)
        {
            return;
        }

        Activating = false;
        UIManager.instance?.OpenNetTipPanel(I18N.GetStr(NetErrorText));
        StopSpinner();
        UpdateState();
    }

    private void StopSpinner()
    {
        spinner?.Stop();
        spinner = null;
        CloseNetLoadingTip(lookActive.Content, netLoadingTip);
    }

    private void ShowRefusal(string tip)
    {
        SetActive(txtBoundTip, true);
        txtBoundTip.Value = tip;
        SetActive(imgActivationIcon, false);
        SetActive(txtActivation, false);
        SetActive(btnOK_ClosePanel, true);
        SetActive(btnOK_ShowMissionPanel, false);
        txtTitleBound.Value = I18N.GetStr(BindFailedTitleText);
    }

    /// <summary>An opening that has nothing to show: the panel is closed again at once, without its close steps.</summary>
    private void Withdraw()
    {
        IsOpen = false;
        DropListeners();
        HideNow();
    }
}
