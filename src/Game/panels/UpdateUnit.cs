using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One row of the upgrade list: the item's picture, title and effect, and a buy button with its price. A purchase
/// sends the item's money and effect events, tells the list the item is bought, and releases the row to the pool.
/// </summary>
public sealed class UpdateUnit : Component
{
    public const string TemplatePath = "UIUnit/UpdateUnit";
    public static readonly Vector2 Size = new(600f, 150f);

    public Text txtContent = null!;
    public Text txtTitle = null!;
    public Text txtPrice = null!;
    public Image imgType = null!;
    public Button btnUpdate = null!;
    public ButtonLook lookUpdate = null!;

    /// <summary>The purchase action of the shown item's kind; none while free.</summary>
    public Action? cb;

    /// <summary>The item shown; none while the row is free.</summary>
    public UpdateItemContent? data;

    /// <summary>Checks the money at the click; the list hands every row the same one.</summary>
    public SpendGuard? guard;

    /// <summary>The list the row belongs to (it spaces the purchases of its rows).</summary>
    public AllUpdatePanel? list;

    private readonly EvtHandler onLanguage;
    private readonly Action onClick;

    public UpdateUnit()
    {
        onLanguage = (_, _, _) => SetTexts();
        onClick = BtnListenerAction;
    }

    /// <summary>The shown item's price (zero while free).</summary>
    public BigInteger Price => data?.price ?? BigInteger.Zero;

    /// <summary>Whether the buy button can be used.</summary>
    public bool Affordable => lookUpdate.Usable;

    public void Init(UpdateItemContent item, Language lang)
    {
        data = item;
        imgType.Sprite = SpriteOf(item.type);
        imgType.Enabled = imgType.Sprite != null;
        txtPrice.Value = Constant.GetYieldStr(UtilManager.FormatCurrency(item.price));
        SetTexts();
        GameManager.AddEvtListener(EvtID.ChangeLanguage, onLanguage, this);
        SetBtnEvent();
    }

    /// <summary>Frees the row: the item, its purchase action and its listeners dropped, the row hidden.</summary>
    public void UnInit()
    {
        data = null;
        btnUpdate.onClick.RemoveListener(onClick);
        cb = null;
        GameManager.RmvTargetListener(this);
        SceneObject.SetActive(false);
    }

    /// <summary>Enabled with the buy colour while affordable; otherwise grey, untappable, its price in red.</summary>
    public void SetAffordable(bool affordable)
    {
        if (lookUpdate.Usable == affordable && btnUpdate.Interactable == affordable)
        {
            return;
        }

        lookUpdate.SetUsable(affordable);
        txtPrice.Color = affordable ? UiLook.White : UiLook.RedEdge;
    }

    /// <summary>The buy button: refused without the money; else the item's events, the bought notice, and the row back to the pool.</summary>
    public void BtnListenerAction()
    {
        if (data is not { } item || cb == null)
        {
            return;
        }

        var map = DataManager.Instance?.CurrentMapYield;
        if (guard != null && guard.Available(map) < item.price)
        {
            SetAffordable(false);
            return;
        }

        if (list != null && !list.TryTakePurchase())
        {
            return;
        }

        guard?.TrySpend(map, item.price);

        cb();
        GameManager.SendEvt(EvtID.UpdateUnitItemHadUse, item.unitName);
        list?.GuidePurchaseMade();
        UnInit();
    }

    public void SetBtnEvent()
    {
        cb = data is { } item ? PurchaseOf(item) : null;
        btnUpdate.onClick.RemoveListener(onClick);
        if (cb == null)
        {
            Log.Error("升级按钮响应事件设置失败，没有指定类型或没有设置成功：" + (data?.type ?? UpdateUnitType.None));
            return;
        }

        btnUpdate.onClick.AddListener(onClick);
    }

