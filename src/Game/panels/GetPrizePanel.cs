using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One prize, an icon and a "+" amount, after the treasure box or the lucky wheel was answered by the server. A box
/// prize of coins is added to the account at once. OK sends the prize's icons flying to its counter on the top bar
/// and closes the popup; after a wheel prize the wheel comes back. A prize the popup does not know opens a neutral
/// popup that only closes.
/// </summary>
public sealed class GetPrizePanel : UIRoot
{
    public const string WrongPrizeLog = "返回的奖励类型出错";

    public static readonly Vector2 CardSize = new(760f, 760f);

    public Button btnOK = null!;
    public Sprite spCoin = null!;
    public Sprite spDiamond = null!;
    public Sprite spTicket = null!;
    public Sprite spYield = null!;
    public Image imgPrize = null!;
    public Text txtNum = null!;
    public Text txtTitle = null!;
    public Text txtOK = null!;

    /// <summary>The "$" drawn over the coin icon (coins are gold with a "$"); hidden for the other prizes.</summary>
    public Text txtDollar = null!;
    public bool isFirstTimeToOpen = true;

    /// <summary>The prize kind ("coin", "diamond", "ticket", "yield"); null or empty when the prize was not one the popup knows.</summary>
    public string? type;

    /// <summary>1 after a box prize, 2 after a wheel prize.</summary>
    public int panelType;

