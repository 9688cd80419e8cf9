using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The map scene's screen manager on "StaticCanvas": it knows every panel by its id, opens them so that only one
/// pop-up shows at a time, fades the shared dim mask, closes the open pop-up on Escape and forwards the tip,
/// retry, network-tip and exit requests of the whole game to the panels that show them. Taps that hit no UI fall
/// through to the full-screen catcher "ControllerFiled" at the back, which hands them to the world.
/// Its objects are made once by <see cref="Build"/> (UIManager.Build.cs); the tips live in UIManager.Tips.cs.
/// </summary>
public sealed partial class UIManager : ManagerRoot
{
    // How every panel id opens (a row per id, in id order) and the panel registered under each id.
    private PanelRoute[] routes = [];
    private UIRoot?[] panels = [];
    private readonly List<Engine.UI.Image> cardImages = new(32);
    private Tween? maskTween;
    private SceneObject? loggedOpen;

    /// <summary>The map scene's instance; null outside a map scene.</summary>
    public static UIManager? instance { get; private set; }

    /// <summary>The dialog that says the save folder cannot be written, so nothing of this run is kept.</summary>
    public const int UnkeptFolderText = 95;

    private static bool unkeptFolderTold;

    public TopPanel? topPanel;
    public BelowPanel? belowPanel;
    public RetryPanel? retryPanel;
    public LoadingPanel? loadingPanel;
    public NetTipPanel? netTipPanel;
    public ExitPanel? exitPanel;
    public NoAdvTip? Tip;
    /// <summary>The boost stack beside the HUD (started before the bars); null in a scene without it.</summary>
    public UIRoot? msgPopUpPanel;

    /// <summary>The boost stack's admission of a tip: the kind and its minutes.</summary>
    public Action<PopTipsType, float>? popTips;

    /// <summary>The boost stack's discount countdown with a new total of minutes.</summary>
    public Action<int>? showBuildingDiscountTip;
    public SceneObject? uiMask;
    public Image? uiMaskImg;
    public SceneObject? teachMask;
    public SceneObject? guideFinger;
    public SceneObject? dynamicCanvas;
    public SceneObject? tipUnitGroup;
    public SceneObject? outSideGroup;

    // The tap effects the effect manager plays (placed by TapEffects).
    public Transform? updateBuildingImgPurpleEffect;
    public Transform? clickYellowEffectWorkerCap;
    public Transform? clickYellowEffectWorkerEmploySpeed;
    public Transform? clickGreenEffectBuyWorker;
    public Transform? normalClickEffect;
    public Transform? clickUpdateBuildingEffect;
    public SceneObject? controllerFiled;

    /// <summary>True from a request to bring the lucky wheel back after its prize until it opens.</summary>
    public bool isGo;

    /// <summary>Set after a wheel prize: the wheel's next opening starts its spin button's cooldown (and clears it).</summary>
    public bool GetBtnCD;

    /// <summary>False while <see cref="InitMgr"/> runs, true afterwards.</summary>
    public bool isInitUISucc;

    /// <summary>Raised with true when the game pauses and false when it resumes; world-anchored units animate by it.</summary>
    public Action<bool>? PauseAni;

    /// <summary>What brings the sunshine stars, started with the HUD; null in a scene without them.</summary>
    public UIRoot? starCreate;

    /// <summary>The upgrade list's current item lists; null while the scene shows no upgrade list.</summary>
    public Func<UpdateUnitItemLst?>? updateUnitItems;

    /// <summary>The retry dialog's pending action (at most one).</summary>
    public Action? retryTask;

    /// <summary>What a pending web bind does once the account page is closed with its OK button; run once.</summary>
    public Action? afterClosePanelForBoundAdf;

    /// <summary>The pop-up opened last that is still open, or null.</summary>
    public UIRoot? CurrentPopUp { get; private set; }

