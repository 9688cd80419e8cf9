using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The shop (panel 19): the server's offers of diamonds, tickets and timed income in a grid of rows, and the coin
/// offer in the wide row at the top. The rows are bound to the offers at the first opening (or as soon as the lists
/// arrive); later openings only slide the shop in. The shop sits on its own object over the shared dim mask and
/// slides up from below the screen. Its widgets are built in ShopPanel.Layout.cs.
/// </summary>
public sealed partial class ShopPanel : UIRoot
{
    public const int TitleText = 1101;

    /// <summary>Local y of the shop while it is away below the screen.</summary>
    public const float AwayY = -2000f;
    public const float SlideSeconds = 0.3f;

    /// <summary>How long the shop waits for its lists before it offers a retry.</summary>
    public const float ListWaitSeconds = 15f;

    public Button btnClose = null!;
    public ShopItemUnit topCoinUnit = null!;
    public SceneObject shopItemsTrans = null!;

    /// <summary>The bound rows by key (kind "_" amount).</summary>
    public Dictionary<string, ShopItemUnit> goodDic = [];
    public bool isFirstTimeToOpen = true;
    public Text txtTitle = null!;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? waitForLists;
    private int slideSerial;
    private SceneObject card = null!;

    public ShopPanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    /// <summary>True once the rows are bound to the server's offers.</summary>
    public bool Bound { get; private set; }

    /// <summary>True while the shop waits for its lists to arrive.</summary>
    public bool WaitingForLists => waitForLists is { IsRunning: true };

    public override void Init(object? obj)
    {
        base.Init(obj);
        goodDic = [];
        SetPanelUIAni(true, 1.35f, null, null);
        Listen(btnClose, CloseFromButton);
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        InitGoodUnit();
        isFirstTimeToOpen = false;
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        Listen(btnClose, CloseFromButton);
        SetPanelUIAni(true, 1.35f, null, null);
        if (!Bound && !WaitingForLists)
        {
            InitGoodUnit();
        }
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1.35f, null, null);
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstTimeToOpen = true;
        Bound = false;
        goodDic.Clear();
    }

    /// <summary>Slides the shop up to its place (open) or down below the screen, then hides it (close).</summary>
    public override void SetPanelUIAni(bool isInOrOut, float openSize, Action? open, Action? close)
    {
        _ = openSize;
        int serial = ++slideSerial;
        Tweening.Kill(Transform);
        if (isInOrOut)
        {
            SceneObject.SetActive(true);
            card.Transform.LocalScale = new Vector3(PanelFit.Scale(this, CardSize + new Vector2(0f, 80f), 1f));
            Transform.TweenLocalMoveY(0f, SlideSeconds).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                if (serial == slideSerial)
                {
                    open?.Invoke();
                }
            });
            return;
        }

        Transform.TweenLocalMoveY(AwayY, SlideSeconds).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (serial != slideSerial)
            {
                return;
            }

            close?.Invoke();
            SceneObject.SetActive(false);
        });
    }

    public void GetLanguageTxt() => txtTitle.Value = I18N.GetStr(TitleText);

    /// <summary>Binds the rows when the four lists are in; otherwise asks for them again and binds them on arrival.</summary>
    public void InitGoodUnit()
    {
        if (DataManager.Instance is { loadShopItemSuccess: true })
        {
            GoodUnitHandle();
            return;
        }

        Log.Error("商店列表网络请求出错，存在空数据");
        if (DataManager.Instance is { } model)
        {
            model.loadShopItemSuccess = false;
        }

        waitForLists = Run(DelayGetShopItem());
    }

    /// <summary>Asks for the lists and binds the rows when they arrive; after <see cref="ListWaitSeconds"/> offers a retry.</summary>
    public IEnumerator DelayGetShopItem()
    {
        GetShopItem();
        for (float waited = 0f; waited < ListWaitSeconds; waited += 0.25f)
        {
            if (DataManager.Instance is { loadShopItemSuccess: true })
            {
                GoodUnitHandle();
                yield break;
            }

            yield return Wait.Seconds(0.25f);
        }

        if (DataManager.Instance is { loadShopItemSuccess: true })
        {
            GoodUnitHandle();
            yield break;
        }

        Log.Warn("The shop's lists did not arrive; the retry dialog is offered");
        var ui = UIManager.instance;
        ui?.OpenRetryPanel(() => ui.OpenPanel(Panel.ShopPanel, isFirstTimeToOpen, null, true));
    }

    public void GetShopItem() => DataManager.Instance?.Services.Startup.GetShopItem();

    /// <summary>
    /// Binds the offers to the rows in child order, the diamond, ticket and income lists one after another (a
    /// diamond offer with a price text, or an inactive row, leaves its place unused); the coin offers go to the top row.
    /// </summary>
    public void GoodUnitHandle()
    {
        var model = DataManager.Instance;
        if (model == null)
        {
            return;
        }

        int start = 0;
        for (int i = 0; i < model.diamondLst.Count; i++)
        {
            if (model.diamondLst[i].transactionType != 3)
            {
                BindAt(i, model.diamondLst[i]);
            }
        }

        start += model.diamondLst.Count;
        for (int j = 0; j < model.ticketLst.Count; j++)
        {
            BindAt(start + j, model.ticketLst[j]);
        }

        start += model.ticketLst.Count;
        for (int k = 0; k < model.yieldLst.Count; k++)
        {
            BindAt(start + k, model.yieldLst[k]);
        }

        foreach (var coin in model.goldLst)
        {
            Bind(topCoinUnit, coin);
        }

        Bound = true;
    }

    private void BindAt(int index, ShopItem offer)
    {
        if (index >= shopItemsTrans.ChildCount)
        {
            Log.Warn("The shop has no row for offer " + (offer.shopId ?? "?") + ": not shown");
            return;
        }

        var child = shopItemsTrans.GetChild(index);
        if (child.ActiveSelf && child.GetComponent<ShopItemUnit>() is { } row)
        {
            Bind(row, offer);
        }
    }

    private void Bind(ShopItemUnit row, ShopItem offer)
    {
        string key = offer.type.ToString(CultureInfo.InvariantCulture) + "_" + offer.num.ToString(CultureInfo.InvariantCulture);
        goodDic[key] = row;
        row.data = offer;
        row.owner = this;
        row.Init(key);
    }
}
