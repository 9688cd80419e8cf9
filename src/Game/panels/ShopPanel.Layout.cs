using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The shop's widgets: a tall cream card with the coin row at the top and a grid of offer rows.</summary>
public sealed partial class ShopPanel
{
    public static readonly Vector2 CardSize = new(960f, 1560f);
    public static readonly Vector2 TileSize = new(280f, 360f);
    public const int Columns = 3;
    public const int RowCount = 9;

    /// <summary>Builds the shop, hidden below the screen, on its own object under the static canvas, and registers it as panel 19.</summary>
    public static ShopPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var root = Ui.CreateStretched("ShopPanel", site.Canvas).SceneObject;
        var panel = root.AddComponent<ShopPanel>();
        var body = UiWidgets.Card("Card", root, CardSize, Vector2.Zero).SceneObject;
        panel.card = body.Parent!;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(560, 130), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Teal, UiLook.TealEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, 70f, new Vector2(540, 110), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;

        var top = UiWidgets.Card("TopCoin", body, new Vector2(880, 240), new Vector2(0, 560), color: UiLook.CreamDark).SceneObject.Parent!;
        panel.topCoinUnit = Row(top, new Vector2(-330, 0), new Vector2(240, 0), new Vector2(590, 0), new Vector2(280, 110));

        panel.shopItemsTrans = Ui.CreateRect("Goods", body, new Vector2(CardSize.X, 1110), Vector2.Zero).SceneObject;
        for (int i = 0; i < RowCount; i++)
        {
            int column = i % Columns, line = i / Columns;
            var at = new Vector2((column - 1) * (TileSize.X + 20f), 415f - (TileSize.Y * 0.5f) - (line * (TileSize.Y + 15f)));
            var tile = UiWidgets.Card("Good" + i, panel.shopItemsTrans, TileSize, at, color: UiLook.CreamDark).SceneObject.Parent!;
            Row(tile, new Vector2(0, 80), new Vector2(0, -110), new Vector2(0, -205), new Vector2(230, 96));
        }

        root.GetComponent<RectTransform>()!.LocalPosition = new Vector2(0f, AwayY);
        root.SetActive(false);
        site.Ui.RegisterPanel(Panel.ShopPanel, panel, null);
        return panel;
    }

    /// <summary>Joins the shop to its scene: it sits with the pop-ups, over the dim mask, and the icon burst is on the canvas.</summary>
    public static void Install(ShopPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
        if (site.Canvas.GetComponent<TipExplosion>() == null)
        {
            site.Canvas.AddComponent<TipExplosion>();
        }
    }

    /// <summary>Opens the shop with every list filled: coins and diamonds for ads, tickets and income for diamonds.</summary>
    public static void Sample(ShopPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        _ = state;
        if (DataManager.Instance is not { } model)
        {
            return;
        }

        UserInfo.diamondNum = 40;
        DataManager.TodayShopAdvTimesCoin = 3;
        DataManager.TodayShopAdvTimesDiamond = 5;
        model.InitGoodUnit(
            [Offer("12001", 3, 10, "20", 2), Offer("12002", 3, 30, "50", 2), Offer("12003", 3, 60, "90", 2)],
            [Offer(ShopItemUnit.CoinGoodsByAd, 1, 100, "20", 4, 3)],
            [Offer(ShopItemUnit.DiamondGoodsByAd, 2, 5, "5", 4, 5), Offer("11003", 2, 60, "30", 3), Offer("11004", 2, 20, "25", 2)],
            [Offer("13001", 4, 30, "10", 2), Offer("13002", 4, 120, "30", 2), Offer("13003", 4, 480, "90", 2)]);
        model.loadShopItemSuccess = true;
        site.Ui.OpenPanel(Panel.ShopPanel, panel.isFirstTimeToOpen, null, true);
    }

    private static ShopItem Offer(string id, int type, int num, string price, int pay, int views = 0) =>
        new() { shopId = id, type = type, num = num, price = price, transactionType = pay, currentVodNum = views };

    /// <summary>
    /// One offer row on <paramref name="parent"/>: the picture "Image" at <paramref name="picture"/>, and under it (placed
    /// from the picture) its amount "Text" and its "BtnBuy" (price "Text" with a diamond icon, and the spinner
    /// "NetLoading"); the picture shows once the row is bound.
    /// </summary>
    private static ShopItemUnit Row(SceneObject parent, Vector2 picture, Vector2 amount, Vector2 button, Vector2 buttonSize)
    {
        var row = parent.AddComponent<ShopItemUnit>();
        var image = UiWidgets.Picture("Image", parent, UiArt.Diamond, new Vector2(160, 160), picture).SceneObject;
        UiWidgets.Label("Text", image, string.Empty, UiLook.TitleSize - 8, new Vector2(260, 80), amount, UiLook.Ink);
        var look = UiWidgets.Button("BtnBuy", image, buttonSize, button, UiLook.Green, UiLook.GreenEdge);
        look.SceneObject.AddComponent<CanvasGroup>();
        var price = UiWidgets.Label("Text", look.Content, string.Empty, UiLook.BodySize, buttonSize - new Vector2(70, 20), new Vector2(ShopItemUnit.PriceShift, 0), UiLook.White);
        UiWidgets.Picture("Icon", price.SceneObject, UiArt.Diamond, new Vector2(50, 50), new Vector2(-(buttonSize.X * 0.5f) + 38f - ShopItemUnit.PriceShift, 0));
        var spinner = UiWidgets.Picture("NetLoading", look.Content, UiArt.Spinner, new Vector2(64, 64), Vector2.Zero, UiLook.White).SceneObject;
        spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);
        image.SetActive(false);
        return row;
    }
}
