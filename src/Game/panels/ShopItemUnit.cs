using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One row of the shop: the offer's picture and amount, and a button that buys it with diamonds or by watching a
/// rewarded ad. A row that cannot be bought now (too few diamonds, today's ads used up, an offer it cannot read)
/// is not tappable and shows at 30 %. The server grants the goods; the row only asks and plays the icon burst.
/// </summary>
public sealed class ShopItemUnit : Component
{
    public const int CoinAdLimit = 20;
    public const int DiamondAdLimit = 5;
    public const int NoAdText = 92;
    public const int LackOfDiamondsText = 1102;
    public const float UnusableAlpha = 0.3f;

    /// <summary>How far a diamond price sits right of the button's centre, to make room for its icon.</summary>
    public const float PriceShift = 25f;

    /// <summary>Shop id of the coins for an ad, and of the diamonds for an ad.</summary>
    public const string CoinGoodsByAd = "11001";
    public const string DiamondGoodsByAd = "11002";

    /// <summary>The row key: the offer's kind, "_", its amount.</summary>
    public string type = string.Empty;
    public ShopItem? data;
    public Image imgShow = null!;
    public Text txtNum = null!;
    public Text txtPrice = null!;
    public Button btnBuy = null!;

    /// <summary>Diamonds to pay (paid offers).</summary>
    public int price;

    /// <summary>The burst's picture: "coin", "diamond", "ticket" or "yield".</summary>
    public string goodAniSprite = string.Empty;
    public NetLoading? netLoadingTip;

    /// <summary>The panel whose spinner steps the row uses.</summary>
    internal UIRoot? owner;

    private readonly EvtHandler onAdv;
    private readonly EvtHandler onDiamond;
    private CanvasGroup? buyGroup;
    private RoutineHandle? cor;
    private bool clickBound;
    private bool listening;
    private int purchase;

    public ShopItemUnit()
    {
        onAdv = (_, _, _) => SetTxtEvent();
        onDiamond = (_, _, _) => UpdateBtnState();
    }

    /// <summary>True from a tap until its purchase has ended (its ad or its reply).</summary>
    public bool Buying { get; private set; }

    /// <summary>Whether the buy button can be tapped now.</summary>
    public bool Usable => btnBuy.Interactable;

    /// <summary>The alpha the buy button shows at (0.3 when it cannot be bought).</summary>
    public float BuyAlpha => buyGroup?.Alpha ?? 1f;

    private bool ByAd => data?.transactionType == 4;

    /// <summary>Whether the offer is one the row can sell: a known kind paid in a known way, with a price it can read.</summary>
    private bool Readable => data is { type: >= 1 and <= 4, transactionType: 2 or 3 or 4 } d && !string.IsNullOrEmpty(d.shopId)
        && (d.transactionType == 3 || TryInt(d.price, out _));

