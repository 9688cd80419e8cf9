/*
 * Lays out the bar's widgets in code and then keeps them current from events, timers and backend
 * replies. Build creates the objects and fills the widget fields, so it must run before Init,
 * which writes the first values, hooks up buttons and events, and starts both timed jobs. The box
 * job goes from a backend reply through SetCounter to a tick each second, and asks the backend
 * again once the ticks run out. The hero job alternates a hidden and a visible wait, with tid,
 * ttid and isInAniWait recording where it stands. Box and hero state are both reset before a new
 * run starts, so that two runs do not overlap.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The top bar: the map's money (largest, with its coin), the account's coins, diamonds and tickets, and the
/// buttons to the feature panels. It keeps the treasure-box countdown in step with the backend and shows the
/// hero-call button on a two-minute cycle while a house is being built. Texts change only when their value does;
/// the money counts up to a new total (TopPanel.Money.cs).
/// </summary>
public sealed partial class TopPanel : UIRoot
{
    /// <summary>
    /// Written by RetryBoxCD just before its wait; the text names two seconds, so it has to change
    /// together with that delay.
    /// </summary>
    public const string BoxCdRetryLog = "获取宝箱cd失败，2秒后进行重试。";

    /// <summary>What the box panel's time reads once the box is ready.</summary>
    public const string BoxReadyTime = "00:00";

    /// <summary>True while the treasure box cools down (the box panel reads it).</summary>
    public bool isInBoxCD;

    /// <summary>
    /// Timer task of the hero cycle's hidden wait, the one that ends with the button growing. Zero
    /// means no such wait is pending.
    /// </summary>
    private int tid;
    /// <summary>
    /// Timer task of the hero cycle's visible wait, the one that ends with the button shrinking.
    /// Zero means none; it is set after tid has been cleared.
    /// </summary>
    private int ttid;
    /// <summary>
    /// Timer task that ticks the box countdown. Here -1 stands for none, unlike the two hero ids,
    /// which use zero.
    /// </summary>
    private int counterId = -1;

    /// <summary>
    /// The widgets from here to leftPin hold null until Build assigns them, despite their
    /// non-nullable types.
    /// </summary>
    public Text txtCoin = null!;
    public Text txtDiamond = null!;
    public Text txtTicket = null!;
    public Text txtIncome = null!;
    /// <summary>
    /// Resting scale of the money text, read from the widget in Init. TxtIncomeAni works from this
    /// value and not from the current scale, so swells that overlap do not add up.
    /// </summary>
    public Vector3 txtIncomeScale = Vector3.One;
    public Button btnSetting = null!;
    public Button btnStatistics = null!;
    public Button btnLuckyDraw = null!;
    public Button btnBox = null!;
    public Button btnAcc = null!;
    public Button btnShop = null!;
    public Button btnAdvancedFunc = null!;
    public Button btnSuperWorker = null!;
    public Button btnAddDiamond = null!;
    public Button btnAddTicket = null!;
    public Button btnAddCoin = null!;
    public Button btnTask = null!;
    public Text txtLuckyDraw = null!;
    public Text txtBox = null!;
    public Text txtShop = null!;
    public Text txtAccount = null!;
    public Text txtMission = null!;
    public Text txtAdvancedFunc = null!;
    public Text txtBoxTime = null!;
    public Engine.UI.Image imgAccountIcon = null!;
    public Engine.UI.Image imgAccountDefautltIcon = null!;
    public Engine.UI.Image imgTipBtnAdf = null!;
    public Engine.UI.Image imgTipsLucky = null!;
    public Engine.UI.Image imgTipsBox = null!;
    public RectTransform leftPin = null!;
    /// <summary>
    /// Set once the left column has started to slide. The slide is relative to the current
    /// position, so a second one would push the column another 200 units to the right.
    /// </summary>
    public bool isMoveLeftPin;
    /// <summary>
    /// True from the start of a hero cycle until its button has shrunk away or the cycle is
    /// cancelled. ShowSuperWorker starts nothing while it is set.
    /// </summary>
    public bool isInAniWait;
    /// <summary>
    /// Whole seconds left on the box countdown. It drops to -1 on the tick that asks the backend
    /// for the real remainder.
    /// </summary>
    public int sec;

    /// <summary>The box panel's time text, which the countdown writes too.</summary>
    public Action<string>? showBoxTime;

    /// <summary>Tells the box panel that the box is ready (its open button shows).</summary>
    public Action? boxReady;

    /// <summary>How many houses are under construction (the world's build list); the scenes layer wires it.</summary>
    public Func<int>? housesUnderConstruction;

    private bool showCounterTxt;
    /// <summary>
    /// Set once the bar has dropped into place; Inter can run again without moving it a second
    /// time.
    /// </summary>
    private bool slidIn;
    /// <summary>
    /// The three shown amounts start at int.MinValue so that the first refresh writes the texts
    /// even for a balance of 0.
    /// </summary>
    private int shownCoin = int.MinValue;
    private int shownDiamond = int.MinValue;
    private int shownTicket = int.MinValue;
    /// <summary>
    /// The pending delay before the hero cycle starts. OpenHeroCall stops it before starting
    /// another, so one delay cannot fire in the middle of the next.
    /// </summary>
    private RoutineHandle? heroRoutine;

    // The wait before a ready box shows as ready; a newer countdown cancels it.
    private RoutineHandle? unlockRoutine;

    /// <summary>How far the left column slides in (it waits just off the screen's left edge).</summary>
    public const float LeftPinSlide = 200f;

    /// <summary>The bar's resting place (it slides in from above it).</summary>
    public const float SlideDistance = 270f;

    /// <summary>
    /// Zero while no hidden wait is pending, which includes the time the button is on show.
    /// </summary>
    public int HeroWaitTaskId => tid;

    /// <summary>
    /// Swaps the box caption and the countdown. Both texts sit in the same pill, so exactly one may
    /// be active or they would be drawn over each other.
    /// </summary>
    public bool ShowCounterTxt
    {
        get => showCounterTxt;
        set
        {
            showCounterTxt = value;
            SetActive(txtBoxTime, value);
            SetActive(txtBox, !value);
        }
    }

    /// <summary>
    /// Looked up at each use and null while there is no DataManager, so callers have to cope
    /// without timers.
    /// </summary>
    private static TimeSys? Timers => DataManager.Instance?.timeSys;

    /// <summary>
    /// Order matters in places: the money is set before its event is listened to, and the box
    /// request goes out before the first slide. Build must have filled the widget fields by now.
    /// </summary>
    public override void Init(object? obj)
    {
        base.Init(obj);
        isMoveLeftPin = false;
        SetAdfImgTip();
        SetActive(btnSuperWorker.SceneObject.Parent, true);
        // The holder stays active but at scale zero, which hides the hero button until the cycle's
        // tween grows it.
        btnSuperWorker.SceneObject.Parent!.Transform.LocalScale = Vector3.Zero;
        RefreshCurrencies();
        // Set directly and not through RefreshMoney, so that opening a map does not count up from
        // nothing. A missing mapYield shows as 0.
        ShowMoneyNow(mapYield?.TotalRevenue.BigValue ?? 0);

        btnStatistics.onClick.AddListener(OpenStatistics);
        btnSetting.onClick.AddListener(OpenSetting);
        btnAddCoin.onClick.AddListener(OpenShop);
        btnAddDiamond.onClick.AddListener(OpenShop);
        btnAddTicket.onClick.AddListener(OpenShop);
        btnShop.onClick.AddListener(OpenShop);
        btnSuperWorker.onClick.AddListener(OpenHeroCall);
        btnBox.onClick.AddListener(OpenBox);
        btnLuckyDraw.onClick.AddListener(OpenLuckyDraw);
        btnAcc.onClick.AddListener(OpenAccount);
        btnAdvancedFunc.onClick.AddListener(OpenAdvanced);
        btnTask.onClick.AddListener(OpenTasks);

        GameManager.AddEvtListener(EvtID.ChangeLanguage, OnChangeLanguage);
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, OnShowTotalIncome);
        GameManager.AddEvtListener(EvtID.WhenChangeCoin, OnCurrencies);
        GameManager.AddEvtListener(EvtID.WhenChangeDiamond, OnCurrencies);
        GameManager.AddEvtListener(EvtID.WhenChangeTicket, OnCurrencies);

        // Ten seconds pass before the first cycle begins, and that cycle starts with its own
        // two-minute wait, so the button appears about 2 min 10 s after this call at the earliest.
        heroRoutine = Run(DelayShowSuperWorker(10));
        GetLanguageTxt();
        InterGameGetBoxCD();
        InitRegister();
        Inter(null);
        // The box dot stays off until UnlockBox finds the box ready, while the lucky-draw dot can
        // be decided at once from today's draw count.
        SetActive(imgTipsBox, false);
        SetActive(imgTipsLucky, DataManager.TodayLotteryCount < DataManager.MaxLotteryCount);
        txtIncomeScale = txtIncome.Transform.LocalScale;
        GameManager.AddEvtListener(EvtID.BuildComplete, OnBuildComplete);
        SetBtnPos(UserInfo.wid);
        IsOpen = true;
    }

    /// <summary>
    /// Runs from Init and on later entries; the latches behind SetUIAni keep the slides from
    /// repeating.
    /// </summary>
    public override void Inter(object? obj)
    {
        base.Inter(obj);
        SetUIAni();
    }

    public override void Exit()
    {
        base.Exit();
        if (tid != 0)
        {
            Timers?.DeleteTimeTask(tid);
            tid = 0;
        }
    }

    /// <summary>The box countdown from <paramref name="time"/> milliseconds.</summary>
    public void SetCounter(int time)
    {
        // A countdown that is still ticking is removed first, otherwise two tasks would each take
        // a second off sec.
        var timers = Timers;
        if (counterId != -1)
        {
            timers?.DeleteTimeTask(counterId);
            counterId = -1;
        }

        // Cancels a pending "ready" so that an older, shorter wait cannot unlock the box in the
        // middle of the new countdown.
        Stop(unlockRoutine);
        unlockRoutine = null;
        // Less than a second, zero or negative counts as ready. Texts and isInBoxCD change at
        // once, while boxReady and the red dot follow a second later from UnlockBox.
        if (time < 1000)
        {
            unlockRoutine = Run(UnlockBox(1));
            txtBoxTime.Value = "00:00:00";
            showBoxTime?.Invoke(BoxReadyTime);
            ShowCounterTxt = false;
            sec = 0;
            isInBoxCD = false;
            return;
        }

        // Integer division drops the part second: 5900 ms gives 5. Any remainder is caught when
        // the backend is asked again at the end.
        sec = time / 1000;
        ShowCounterTxt = true;
        txtBoxTime.Value = TimeSys.sec_to_hms_full(sec);
        isInBoxCD = true;
        if (timers != null)
        {
            // One run more than there are seconds. From 5 the ticks show 4, 3, 2, 1 and 0, and the
            // sixth takes sec to -1, which makes CountDownTick ask the backend.
            counterId = timers.AddTimeTask(_ => CountDownTick(), null, 1, TimeUnit.Second, sec + 1);
        }
    }

    /// <summary>Shows the advanced-function button only for a bound web account.</summary>
    public void SetBtnPos(string? wid) => SetActive(btnAdvancedFunc.SceneObject, UserInfo.HasWebId(wid));

    public void SetAdfImgTip() => SetActive(imgTipBtnAdf, UserInfo.isActivation);

    /// <summary>Slides the left button group into view, once per scene.</summary>
    public void SetLeftPinAni()
    {
        if (isMoveLeftPin)
        {
            return;
        }

        isMoveLeftPin = true;
        // Build parks the column at -LeftPinSlide, so adding the same distance brings it to x = 0.
        // Change one and the other must follow.
        leftPin.TweenAnchorPosX(leftPin.AnchoredPosition.X + LeftPinSlide, 0.5f).SetEase(Ease.OutQuad);
    }

    /// <summary>The money text swells and settles when collected income reaches it.</summary>
    public void TxtIncomeAni()
    {
        // Ends a swell still under way, so that two tweens do not write the same scale.
        Tweening.Kill(txtIncome.Transform);
        // Grows to 1.2 times the resting scale in 0.2 s and returns in another 0.2 s.
        txtIncome.Transform.TweenScale(txtIncomeScale * 1.2f, 0.2f).OnComplete(() => txtIncome.Transform.TweenScale(txtIncomeScale, 0.2f));
    }

    /// <summary>Stops the hero-call cycle and shrinks its button away.</summary>
    public void CancelCallHeroTimer()
    {
        // Works from any point of the cycle: whichever wait is pending is deleted, and the
        // button's own tween is stopped by ResetHeroButton.
        var timers = Timers;
        if (tid != 0)
        {
            timers?.DeleteTimeTask(tid);
            tid = 0;
        }

        if (ttid != 0)
        {
            timers?.DeleteTimeTask(ttid);
            ttid = 0;
        }

        Log.Info("取消循环召唤大力士动画");
        // Has to be cleared here, because the shrink that normally clears it will not run after a
        // cancel, and ShowSuperWorker would then refuse to start.
        isInAniWait = false;
        ResetHeroButton();
    }

    /// <summary>Starts the hero cycle when a house is being built (and, on InLand, its first house is done).</summary>
    public void ShowSuperWorker()
    {
        // With no delegate wired the count is 0, which leads to the cancel below.
        int building = housesUnderConstruction?.Invoke() ?? 0;
        // On InLand a missing "InLand_A1" entry counts the same as an unfinished one. On other
        // maps, or without a DataManager, this condition does not hold the cycle back.
        bool firstHouseMissing = DataManager.Instance is { currentMap: MapType.InLand } dm && dm.GetSpecificBuildingCfg("InLand_A1") is not { isBuildComplete: true };
        // Cancels instead of merely returning, so a cycle already running also ends when its
        // reason has gone.
        if (building == 0 || firstHouseMissing)
        {
            CancelCallHeroTimer();
            return;
        }

        // One cycle at a time; a call during a running cycle leaves its waits as they are.
        if (isInAniWait || Timers is not { } timers)
        {
            return;
        }

        Log.Info("开始循环召唤大力士动画");
        isInAniWait = true;
        ResetHeroButton();
        var holder = btnSuperWorker.SceneObject.Parent!.Transform;
        // One round is two minutes hidden, 0.3 s growing, two minutes on show and 0.3 s shrinking,
        // after which it calls itself again. Each step is started by the end of the one before, so
        // stopping any of them stops the round.
        tid = timers.AddTimeTask(_ =>
        {
            // The task has run, so its id is dropped; a later cancel must not delete by an id that
            // is spent.
            tid = 0;
            SetActive(btnSuperWorker, true);
            holder.TweenScale(new Vector3(1.5f), 0.3f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                // Timers is looked up afresh, since minutes have passed since the cycle began.
                // Without it ttid stays at 0, the value for no wait.
                ttid = Timers?.AddTimeTask(_ =>
                {
                    ttid = 0;
                    holder.TweenScale(Vector3.Zero, 0.3f).OnComplete(() =>
                    {
                        // Must come before the call below, which would otherwise return at its
                        // isInAniWait check. That call also counts the houses again, so the cycle
                        // ends by itself once building has stopped.
                        isInAniWait = false;
                        ShowSuperWorker();
                    });
                }, null, 2, TimeUnit.Minute, 1) ?? 0;
            });
        }, null, 2, TimeUnit.Minute, 1);
    }

    /// <summary>
    /// Called when a building completes: the last one finished ends the cycle, while others still
    /// under way may start it.
    /// </summary>
    public void CheckToCloseBtnSuperWorker()
    {
        if ((housesUnderConstruction?.Invoke() ?? 0) == 0)
        {
            CancelCallHeroTimer();
        }
        else if (tid == 0 || ttid == 0)
        {
            // At most one of the two waits is pending at a time, so this also holds during a
            // running cycle. The isInAniWait check in ShowSuperWorker is what prevents a second
            // one.
            ShowSuperWorker();
        }
    }

    /// <summary>Forgets the class-wide task ids (a new scene).</summary>
    /// <summary>Builds the bar's widgets once under the static canvas.</summary>
    public static TopPanel Build(SceneObject canvas)
    {
        // Placed SlideDistance above its resting place, at y = 270; SetUIAni later moves it down
        // by the same amount to 0.
        var bar = UiWidgets.Rect("TopPanel", canvas, new Vector2(1080, 560), new Vector2(0, SlideDistance), UiWidgets.Top);
        UiWidgets.StretchWidth(bar, 1f);
        var root = bar.SceneObject;
        var top = root.AddComponent<TopPanel>();

        // Money first and largest.
        var money = UiWidgets.Card("MoneyBar", root, new Vector2(620, 132), new Vector2(0, -36), UiWidgets.Top);
        UiWidgets.CoinIcon("IconMoney", money.SceneObject, 104, new Vector2(-240, 0));
        // The "$0" stands until Init shows the map's real total.
        top.txtIncome = UiWidgets.Label("txtIncome", money.SceneObject, "$0", UiLook.TitleSize + 8, new Vector2(430, 110), new Vector2(45, 0), UiLook.Ink);

        top.btnSetting = RoundButton(root, "BtnSetting", "⚙", null, new Vector2(85, -102), UiLook.Teal, UiLook.TealEdge, 120, UiWidgets.TopLeft).Button;
        var acc = RoundButton(root, "BtnAcc", null, UiArt.People, new Vector2(-85, -102), UiLook.Teal, UiLook.TealEdge, 120, UiWidgets.TopRight);
        top.btnAcc = acc.Button;
        // RoundButton names its picture "Icon", and this lookup depends on that name; renaming it
        // there would leave nothing to find here.
        top.imgAccountDefautltIcon = acc.Content.FindChild("Icon")!.GetComponent<Engine.UI.Image>()!;
        // Added after the default picture in the same content. It starts inactive, and
        // InitRegister decides which of the two is seen.
        top.imgAccountIcon = UiWidgets.Picture("imgAccountIcon", acc.Content, UiArt.Circle, new Vector2(96, 96), Vector2.Zero);
        top.imgAccountIcon.SceneObject.SetActive(false);
        top.txtAccount = Caption(root, "txtAccount", new Vector2(-85, -188), UiWidgets.TopRight, EdgeCaptionWidth);

        // The account's currencies, each with its add button.
        top.txtCoin = CurrencyPill(root, "Coin", new Vector2(-340, -222), out top.btnAddCoin, coin: true);
        top.txtDiamond = CurrencyPill(root, "Diamond", new Vector2(0, -222), out top.btnAddDiamond, sprite: UiArt.Diamond);
        top.txtTicket = CurrencyPill(root, "Ticket", new Vector2(340, -222), out top.btnAddTicket, sprite: UiArt.Ticket);

        // The left column slides in from off-screen once the player is past the first steps. It starts below the
        // currency row and keeps a gap between a caption and the next button; the canvas keeps room for it above
        // the bottom bar's cards (UIManager.HudMinimumSize).
        top.leftPin = UiWidgets.Rect("LeftPin", root, new Vector2(200, 600), new Vector2(-LeftPinSlide, -330), new Vector2(0, 1));
        var pin = top.leftPin.SceneObject;
        var lucky = RoundButton(pin, "BtnLuckyDraw", null, UiArt.Wheel, new Vector2(0, -70), UiLook.Cream, UiLook.CreamDark, 116, anchor: UiWidgets.Top);
        top.btnLuckyDraw = lucky.Button;
        top.txtLuckyDraw = Caption(pin, "txtLuckyDraw", new Vector2(0, -150), UiWidgets.Top);
        top.imgTipsLucky = UiWidgets.RedDot("imgTipsLucky", lucky.SceneObject, new Vector2(44, 44));
        // Rows in this column are 176 units apart: buttons at -70, -246 and -422, each with its
        // caption 80 lower. A row added or moved further down needs more height in
        // UIManager.HudMinimumSize, which counts on the column ending at 855.
        var box = RoundButton(pin, "BtnBox", null, UiArt.Box, new Vector2(0, -246), UiLook.Cream, UiLook.CreamDark, 116, anchor: UiWidgets.Top);
        top.btnBox = box.Button;
        top.txtBox = Caption(pin, "txtBox", new Vector2(0, -326), UiWidgets.Top);
        // Parented to the caption's own pill, so the time takes the caption's place when
        // ShowCounterTxt swaps them.
        top.txtBoxTime = UiWidgets.Label("txtBoxTime", top.txtBox.SceneObject.Parent!, string.Empty, UiLook.SmallSize, new Vector2(210, 46), Vector2.Zero, UiLook.White);
        top.txtBoxTime.SceneObject.SetActive(false);
        top.imgTipsBox = UiWidgets.RedDot("imgTipsBox", box.SceneObject, new Vector2(44, 44));
        var shop = RoundButton(pin, "BtnShop", null, UiArt.Diamond, new Vector2(0, -422), UiLook.Cream, UiLook.CreamDark, 116, anchor: UiWidgets.Top);
        top.btnShop = shop.Button;
        top.txtShop = Caption(pin, "txtShop", new Vector2(0, -502), UiWidgets.Top);

        // The right column: tasks, statistics, advanced functions, the hero call.
        var task = RoundButton(root, "BtnTask", "✓", null, new Vector2(-85, -372), UiLook.Cream, UiLook.CreamDark, 100, UiWidgets.TopRight, ink: true);
        top.btnTask = task.Button;
        top.txtMission = Caption(root, "txtMission", new Vector2(-85, -452), UiWidgets.TopRight, EdgeCaptionWidth);
        top.btnStatistics = RoundButton(root, "BtnStatistics", "☰", null, new Vector2(-85, -552), UiLook.Cream, UiLook.CreamDark, 100, UiWidgets.TopRight, ink: true).Button;
        var adv = RoundButton(root, "BtnAdvancedFunc", "★", null, new Vector2(300, -400), UiLook.Orange, UiLook.OrangeEdge, 100, UiWidgets.TopLeft);
        top.btnAdvancedFunc = adv.Button;
        // A child of the button, unlike the captions of tasks and account, so it disappears with
        // the button when SetBtnPos hides it.
        top.txtAdvancedFunc = Caption(adv.SceneObject, "txtAdvancedFunc", new Vector2(0, -68));
        top.imgTipBtnAdf = UiWidgets.RedDot("imgTipBtnAdf", adv.SceneObject, new Vector2(38, 38));
        // The cycle scales this holder and not the button itself. Code elsewhere in the class
        // reaches it as the button's parent, so no object may be put between the two.
        var heroHolder = UiWidgets.Rect("SuperWorkerHolder", root, new Vector2(120, 120), new Vector2(280, -420), UiWidgets.Top);
        // With the pivot in the middle the button grows and shrinks around its centre.
        heroHolder.Pivot = UiWidgets.Middle;
        var hero = RoundButton(heroHolder.SceneObject, "BtnSuperWorker", null, UiArt.Hat, Vector2.Zero, Rgba8(0xFF, 0xC8, 0x2E), UiLook.OrangeEdge, 110, UiWidgets.Middle);
        top.btnSuperWorker = hero.Button;
        return top;
    }

    private static Engine.Graphics.Rgba Rgba8(byte r, byte g, byte b) => Engine.Graphics.Rgba.FromBytes(r, g, b);

    /// <summary>
    /// Takes a glyph, an icon or both, and returns the whole look because callers also hang dots,
    /// captions and pictures on it. Without an anchor the position is measured from the top.
    /// </summary>
    private static ButtonLook RoundButton(SceneObject parent, string name, string? glyph, Engine.Graphics.Sprite? icon, Vector2 pos, Engine.Graphics.Rgba face, Engine.Graphics.Rgba edge, float size, Vector2? anchor = null, bool ink = false)
    {
        var look = UiWidgets.Button(name, parent, new Vector2(size, size), pos, face, edge, anchor ?? UiWidgets.Top, round: true);
        // Moves the pivot to the centre, so pos names the middle of the button whatever its size.
        look.Button.RectTransform.Pivot = UiWidgets.Middle;
        if (icon != null)
        {
            // The icon takes 62 % of the button, about 72 units on a 116-unit one.
            UiWidgets.Picture("Icon", look.Content, icon, new Vector2(size * 0.62f, size * 0.62f), Vector2.Zero);
        }

        if (glyph != null)
        {
            // The glyph is half the button's size. Dark ink is chosen through the flag for the
            // cream faces, where the others get white.
            UiWidgets.Label("Glyph", look.Content, glyph, size * 0.5f, new Vector2(size, size), Vector2.Zero, ink ? UiLook.Ink : UiLook.White);
        }

        return look;
    }

    /// <summary>Captions of the right column: narrow enough that their pill stays inside the screen's edge.</summary>
    private const float EdgeCaptionWidth = 146f;

    private static Text Caption(SceneObject parent, string name, Vector2 pos, Vector2? anchor = null, float width = 190f) => UiWidgets.Caption(name, parent, pos, width, anchor ?? UiWidgets.Top);

    /// <summary>
    /// Kind becomes part of the object names: "Coin" gives PillCoin, IconCoin, txtCoin and
    /// BtnAddCoin. The amount text is returned and the add button handed out beside it.
    /// </summary>
    private static Text CurrencyPill(SceneObject parent, string kind, Vector2 pos, out Button add, bool coin = false, Engine.Graphics.Sprite? sprite = null)
    {
        var pill = UiWidgets.Card("Pill" + kind, parent, new Vector2(300, 84), pos, UiWidgets.Top);
        // The coin flag wins over a sprite; with neither, the pill has no picture.
        if (coin)
        {
            UiWidgets.CoinIcon("Icon" + kind, pill.SceneObject, 64, new Vector2(-112, 0));
        }
        else if (sprite != null)
        {
            UiWidgets.Picture("Icon" + kind, pill.SceneObject, sprite, new Vector2(sprite.Width * 0.7f, sprite.Height * 0.7f), new Vector2(-112, 0));
        }

        var text = UiWidgets.Label("txt" + kind, pill.SceneObject, "0", UiLook.BodySize, new Vector2(160, 70), new Vector2(-2, 0), UiLook.Ink);
        var plus = UiWidgets.Button("BtnAdd" + kind, pill.SceneObject, new Vector2(62, 62), new Vector2(112, 2), UiLook.Green, UiLook.GreenEdge, round: true);
        UiWidgets.Label("Plus", plus.Content, "+", 48, new Vector2(62, 62), new Vector2(0, 3), UiLook.White);
        add = plus.Button;
        return text;
    }

    /// <summary>A registered player with a stored avatar address sees the avatar; anyone else the default picture.</summary>
    private void InitRegister()
    {
        var prefs = Engine.Platform.Device.Prefs;
        if (UserInfo.status == 1 && prefs.HasKey("icon"))
        {
            SetActive(imgAccountDefautltIcon, false);
            SetActive(imgAccountIcon, true);
            NetManager.SetSpriteByUrl(this, imgAccountIcon, prefs.GetString("icon"));
        }
        else
        {
            SetActive(imgAccountDefautltIcon, true);
            SetActive(imgAccountIcon, false);
        }
    }

    private void SetUIAni()
    {
        // The move is relative to the current height, so it may run just once.
        if (!slidIn)
        {
            slidIn = true;
            var rt = GetComponent<RectTransform>()!;
            rt.TweenAnchorPosY(rt.AnchoredPosition.Y - SlideDistance, 0.5f).SetEase(Ease.OutQuad);
        }

        // The column stays off-screen during the first game or while teaching. SetLeftPinAni is
        // public, so it can still be brought in later. A missing GameManager counts as not
        // teaching.
        if (!DataManager.GetFirstGameState() && GameManager.Instance?.isTeaching != true)
        {
            SetLeftPinAni();
        }
    }

    private void GetLanguageTxt()
    {
        txtLuckyDraw.Value = I18N.GetStr(1100);
        txtShop.Value = I18N.GetStr(1101);
        txtAccount.Value = I18N.GetStr(1104);
        txtBox.Value = I18N.GetStr(1105);
        txtMission.Value = I18N.GetStr(5000);
        txtAdvancedFunc.Value = I18N.GetStr(1106);
    }

    private void OnChangeLanguage(object? p1, object? p2, object? p3) => GetLanguageTxt();

    private void OnShowTotalIncome(object? p1, object? p2, object? p3)
    {
        // An announcement that carries anything but a BigInteger is ignored, and the text keeps
        // its value.
        if (p1 is System.Numerics.BigInteger money)
        {
            RefreshMoney(money);
        }
    }

    /// <summary>
    /// One handler serves the coin, diamond and ticket events, since RefreshCurrencies compares
    /// each amount and rewrites just those that differ.
    /// </summary>
    private void OnCurrencies(object? p1, object? p2, object? p3) => RefreshCurrencies();

    private void OnBuildComplete(object? p1, object? p2, object? p3) => CheckToCloseBtnSuperWorker();

    private void RefreshCurrencies()
    {
        if (UserInfo.coinNum != shownCoin)
        {
            shownCoin = UserInfo.coinNum;
            txtCoin.Value = UtilManager.FormatCurrencyToSixDigit(shownCoin);
        }

        if (UserInfo.diamondNum != shownDiamond)
        {
            shownDiamond = UserInfo.diamondNum;
            txtDiamond.Value = UtilManager.FormatCurrencyToSixDigit(shownDiamond);
        }

        if (UserInfo.ticketNum != shownTicket)
        {
            shownTicket = UserInfo.ticketNum;
            txtTicket.Value = UtilManager.FormatCurrencyToSixDigit(shownTicket);
        }
    }

    private void ResetHeroButton()
    {
        var holder = btnSuperWorker.SceneObject.Parent!.Transform;
        // Stopped before the scale is written, because a tween still running would overwrite the
        // zero on its next step.
        Tweening.Kill(holder);
        if (holder.LocalScale != Vector3.Zero)
        {
            holder.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// Used with 10 seconds after Init and 5 after the hero call is opened. The houses are counted
    /// after the wait, so the decision rests on the state at that moment.
    /// </summary>
    private IEnumerator DelayShowSuperWorker(int seconds)
    {
        yield return Wait.Seconds(seconds);
        ResetHeroButton();
        ShowSuperWorker();
    }

    private void CountDownTick()
    {
        sec--;
        // The local count reaching its end does not unlock the box; the backend's remainder
        // decides. Because 0 is shown first, the question goes out one second after the text reads
        // zero.
        if (sec < 0)
        {
            SyncBoxCD();
            return;
        }

        string text = TimeSys.sec_to_hms_full(sec);
        txtBoxTime.Value = text;
        showBoxTime?.Invoke(text);
    }

    private void InterGameGetBoxCD()
    {
        // Without a NetManager nothing is requested and no retry is scheduled.
        if (NetManager.Instance is not { } net)
        {
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.GetBoxCD), RetryBoxCD, string.Empty, reply =>
        {
            // A readable remainder, zero included, goes to SetCounter; a reply without one is
            // treated as a failure and asked for again.
            if (ReadRemainMs(reply) is { } cd)
            {
                SetCounter(cd);
            }
            else
            {
                RetryBoxCD();
            }
        });
    }

    /// <summary>
    /// Asked at the end of a countdown. Unlike the request made at start, it bridges a short
    /// remainder with a plain wait instead of putting a new countdown on screen.
    /// </summary>
    private void SyncBoxCD()
    {
        if (NetManager.Instance is not { } net)
        {
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.GetBoxCD), RetryBoxCD, string.Empty, reply =>
        {
            if (ReadRemainMs(reply) is not { } cd)
            {
                RetryBoxCD();
            }
            else if (cd <= 1000)
            {
                // Covers zero and negative remainders too; UnlockBox still waits its one second.
                unlockRoutine = Run(UnlockBox(1));
            }
            else if (cd <= 3000)
            {
                // Adds a second after the division so that the wait is never shorter than the
                // remainder: 1500 ms waits 2 s, 2400 ms waits 3 s.
                unlockRoutine = Run(UnlockBox((cd / 1000) + 1));
            }
            else
            {
                // More than three seconds are left, so the visible countdown starts again from the
                // backend's value.
                SetCounter(cd);
            }
        });
    }

    private void RetryBoxCD()
    {
        Log.Info(BoxCdRetryLog);
        // Both requests retry through the one used at start, so after a failed sync the answer
        // goes to SetCounter. It repeats every two seconds until a reply can be read.
        After(2f, InterGameGetBoxCD);
    }

    /// <summary>The milliseconds until the next box, from the reply's "remainTime" (or a plain number).</summary>
    private static int? ReadRemainMs(object? reply) => reply switch
    {
        int ms => ms,
        long ms => (int)Math.Clamp(ms, int.MinValue, int.MaxValue),
        RspBox box => box.remainTime,
        RspGameData { data: var d } when d.TryGetValue("remainTime", out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) =>
            (int)Math.Clamp(v, int.MinValue, int.MaxValue),
        _ => null,
    };

    /// <summary>
    /// The place where boxReady is raised and the red dot turned on. SetCounter can still stop it
    /// during the wait, and then none of this happens.
    /// </summary>
    private IEnumerator UnlockBox(int seconds)
    {
        yield return Wait.Seconds(seconds);
        // Raised before isInBoxCD is cleared below, so a handler reading that flag after a sync
        // still finds it true.
        boxReady?.Invoke();
        txtBoxTime.Value = "00:00:00";
        showBoxTime?.Invoke(BoxReadyTime);
        ShowCounterTxt = false;
        SetActive(imgTipsBox, true);
        sec = 0;

        // The countdown is over: the box can be opened.
        isInBoxCD = false;
    }

    /// <summary>
    /// True when the panel has not been made, has not been initialised, or there is no UIManager.
    /// </summary>
    private bool FirstOpen(Panel id) => UIManager.instance?.GetPanel(id) is not { WasInitialised: true };

    /// <summary>
    /// Passes true on each opening, where most other buttons ask FirstOpen.
    /// </summary>
    private void OpenStatistics() => UIManager.instance?.OpenPanel(Panel.StatisticsPanel, true);

    private void OpenSetting() => UIManager.instance?.OpenPanel(Panel.SettingPanel, FirstOpen(Panel.SettingPanel));

    private void OpenShop() => UIManager.instance?.OpenPanel(Panel.ShopPanel, FirstOpen(Panel.ShopPanel), null, true);

    private void OpenHeroCall()
    {
        var timers = Timers;
        if (tid != 0)
        {
            timers?.DeleteTimeTask(tid);
        }

        if (ttid != 0)
        {
            timers?.DeleteTimeTask(ttid);
        }

        tid = 0;
        ttid = 0;
        // Both ids are already zero here, so this clears isInAniWait and hides the button.
        CancelCallHeroTimer();
        // Drops an earlier delay before the new one starts, so repeated clicks leave a single
        // restart pending, five seconds after the last.
        Stop(heroRoutine);
        heroRoutine = Run(DelayShowSuperWorker(5));
        UIManager.instance?.OpenPanel(Panel.CallSuperWorkerPanel, FirstOpen(Panel.CallSuperWorkerPanel));
    }

    private void OpenBox()
    {
        UIManager.instance?.OpenPanel(Panel.BoxPanel, FirstOpen(Panel.BoxPanel));
        // Opening the panel counts as having seen the notice; the dot returns the next time
        // UnlockBox runs.
        SetActive(imgTipsBox, false);
    }

    private void OpenLuckyDraw()
    {
        UIManager.instance?.OpenPanel(Panel.LuckyDrawPanel, FirstOpen(Panel.LuckyDrawPanel), DataManager.Instance?.itemsLst);
        // Checked again on each opening, so the dot goes once today's draws are used up.
        SetActive(imgTipsLucky, DataManager.TodayLotteryCount < DataManager.MaxLotteryCount);
    }

    private void OpenAccount() => UIManager.instance?.OpenPanel(Panel.AccountPanel, FirstOpen(Panel.AccountPanel));

    private void OpenAdvanced() => UIManager.instance?.OpenPanel(Panel.AdvancedFunctionPanel, FirstOpen(Panel.AdvancedFunctionPanel), UserInfo.isActivation ? 0 : 3);

    private void OpenTasks() => UIManager.instance?.OpenPanel(Panel.MissionPanel, true);
}