    /// <summary>The events a purchase of the item sends: its money first, then its effect.</summary>
    private static Action? PurchaseOf(UpdateItemContent item)
    {
        object price = item.price;
        object multiple = item.mulpitleNum;
        int plot = UpgradeOffers.PlotOf(item.type);
        switch (item.type)
        {
            // The house switches to automatic cycles when the list hears of the purchase, after the model has taken the
            // price in the same drain, so the switch is saved with the money it cost.
            case UpdateUnitType.BuildingAutoYield when item.tuple is { } house:
                return () => GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.AutoBuildingYield, house);
            case UpdateUnitType.BuildingYield when item.tuple is { } house:
                return () =>
                {
                    GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.ChangeBuildingExtraYieldMul, price);
                    GameManager.SendEvt(EvtID.ChangeBuildingExtraYieldMul, house, multiple);
                };
            case >= UpdateUnitType.commAYieldMul and <= UpdateUnitType.commDYieldMul:
                return () =>
                {
                    GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.ChangePlotAYieldMul + plot, price);
                    GameManager.SendEvt(EvtID.ChangePlotAYieldMul + plot, multiple);
                };
            case >= UpdateUnitType.commASpeedMul and <= UpdateUnitType.commBSpeedMul2:
                return () =>
                {
                    GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.ChangePlotASpeedMul + plot, price);
                    GameManager.SendEvt(EvtID.ChangePlotASpeedMul + plot, multiple);
                };
            default:
                return null;
        }
    }

    private void SetTexts()
    {
        if (data is not { } item || item.type == UpdateUnitType.None)
        {
            Log.Error("升级项目UpdateUnit缺少类型指定.");
            txtTitle.Value = string.Empty;
            txtContent.Value = string.Empty;
            return;
        }

        int plot = UpgradeOffers.PlotOf(item.type);
        if (plot < 0)
        {
            var house = item.tuple ?? Constant.ParseBuildingType(HouseOf(item.unitName));
            txtTitle.Value = I18N.GetStr(3700) + string.Format(CultureInfo.InvariantCulture, "{0}-{1}{2}", (int)house.map - 1000, house.plot, house.place);
        }
        else
        {
            txtTitle.Value = I18N.GetStr(3701 + plot);
        }

        txtContent.Value = item.type switch
        {
            UpdateUnitType.BuildingAutoYield => I18N.GetStr(3707),
            <= UpdateUnitType.commDYieldMul => I18N.GetStr(3705) + item.mulpitleNum.ToString(CultureInfo.InvariantCulture),
            _ => I18N.GetStr(3706) + item.mulpitleNum.ToString(CultureInfo.InvariantCulture),
        };
    }

    private static string HouseOf(string itemName)
    {
        int cut = itemName.LastIndexOf('_');
        return cut > 0 ? itemName[..cut] : itemName;
    }

    /// <summary>The kind's picture: "auto", "yield", or the plot's letter picture.</summary>
    public static Sprite? SpriteOf(UpdateUnitType type)
    {
        string? name = type switch
        {
            UpdateUnitType.BuildingAutoYield => "auto",
            UpdateUnitType.BuildingYield => "yield",
            UpdateUnitType.commAYieldMul or UpdateUnitType.commASpeedMul or UpdateUnitType.commASpeedMul2 => "a",
            UpdateUnitType.commBYieldMul or UpdateUnitType.commBSpeedMul or UpdateUnitType.commBSpeedMul2 => "b",
            UpdateUnitType.commCYieldMul or UpdateUnitType.commCSpeedMul => "c",
            UpdateUnitType.commDYieldMul or UpdateUnitType.commDSpeedMul => "d",
            _ => null,
        };
        if (name == null)
        {
            Log.Error("升级项目UpdateUnit缺少类型指定.");
            return null;
        }

        return ResSvc.Instance?.LoadSpriteFromResources(name) ?? Sprites.TryLoad(ResSvc.SpriteFolder + name);
    }

    /// <summary>Builds one free row (hidden) under <paramref name="parent"/>.</summary>
    public static UpdateUnit Build(SceneObject parent)
    {
        var rt = Ui.CreateRect("UpdateUnit", parent, Size);
        var row = rt.SceneObject.AddComponent<UpdateUnit>();
        var bg = Ui.CreateImage("Bg", rt.SceneObject, Size, Vector2.Zero, UiLook.CreamDark, UiArt.Round);
        bg.Type = ImageType.Sliced;
        bg.PixelsPerUnitMultiplier = 1.6f;
        bg.RaycastTarget = false;
        var iconBack = UiWidgets.Picture("IconBack", rt.SceneObject, UiArt.Circle, new Vector2(118, 118), new Vector2(-225, 0), UiLook.Cream);
        row.imgType = UiWidgets.Picture("imgType", iconBack.SceneObject, UiArt.Circle, new Vector2(104, 104), Vector2.Zero);
        row.txtTitle = UiWidgets.Label("txtTitle", rt.SceneObject, string.Empty, 30f, new Vector2(250, 50), new Vector2(-25, 30), UiLook.Ink, TextAnchor.MiddleLeft);
        row.txtContent = UiWidgets.Label("txtContent", rt.SceneObject, string.Empty, 24f, new Vector2(250, 70), new Vector2(-25, -26), UiLook.InkSoft, TextAnchor.MiddleLeft);
        row.txtContent.Wrap = true;
        row.lookUpdate = UiWidgets.Button("btnUpdate", rt.SceneObject, new Vector2(190, 92), new Vector2(190, 0), UiLook.Green, UiLook.GreenEdge);
        row.btnUpdate = row.lookUpdate.Button;
        row.txtPrice = UiWidgets.Label("txtPrice", row.lookUpdate.Content, string.Empty, 30f, new Vector2(180, 80), Vector2.Zero, UiLook.White);
        rt.SceneObject.SetActive(false);
        return row;
    }
}