    /// <summary>Binds the row to <see cref="data"/> under the key <paramref name="name"/>.</summary>
    public void Init(string name)
    {
        type = name;
        var image = SceneObject.FindChild("Image");
        imgShow = image!.GetComponent<Image>()!;
        txtNum = image.FindChild("Text")!.GetComponent<Text>()!;
        var buy = image.FindChild("BtnBuy")!;
        btnBuy = buy.GetComponent<Button>()!;
        buyGroup = buy.GetComponent<CanvasGroup>();
        var face = buy.GetComponent<ButtonLook>()?.Content ?? buy;
        txtPrice = face.FindChild("Text")!.GetComponent<Text>()!;
        netLoadingTip = face.FindChild("NetLoading")?.GetComponent<NetLoading>();
        UIRoot.SetActive(image, true);
        StopSpinner();
        Buying = false;
        purchase++;
        btnBuy.Interactable = true;

        if (buy.GetComponent<ButtonLook>() is { } look)
        {
            look.SetColors(ByAd ? UiLook.Orange : UiLook.Green, ByAd ? UiLook.OrangeEdge : UiLook.GreenEdge);
        }

        // A diamond price has its icon at the left of the text; a view count is centred.
        var icon = txtPrice.SceneObject.FindChild("Icon");
        UIRoot.SetActive(icon, !ByAd);
        if (icon != null)
        {
            txtPrice.RectTransform.AnchoredPosition = new System.Numerics.Vector2(ByAd ? 0f : PriceShift, 0f);
        }

        goodAniSprite = data?.type switch { 1 => "coin", 2 => "diamond", 3 => "ticket", 4 => "yield", _ => string.Empty };
        DownloadIconToShow();
        SetTxt();
        if (!clickBound)
        {
            clickBound = true;
            btnBuy.onClick.AddListener(BtnClickToBuy);
        }

        GetPrice();
        UpdateBtnState();
        if (!Readable)
        {
            Log.Error("Shop offer the game cannot sell: " + name + " (shop id " + (data?.shopId ?? "none") + ")");
        }

        if (!listening)
        {
            listening = true;
            GameManager.AddEvtListener(EvtID.WhenBuyGoodsByAdv, onAdv, this);
            GameManager.AddEvtListener(EvtID.WhenChangeDiamond, onDiamond, this);
        }
    }

    /// <summary>The kind's own picture at once; the offer's picture from its address once it has loaded.</summary>
    public void DownloadIconToShow()
    {
        imgShow.Sprite = data?.type switch
        {
            1 => UiArt.Coin,
            2 => UiArt.Diamond,
            3 => UiArt.Ticket,
            4 => UiArt.Clock,
            _ => imgShow.Sprite,
        };
        // The clock is drawn white for tinting; a picture from the server shows in its own colours.
        imgShow.Color = data?.type == 4 && string.IsNullOrEmpty(data.icon) ? UiLook.Teal : UiLook.White;
        NetManager.SetSpriteByUrl(this, imgShow, data?.icon);
    }

    /// <summary>The amount and price texts by how the offer is paid.</summary>
    public void SetTxt()
    {
        if (data == null)
        {
            return;
        }

        txtNum.Value = data.type == 4 ? AmountText(data.num) : "+" + data.num.ToString(CultureInfo.InvariantCulture);
        if (!ByAd)
        {
            txtPrice.Value = data.price ?? string.Empty;
            return;
        }

        txtPrice.Value = ViewsText(data.currentVodNum, data.price ?? string.Empty);
        if (data.type is 1 or 2 && Views() >= Limit())
        {
            btnBuy.Interactable = false;
        }
    }

    /// <summary>Minutes of income as the shop shows them: whole hours ("2hrs") above an hour, else minutes ("60min").</summary>
    public static string AmountText(int minutes) => minutes > 60
        ? (minutes / 60).ToString(CultureInfo.InvariantCulture) + "hrs"
        : minutes.ToString(CultureInfo.InvariantCulture) + "min";

    /// <summary>Today's views of an ad offer over its daily limit, as in "3/20".</summary>
    public static string ViewsText(int views, string limit) => views.ToString(CultureInfo.InvariantCulture) + "/" + limit;

    /// <summary>The diamonds a paid offer costs; a price that is not a whole number of 0 or more leaves the row unsellable.</summary>
    public void GetPrice()
    {
        price = data is { transactionType: 2 or 3 } && TryInt(data.price, out int p) ? p : 0;
    }

    /// <summary>Tappable at full alpha when it can be bought now, else not tappable at 30 %.</summary>
    public void UpdateBtnState()
    {
        if (data == null || Buying)
        {
            return;
        }

        if (!Readable)
        {
            SetUsable(false);
            return;
        }

        switch (data.transactionType)
        {
            case 2:
                SetUsable(UserInfo.diamondNum >= price);
                break;
            case 4:
                SetUsable(Views() < Limit());
                break;
        }
    }