    /// <summary>How every panel id opens, as <see cref="Build"/> was given it.</summary>
    public IReadOnlyList<PanelRoute> PanelRoutes => routes;

    public override void InitMgr()
    {
        base.InitMgr();
        instance = this;
        isInitUISucc = false;
        SetActive(teachMask, false);
        SetActive(guideFinger, false);
        SetActive(uiMask, false);
        ClosePanel(Panel.All, 1);
        FindUnitGroup();
        HideGuideTarget();
        GameManager.Instance?.InitGuide();

        msgPopUpPanel?.Init(null);
        topPanel?.Init(null);
        belowPanel?.Init(null);
        GetPanel(Panel.SettingPanel)?.Init(null);
        Tip?.Init(null);
        if (starCreate != null)
        {
            // Over the world's widgets, under the bars and the panels.
            var under = tipUnitGroup?.Parent == SceneObject ? tipUnitGroup : controllerFiled;
            if (under != null && starCreate.SceneObject.Parent == SceneObject)
            {
                starCreate.SceneObject.SetSiblingIndex(under.SiblingIndex + 1);
            }

            starCreate.Init(null);
        }

        isInitUISucc = true;
        if (SqlManager.Instance is { } store)
        {
            store.showTipCB = PopSqlTip;
        }

        if (Device.DataFolderProblem != null && !unkeptFolderTold)
        {
            // This run plays in a folder of its own that is thrown away: said once, on the first map.
            unkeptFolderTold = true;
            OpenNetTipPanel(I18N.GetStr(UnkeptFolderText));
        }

        Log.Info("UIManager Init Success.");
    }

    /// <summary>
    /// After the account page's OK button: a pending bind's continuation runs 1 s later (and is then forgotten);
    /// otherwise, when the signed-in account is another one than the account whose progress is being played, the game
    /// moves to that account's progress (<see cref="GameManager.CheckSameAccount"/>).
    /// </summary>
    public void GoToMoveData()
    {
        if (afterClosePanelForBoundAdf is { } next)
        {
            afterClosePanelForBoundAdf = null;
            After(1f, next);
            return;
        }

        Log.Info("立即开始迁移数据");
        GameManager.Instance?.CheckSameAccount();
    }

    /// <summary>Pauses (true) or resumes the animations of the world-anchored units.</summary>
    public void PauseUnitAni(bool pause) => PauseAni?.Invoke(pause);

    /// <summary>The current map's upgrade-item lists, or null while the upgrade list has none.</summary>
    public UpdateUnitItemLst? GetUpdateUnitItemLst() => updateUnitItems?.Invoke();

    /// <summary>Per-frame hook of the map scene's hub; nothing to do.</summary>
    public void UpdateUIMgr()
    {
    }