    private int openSerial;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstTimeToOpen = false;
        btnOK.onClick.AddListener(OnOk);
    }

    /// <summary>
    /// Shows a prize: the box's reply envelope (<paramref name="panel"/> <see cref="Panel.BoxPanel"/>), or the wheel's
    /// drawn item (<see cref="Panel.LuckyDrawPanel"/>), shown with the amount of its wheel entry. The popup opens on
    /// the next frame.
    /// </summary>
    public void InitPanel(Panel panel, RspGameData? rgData, RspLuckyDraw? rlk)
    {
        if (isFirstTimeToOpen)
        {
            Init(null);
        }

        openSerial++;
        type = string.Empty;
        switch (panel)
        {
            case Panel.LuckyDrawPanel:
                type = GetPrizeFromLuckyDraw(rlk);
                panelType = 2;
                break;
            case Panel.BoxPanel:
                type = GetPrizeFromBoxMsg(rgData);
                panelType = 1;
                break;
        }

        int serial = openSerial;
        UIManager.instance?.DelayOpenGetPrizePanel(() =>
        {
            if (serial == openSerial)
            {
                txtOK.Value = I18N.GetStr(1400);
                if (canvasGroup != null)
                {
                    canvasGroup.Alpha = 1f;
                }

                SetPanelUIAni(true, 1f, null, null);
            }
        });
        if (type != null && type.Length == 0)
        {
            Log.Error(WrongPrizeLog);
        }
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
    }

    /// <summary>OK: the icons fly to their counter, then the popup closes (and the wheel comes back after its prize).</summary>
    public void OnOk()
    {
        if (!IsOpen)
        {
            return;
        }

        int serial = openSerial;
        int after = panelType;
        if (string.IsNullOrEmpty(type) || TipExplosion.Instance is not { } burst)
        {
            if (string.IsNullOrEmpty(type))
            {
                Log.Error(WrongPrizeLog);
            }

            Close(serial, after);
            return;
        }

        btnOK.Interactable = false;
        burst.StartExplosion(type, imgPrize.Transform, null, () => Close(serial, after), 1f);
    }

    private void Close(int serial, int after)
    {
        btnOK.Interactable = true;
        if (serial != openSerial || !IsOpen)
        {
            return;
        }

        UIManager.instance?.ClosePanel(Panel.GetPrizePanel, 1);
        if (after == 2)
        {
            UIManager.instance?.SetLuckyDrawBtnCD();
            UIManager.instance?.GoLuckyDrawFromPrizePanel();
        }
    }

    /// <summary>A box prize: coins, added to the account at once (the box reply's totals follow).</summary>
    private string GetPrizeFromBoxMsg(RspGameData? rgData)
    {
        UIManager.instance?.ClosePanel(Panel.BoxPanel, 1);
        if (rgData == null || !rgData.data.TryGetInt("reward", out int reward) || reward < 0)
        {
            Log.Warn("Box prize without its amount: nothing added");
            return string.Empty;
        }

        SetPrize(spCoin, "+" + reward.ToString(CultureInfo.InvariantCulture));
        GameManager.SendEvt(EvtID.ChangeCoin, reward);
        return "coin";
    }

    /// <summary>A wheel prize (the operation table credited it already): 7 coins, 8 and 9 diamonds, 10 and 11 minutes of income, 12 tickets.</summary>
    private string? GetPrizeFromLuckyDraw(RspLuckyDraw? rlk)
    {
        UIManager.instance?.ClosePanel(Panel.LuckyDrawPanel, 1);
        int id = rlk?.itemId ?? 0;
        Log.Info("道具id: " + id.ToString(CultureInfo.InvariantCulture));
        string n = (DataManager.Instance?.GetLuckyDrawItemNumber(id) ?? 1).ToString(CultureInfo.InvariantCulture);
        switch (id)
        {
            case 7:
                SetPrize(spCoin, "+" + n);
                return "coin";
            case 8 or 9:
                SetPrize(spDiamond, "+" + n);
                return "diamond";
            case 10 or 11:
                SetPrize(spYield, "+" + n + "min");
                return "yield";
            case 12:
                SetPrize(spTicket, "+" + n);
                return "ticket";
            default:
                return null;
        }
    }

    private void SetPrize(Sprite sprite, string amount)
    {
        imgPrize.Sprite = sprite;
        SetActive(txtDollar, sprite == spCoin);
        txtNum.Value = amount;
    }

    /// <summary>Builds the popup, hidden, under the static canvas, and registers it as panel 8.</summary>
    public static GetPrizePanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("GetPrizePanel", site.Canvas, CardSize);
        var panel = card.AddComponent<GetPrizePanel>();
        panel.spCoin = UiArt.Coin;
        panel.spDiamond = UiArt.Diamond;
        panel.spTicket = UiArt.Ticket;
        panel.spYield = UiArt.Clock;
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero);
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(560, 120), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, "★ ★ ★", UiLook.TitleSize, new Vector2(540, 100), Vector2.Zero, UiLook.White);
        var glow = UiWidgets.Picture("Glow", body.SceneObject, UiArt.Circle, new Vector2(300, 300), new Vector2(0, 110), UiLook.CreamDark);
        glow.RaycastTarget = false;
        panel.imgPrize = UiWidgets.Picture("imgPrize", body.SceneObject, UiArt.Coin, new Vector2(200, 200), new Vector2(0, 110));
        panel.txtDollar = UiWidgets.Label("Dollar", panel.imgPrize.SceneObject, "$", 124f, new Vector2(200, 200), new Vector2(0, 4), Rgba.FromBytes(0xA8, 0x6A, 0x00));
        panel.txtDollar.RaycastTarget = false;
        panel.txtNum = UiWidgets.Label("txtNum", body.SceneObject, string.Empty, UiLook.TitleSize + 10, new Vector2(600, 110), new Vector2(0, -100), UiLook.Ink);
        var ok = UiWidgets.Button("btnOK", body.SceneObject, new Vector2(420, 130), new Vector2(0, -260), UiLook.Green, UiLook.GreenEdge);
        panel.btnOK = ok.Button;
        panel.txtOK = UiWidgets.Label("txtOK", ok.Content, string.Empty, UiLook.BodySize + 6, new Vector2(400, 110), Vector2.Zero, UiLook.White);
        site.Ui.RegisterPanel(Panel.GetPrizePanel, panel, wrapper);
        return panel;
    }

    public static void Install(GetPrizePanel panel, PanelSite site) => site.PlaceWithPopUps(panel);

    /// <summary>Shows a wheel prize of 30 minutes of income ("yield"), or with state "coin", a box prize of 300 coins.</summary>
    public static void Sample(GetPrizePanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (state == "coin" && WireJson.TryReadEnvelope("{\"code\":1,\"data\":{\"reward\":300,\"remainTime\":600}}", out var rsp))
        {
            panel.InitPanel(Panel.BoxPanel, rsp, null);
            return;
        }

        if (DataManager.Instance is { } model && !model.itemsLst.Exists(static i => i.itemID == 10))
        {
            model.itemsLst.Add(new LuckyDrawItem { itemID = 10, number = 30 });
        }

        panel.InitPanel(Panel.LuckyDrawPanel, null, new RspLuckyDraw { itemId = 10 });
    }
}