    /// <summary>After any ad purchase: an ad row shows today's views of its class and stops at the limit.</summary>
    public void SetTxtEvent()
    {
        if (data is not { transactionType: 4, type: 1 or 2 })
        {
            return;
        }

        int limit = Limit();
        txtPrice.Value = ViewsText(Views(), limit.ToString(CultureInfo.InvariantCulture));
        if (!Buying)
        {
            SetUsable(Views() < limit);
        }
    }

    /// <summary>A tap on the buy button: diamonds are checked here, an ad offer plays its ad first, then the server is asked.</summary>
    public void BtnClickToBuy()
    {
        if (data == null || Buying || !btnBuy.Interactable)
        {
            return;
        }

        if (!Readable)
        {
            SetUsable(false);
            return;
        }

        if (!ByAd && UserInfo.diamondNum < price)
        {
            Log.Info("Shop purchase refused: " + price + " diamonds asked, " + UserInfo.diamondNum + " held");
            UpdateBtnState();
            UIManager.instance?.OpenPanelToTipLackOfDiamonds(I18N.GetStr(LackOfDiamondsText));
            return;
        }

        Buying = true;
        int mine = ++purchase;
        btnBuy.Interactable = false;
        if (owner != null && netLoadingTip != null)
        {
            cor = Run(owner.ShowNetLoadingTip(1.5f, netLoadingTip.SceneObject.Parent!, netLoadingTip));
        }

        if (!ByAd)
        {
            Send("0#" + data.shopId, mine);
            return;
        }

        RewardedAd.Show(() =>
        {
            int count = data.type switch { 2 => DataManager.TodayShopAdvTimesDiamond, 1 => DataManager.TodayShopAdvTimesCoin, _ => 0 };
            Send(count.ToString(CultureInfo.InvariantCulture) + "#" + data.shopId, mine);
        }, () => NoAd(mine));
    }

    private void Send(string msg, int mine)
    {
        if (NetManager.Instance is not { } net)
        {
            Done(mine, false);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.BuyShopGood), () => Done(mine, false), msg, _ => Done(mine, true));
    }

    private void NoAd(int mine)
    {
        if (mine != purchase)
        {
            return;
        }

        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        Done(mine, false);
    }

    /// <summary>The end of one purchase, once: the spinner goes, the burst plays on a success, the button comes back.</summary>
    private void Done(int mine, bool bought)
    {
        if (mine != purchase || !Buying)
        {
            Log.Warn("Shop reply nobody waits for: ignored");
            return;
        }

        Buying = false;
        StopSpinner();
        if (bought && TipExplosion.Instance is { } burst && goodAniSprite.Length > 0)
        {
            burst.StartExplosion(goodAniSprite, imgShow.Transform, null, null, 0.6f);
        }

        btnBuy.Interactable = true;
        if (ByAd)
        {
            SetTxtEvent();
        }
        else
        {
            UpdateBtnState();
            if (bought && data?.transactionType == 3)
            {
                btnBuy.Interactable = false;
            }
        }
    }

    private void StopSpinner()
    {
        cor?.Stop();
        cor = null;
        if (owner != null && netLoadingTip != null)
        {
            owner.CloseNetLoadingTip(netLoadingTip.SceneObject.Parent!, netLoadingTip);
        }
    }

    private void SetUsable(bool usable)
    {
        btnBuy.Interactable = usable;
        if (buyGroup != null)
        {
            buyGroup.Alpha = usable ? 1f : UnusableAlpha;
        }
    }

    /// <summary>Today's views of this ad offer's class (the model keeps them current after each purchase).</summary>
    private int Views() => data?.type switch
    {
        1 => DataManager.TodayShopAdvTimesCoin,
        2 => DataManager.TodayShopAdvTimesDiamond,
        _ => data?.currentVodNum ?? 0,
    };

    private int Limit() => data?.type switch
    {
        1 => CoinAdLimit,
        2 => DiamondAdLimit,
        _ => TryInt(data?.price, out int limit) ? limit : 0,
    };

    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