    public override void UnInit()
    {
        base.UnInit();
        foreach (var p in panels)
        {
            p?.DropListeners();
        }

        netTipPanel?.Close();
        exitPanel?.Close();

        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Forgets the instance and the HUD's class-wide flags (a fresh game, in tests).</summary>
    public static void ResetStatics()
    {
        instance = null;
        unkeptFolderTold = false;
        UiPause.Set(false);
        Button.clickSound = null;
    }

    /// <summary>Adds a panel under its id; <paramref name="wrapper"/> is its backdrop object (null for a panel on its own object).</summary>
    public void RegisterPanel(Panel id, UIRoot panel, SceneObject? wrapper)
    {
        int i = (int)id;
        if (i < 0 || i >= panels.Length)
        {
            Log.Error("Panel id out of range: " + i);
            return;
        }

        panel.PanelId = id;
        panel.Wrapper = wrapper;
        panels[i] = panel;
    }

    /// <summary>The panel registered under an id, or null when this scene has none yet.</summary>
    public UIRoot? GetPanel(Panel id) => (int)id >= 0 && (int)id < panels.Length ? panels[(int)id] : null;

    /// <summary>
    /// Opens a panel: every pop-up closes first, the dim mask fades in when asked, then the panel shows and its
    /// <c>Init</c> (first open) or <c>Inter</c> runs, as the id's row of the table says. An id whose panel this scene
    /// does not have is logged and changes nothing.
    /// </summary>
    public void OpenPanel(Panel panel, bool isFirstTimeToOpen, object? obj = null, bool openMask = false)
    {
        if ((int)panel < 0 || (int)panel >= routes.Length)
        {
            Log.Error("Unknown panel id: " + (int)panel);
            return;
        }

        var route = routes[(int)panel];
        var target = panels[(int)panel];
        bool needsPanel = route.Calls != PanelCalls.Nothing || route.Shows is PanelShows.Wrapper or PanelShows.Own;
        if (needsPanel && target == null)
        {
            Log.Warn("Panel " + panel + " is not built in this scene; nothing opens.");
            return;
        }

        ClosePanel(Panel.All, 1);
        if (route.Shows == PanelShows.MaskAtOnce)
        {
            StopMaskFade();
            if (uiMask != null && uiMaskImg != null)
            {
                uiMaskImg.Color = UiLook.Mask;
                uiMask.SetActive(true);
            }

            return;
        }

        SetActive(uiMask, false);
        if (openMask)
        {
            SetUIMaskState(true);
        }

        if (target == null)
        {
            return;
        }

        switch (route.Shows)
        {
            case PanelShows.Wrapper:
                SetActive(target.ShownObject, true);
                break;
            case PanelShows.Own:
                SetActive(target.SceneObject, true);
                break;
        }

        target.IsOpen = true;
        if (route.PopUp)
        {
            CurrentPopUp = target;
        }

        switch (route.Calls)
        {
            case PanelCalls.InitOrInter:
                InitOrInter(target, isFirstTimeToOpen, obj);
                break;
            case PanelCalls.InitOrInterNull:
                InitOrInter(target, isFirstTimeToOpen, null);
                break;
            case PanelCalls.AlwaysInter:
                target.Inter(obj);
                break;
            case PanelCalls.AlwaysInterNull:
                target.Inter(null);
                break;
        }
    }

    /// <summary>
    /// Closes a panel: its <c>Exit</c> plays its close animation and the handlers it gave to <c>Listen</c> are dropped. <see cref="Panel.All"/>
    /// hides every pop-up at once, running the <c>Exit</c> of each one still open, so none keeps listeners into its
    /// next opening. Closing a panel that is not open changes nothing.
    /// </summary>
    public void ClosePanel(Panel panel, int closeUIMask = 1)
    {
        if (closeUIMask == 1)
        {
            SetUIMaskState(false);
        }

        switch (panel)
        {
            case Panel.All:
                CloseAllPopUps();
                return;
            case Panel.TopPanel:
            case Panel.UIMask:
                return;
        }

        if ((int)panel < 0 || (int)panel >= routes.Length || panels[(int)panel] is not { } target)
        {
            Log.Warn("Panel " + panel + " is not built in this scene; nothing closes.");
            return;
        }

        if (!target.IsOpen)
        {
            return;
        }

        target.IsOpen = false;
        if (CurrentPopUp == target)
        {
            CurrentPopUp = null;
        }

        target.Exit();
        target.DropListeners();
        if (panel == Panel.RetryPanel)
        {
            target.HideNow();
        }
    }

    /// <summary>True when no pop-up is open (the first open one found is logged).</summary>
    public bool CheckAllPanelActiveState()
    {
        for (int i = 0; i < routes.Length; i++)
        {
            if (routes[i].PopUp && panels[i] is { IsShown: true } p)
            {
                LogStillOpen(p.ShownObject);
                return false;
            }
        }

        if (netTipPanel is { IsShown: true })
        {
            LogStillOpen(netTipPanel.SceneObject);
            return false;
        }

        loggedOpen = null;
        return true;
    }

    /// <summary>Logs the pop-up that is still open once, not on every frame a waiting tutorial step asks again.</summary>
    private void LogStillOpen(SceneObject open)
    {
        if (!ReferenceEquals(open, loggedOpen))
        {
            loggedOpen = open;
            Log.Info("这个没有关：" + open.Name);
        }
    }

    /// <summary>Fades the shared dim mask in (true) or out; a fade already running stops first.</summary>
    public void SetUIMaskState(bool isOpenOrClose)
    {
        StopMaskFade();
        if (uiMask == null || uiMaskImg == null)
        {
            return;
        }

        var clear = UiLook.Mask with { A = 0f };
        if (isOpenOrClose)
        {
            if (uiMask.ActiveSelf)
            {
                return;
            }

            uiMaskImg.Color = clear;
            uiMask.SetActive(true);
            maskTween = uiMaskImg.TweenColor(UiLook.Mask, UiLook.MaskFadeInSeconds).SetEase(Ease.OutQuad);
            return;
        }

        if (!uiMask.ActiveSelf)
        {
            return;
        }

        var mask = uiMask;
        var image = uiMaskImg;
        maskTween = uiMaskImg.TweenColor(clear, UiLook.MaskFadeOutSeconds).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            mask.SetActive(false);
            image.Color = clear;
        });
    }

    /// <summary>Whether a screen point (pixels, y up) is over the HUD or a panel rather than the empty screen.</summary>
    public bool IsPointerInUI(Vector2 screen)
    {
        var hit = UiSystem.Of(Runtime).EventSystem.Raycast(screen);
        return hit.IsValid && hit.Object.Layer == UiInputSettings.UiLayer && hit.Object != controllerFiled;
    }

    protected override void Tick(float dt)
    {
        var keys = Runtime.Input.FrameKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Back)
            {
                OnBackKey();
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Escape: the open pop-up closes as its close button would; with none open, nothing happens.</summary>
    private void OnBackKey()
    {
        if (netTipPanel != null && netTipPanel.SceneObject.ActiveInHierarchy)
        {
            netTipPanel.PressOk();
            return;
        }

        if (CurrentPopUp is { IsOpen: true, ClosesOnBack: true } open)
        {
            open.CloseFromButton();
        }
    }

    /// <summary>
    /// Finds the world-anchored units' parent "UnitGroup" (the world makes it) and keeps it behind the HUD; makes
    /// one on the dynamic canvas when the scene has none.
    /// </summary>
    private void FindUnitGroup()
    {
        tipUnitGroup = SceneObject.FindChild("UnitGroup") ?? dynamicCanvas?.FindChild("UnitGroup") ?? tipUnitGroup;
        if (tipUnitGroup == null && dynamicCanvas != null)
        {
            tipUnitGroup = Ui.CreateStretched("UnitGroup", dynamicCanvas).SceneObject;
        }

        if (tipUnitGroup?.Parent == SceneObject && controllerFiled != null)
        {
            tipUnitGroup.SetSiblingIndex(controllerFiled.SiblingIndex + 1);
        }
    }

    private static void InitOrInter(UIRoot target, bool first, object? obj)
    {
        if (first)
        {
            target.Init(obj);
        }
        else
        {
            target.Inter(obj);
        }
    }

    private void CloseAllPopUps()
    {
        for (int i = 0; i < routes.Length; i++)
        {
            if (!routes[i].PopUp || panels[i] is not { } p)
            {
                continue;
            }

            p.CloseForAll();
        }

        CurrentPopUp = null;
        netTipPanel?.Close();
    }

    private void StopMaskFade()
    {
        maskTween?.Kill();
        maskTween = null;
    }

    private IEnumerator DelayedRetry(Action retry)
    {
        yield return Wait.Seconds(1.5f);
        retryTask = retry;
        OpenPanel(Panel.RetryPanel, retryPanel?.isFirstTimeToOpen ?? true, null, false);
    }
}
