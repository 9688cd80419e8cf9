/*
 * Runs the offer bubble of one locked plot, from building its widgets to settling the purchase.
 * Create builds the hidden widget tree; Init must then bind it to a sign before Show can reveal
 * it, because a null follow marks the bubble as parked and makes most methods return at once.
 * Money events reach UpdateBtnState, which turns the button on or off. A tap goes through OnTap to
 * UnlockArea, which sets IsPending and sends the request; the answer comes back in OnUnlocked,
 * which clears the lock, charges the price and ends in UnInit.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.World.Overlays;

/// <summary>
/// The bubble over a locked plot's sign that offers to open it: its price on a green button that works while the
/// map's money is above the price. A tap asks the server to open the plot; the button stays off until the answer
/// (so one tap sends one request), and on success the plot's lock is cleared in the save, the price paid and the
/// plot's first grid rises.
/// </summary>
public sealed class UnlockComUnit : LogicUnit
{
    public static readonly Vector2 Size = new(430f, 300f);
    /// <summary>
    /// Share of the screen height by which the bubble is lifted above its sign: a screen 1000 high
    /// gives 156.
    /// </summary>
    public const float DefaultYOffsetScale = 0.156f;

    /// <summary>
    /// Both handlers are built once in the constructor and registered in Init with this unit as
    /// their target, the key by which UnInit removes them together.
    /// </summary>
    private readonly EvtHandler onLanguage;
    private readonly EvtHandler onMoney;
    private Image? btnFace;
    /// <summary>
    /// The result of the last UpdateBtnState. Comparing it with the new result finds the moment the
    /// offer turns from off to on, so the plot's pointer is restarted once per change and not on
    /// each money event.
    /// </summary>
    private bool affordable;

    public UnlockComUnit()
    {
        onLanguage = (_, _, _) => GetLanguageTxt();
        onMoney = (_, _, _) => UpdateBtnState();
    }

    public Text? txtTitle;
    public Text? txtContent;
    public Text? txtPrice;
    public UnlockComButton? btnUnlock;
    /// <summary>
    /// Letter of the plot before this one, shown in the content text: 'A' for plot "B", 'C' for
    /// plot "D".
    /// </summary>
    public char targetAreaStr;
    public BigInteger unlockAreaPrice;
    public float yOffset;

    /// <summary>The plot's letter ("B" to "D").</summary>
    public string Plot { get; private set; } = string.Empty;

    /// <summary>True from the tap until the server's answer.</summary>
    public bool IsPending { get; private set; }

    /// <summary>A bubble under <paramref name="group"/>, named "UnlockComUnit" + the plot letter, hidden.</summary>
    public static UnlockComUnit Create(SceneObject group, string plot)
    {
        var root = Ui.CreateRect("UnlockComUnit" + plot, group, Size);
        var unit = root.SceneObject.AddComponent<UnlockComUnit>();
        unit.Plot = plot;
        // The edge is 10 larger than the card both ways and has the same centre, so a rim of 5
        // shows on each side.
        var edge = Ui.CreateImage("Edge", root.SceneObject, Size + new Vector2(10f, 10f), Vector2.Zero, OverlayArt.Ink, OverlayArt.Round);
        edge.Type = ImageType.Sliced;
        var card = Ui.CreateImage("Card", root.SceneObject, Size, Vector2.Zero, OverlayArt.Cream, OverlayArt.Round);
        card.Type = ImageType.Sliced;
        card.RaycastTarget = true;
        unit.txtTitle = Ui.CreateText("txtTitle", root.SceneObject, string.Empty, 44f, new Vector2(Size.X - 30f, 56f), new Vector2(0f, 110f));
        unit.txtTitle.Color = OverlayArt.Ink;
        unit.txtContent = Ui.CreateText("txtContent", root.SceneObject, string.Empty, 34f, new Vector2(Size.X - 40f, 90f), new Vector2(0f, 34f));
        unit.txtContent.Color = Rgba.FromBytes(0x8A, 0x6E, 0x50);
        unit.txtContent.Wrap = true;

        var btn = Ui.CreateRect("BtnUnlock", root.SceneObject, new Vector2(300f, 100f), new Vector2(0f, -84f));
        var price = Ui.CreateText("txtPrice", btn.SceneObject, string.Empty, 44f, new Vector2(280f, 80f), new Vector2(20f, 4f));
        price.Color = Rgba.White;
        price.Outline = OverlayArt.GreenEdge;
        // The edge spans -55 to 45 vertically and the face -40 to 50, so 15 of the darker edge
        // shows below the face and gives the button its raised look.
        var btnEdge = Ui.CreateImage("Edge", btn.SceneObject, new Vector2(300f, 100f), new Vector2(0f, -5f), OverlayArt.GreenEdge, OverlayArt.Round);
        btnEdge.Type = ImageType.Sliced;
        unit.btnFace = Ui.CreateImage("Face", btn.SceneObject, new Vector2(300f, 90f), new Vector2(0f, 5f), OverlayArt.Green, OverlayArt.Round);
        unit.btnFace.Type = ImageType.Sliced;
        unit.btnFace.RaycastTarget = true;
        var coin = Ui.CreateImage("Coin", btn.SceneObject, new Vector2(58f, 58f), new Vector2(-104f, 5f), Rgba.White, OverlayArt.Coin);
        coin.RaycastTarget = false;
        // The price was created before the edge, face and coin; moving it to the end of the
        // siblings keeps them from being drawn over it.
        price.SceneObject.SetAsLastSibling();
        unit.txtPrice = price;
        unit.btnUnlock = btn.SceneObject.AddComponent<UnlockComButton>();
        unit.btnUnlock.TargetGraphic = unit.btnFace;
        root.SceneObject.SetActive(false);
        return unit;
    }

    /// <summary>
    /// Sets the bubble up over <paramref name="sign"/> and hides it. The plot is the one it was made for, else the
    /// last letter of the sign's name ("SignB", "B").
    /// </summary>
    public void Init(Transform sign)
    {
        // Must be set before the calls below: UpdateBtnState and GetLanguageTxt do nothing while
        // follow is null.
        follow = sign;
        yOffset = DefaultYOffsetScale * Runtime.Screen.Height;
        string name = sign.Owner.Name;
        if (Plot.Length == 0)
        {
            Plot = name.Length > 0 ? name[^1].ToString() : string.Empty;
        }

        targetAreaStr = Plot.Length > 0 ? (char)(Plot[0] - 1) : ' ';
        var data = DataManager.Instance;
        // Without a DataManager the price is zero, but the money read in UpdateBtnState is then
        // zero too, so the strict comparison still leaves the button off.
        unlockAreaPrice = data == null ? BigInteger.Zero : data.GetAreaBaseDataPrice((int)data.currentMap, Constant.GetAreaID(Plot), AreaBaseDataPrice.Unlock);
        if (txtPrice != null)
        {
            txtPrice.Value = Constant.GetYieldStr(UtilManager.FormatCurrency(unlockAreaPrice));
        }

        // Both flags are reset before UpdateBtnState, so a bubble that is set up again starts
        // without an open request and treats an affordable price as a fresh change.
        IsPending = false;
        affordable = false;
        UpdateBtnState();
        InitLogicUnit();
        GetLanguageTxt();
        GameManager.AddEvtListener(EvtID.ChangeLanguage, onLanguage, this);
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, onMoney, this);
        if (btnUnlock != null)
        {
            btnUnlock.onClick = OnTap;
        }

        SceneObject.SetActive(false);
        SceneObject.SetAsLastSibling();
    }

    /// <summary>The offer shows (the plot before is complete).</summary>
    public void Show()
    {
        // A bubble that is already showing is left alone, so repeated calls don't restart its
        // pop-in animation.
        if (follow == null || SceneObject.ActiveSelf)
        {
            return;
        }

        // Activation comes before UpdateBtnState because that method only moves the camera for an
        // active bubble.
        SceneObject.SetActive(true);
        KeepPos();
        UpdateBtnState();
        // UpdateBtnState reaches the pointer and the camera controller; if the bubble is inactive
        // afterwards, the animation is skipped.
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        var rt = Rect;
        // Starts at 60 percent of full size; the OutBack ease overshoots slightly before settling
        // at full size.
        rt.Transform.LocalScale = new Vector3(0.6f);
        rt.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>On while the money is above the price (and no request is on its way), else off.</summary>
    public void UpdateBtnState()
    {
        if (follow == null || btnUnlock == null)
        {
            return;
        }

        var money = DataManager.Instance?.CurrentMapYield?.TotalRevenue.BigValue ?? BigInteger.Zero;
        // The comparison is strict: with a price of 500, money of 500 keeps the button off and 501
        // turns it on.
        bool can = !IsPending && money > unlockAreaPrice;
        if (can && !affordable)
        {
            // The bubble leads the way now: the plot's screen-edge pointer starts over, hidden.
            TipToInterComUnit.Of(Plot)?.Init(follow);
        }

        affordable = can;
        SetButton(can);
        if (can && SceneObject.ActiveSelf)
        {
            MoveCam();
        }
    }

    public void GetLanguageTxt()
    {
        if (follow == null)
        {
            return;
        }

        if (txtTitle != null)
        {
            txtTitle.Value = I18N.GetStr(3200) + Plot;
        }

        if (txtContent != null)
        {
            txtContent.Value = I18N.GetStr(3201) + targetAreaStr + I18N.GetStr(3202);
        }
    }

    /// <summary>Sends the opening request; the button stays off until the answer.</summary>
    public void UnlockArea()
    {
        var data = DataManager.Instance;
        // IsPending stops a second request while the first is unanswered, even if this is called
        // other than by a tap.
        if (data == null || follow == null || IsPending)
        {
            return;
        }

        int area = Constant.GetAreaID(Plot);
        // IsLocked also returns false when the map has no save row or the area id is unknown, so
        // those cases park the bubble here too.
        if (!IsLocked(data, area))
        {
            Log.Warn("Plot " + Plot + " is open already: no unlock sent");
            UnInit();
            return;
        }

        // Set before anything is sent, because OnUnlocked ignores an answer while IsPending is
        // false; the direct call below depends on this as well.
        IsPending = true;
        SetButton(false);
        // The message is map, area and the word null joined by '#': map 1001 and area 102 give
        // "1001#102#null".
        string msg = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}", (int)data.currentMap, area, "null");
        var net = NetManager.Instance;
        if (net == null)
        {
            // With no NetManager the unlock is settled locally, as if the answer had named this
            // area and asked for the price to be deducted.
            OnUnlocked((area, true), area);
            return;
        }

        // The first callback handles failure and the last one the answer. Failure clears IsPending
        // so the player can tap again, and touches the button only if the bubble has not been
        // parked meanwhile.
        net.InvokeNetActionDic(nameof(NetMsgType.UnlockArea), () =>
        {
            Log.Warn("Unlock of plot " + Plot + " failed; the offer stays");
            IsPending = false;
            if (follow != null)
            {
                SetButton(true);
            }
        }, msg, reply => OnUnlocked(reply, area));
    }

    /// <summary>Parks the bubble after the plot opened: hidden, deaf to the camera and to events.</summary>
    public void UnInit()
    {
        // Clearing follow and IsPending makes later events and late answers fall through the
        // guards in the other methods.
        follow = null;
        IsPending = false;
        UnInitLogicUnit();
        GameManager.RmvTargetListener(this);
        SceneObject.SetActive(false);
    }

    public void MoveCam()
    {
        if (follow != null)
        {
            // The condition is passed along as a callback, so it can be tested later against the
            // bubble's state at that time.
            CamController.Instance?.DelayCamMoveToGridWithCondition(follow, 2f, () => SceneObject.ActiveSelf);
        }
    }

    public override void KeepPos()
    {
        if (follow == null)
        {
            return;
        }

        base.KeepPos();
        // Added to the position base.KeepPos leaves behind, so it has to come after that call.
        Rect.Position += new Vector2(0f, yOffset);
    }

    private void OnTap()
    {
        UnlockArea();
        // Records the off state while the request is pending. If UnlockArea has already parked the
        // bubble, this call returns at once.
        UpdateBtnState();
    }

    private void OnUnlocked(object? reply, int area)
    {
        if (!IsPending)
        {
            Log.Warn("Unlock answer for plot " + Plot + " that nobody waits for: ignored");
            return;
        }

        IsPending = false;
        var data = DataManager.Instance;
        var model = data?.CurrentMapYield;
        // Only a boxed (int, bool) pair is accepted; null or another type ends here, with
        // IsPending already cleared so that a new tap can send again.
        if (data == null || model == null || reply is not ValueTuple<int, bool>(var id, var deduct))
        {
            Log.Warn("Unlock answer for plot " + Plot + " unreadable: ignored");
            if (follow != null)
            {
                SetButton(true);
            }

            return;
        }

        // An id of -1 is taken as the area that was requested.
        if (id == -1)
        {
            id = area;
        }

        if (!IsLocked(data, id))
        {
            // Opened already (a duplicate answer, or another plot's id): nothing more to pay.
            Log.Warn("Unlock answer for plot " + id + ", which is open already: nothing paid");
            UnInit();
            return;
        }

        // Names the one save column that matches the flag cleared below, so only that column is
        // written to the database.
        string? column = id switch { 101 => "lockPlotA", 102 => "lockPlotB", 103 => "lockPlotC", 104 => "lockPlotD", _ => null };
        var row = model.mapSaveData;
        switch (id)
        {
            case 101: row.lockPlotA = false; break;
            case 102: row.lockPlotB = false; break;
            case 103: row.lockPlotC = false; break;
            case 104: row.lockPlotD = false; break;
        }

        if (column != null)
        {
            data.UpdateSpecificMapDataToDBWithoutNetUpload(data.currentMap, column);
        }

        if (deduct)
        {
            // Money may have dropped while the request was open: 450 left against a price of 500
            // becomes 0, not -50.
            var left = model.TotalRevenue.BigValue - unlockAreaPrice;
            model.TotalRevenue.SetBigValue(left < 0 ? BigInteger.Zero : left);
            GameManager.SendEvt(EvtID.ShowTotalIncome, model.TotalRevenue.BigValue);
        }

        BuildManager.Instance?.CheckBuyGrid();
        // Has to follow the income event above: that event re-enters UpdateBtnState while follow
        // is still set, and enough remaining money would start the pointer again.
        TipToInterComUnit.Of(Plot)?.UnInit();
        UnInit();
    }

    private static bool IsLocked(DataManager data, int area)
    {
        var row = data.CurrentMapYield?.mapSaveData;
        return row != null && area switch
        {
            101 => row.lockPlotA,
            102 => row.lockPlotB,
            103 => row.lockPlotC,
            104 => row.lockPlotD,
            _ => false,
        };
    }

    private void SetButton(bool on)
    {
        if (btnUnlock != null)
        {
            btnUnlock.Interactable = on;
        }

        if (btnFace != null)
        {
            btnFace.Color = on ? OverlayArt.Green : OverlayArt.Grey;
        }
    }
}
