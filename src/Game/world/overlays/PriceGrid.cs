using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.World.Overlays;

/// <summary>
/// The price sign on the site of an unbuilt house: a pad with a dark rim and the price over it, facing the camera.
/// It waits under the ground until the house may be bought next, then rises; it turns green and blinks while the
/// map's money covers the price (the buy tap only reaches a green one), and grey with the price in red otherwise.
/// One blink timer serves every grid: the first affordable grid standing blinks until it is bought or unaffordable.
/// </summary>
public sealed class PriceGrid : Component
{
    /// <summary>How far below its site a grid waits, and how far it rises.</summary>
    public const float Drop = 3f;
    public const float RiseTime = 0.5f;
    public const float BlinkPeriodMs = 500f;
    public const float BlinkFade = 0.3f;

    public static readonly Vector3 PadSize = new(3.4f, 0.3f, 3.4f);

    private static readonly Rgba BuyFace = Rgba.FromBytes(0x3B, 0xB2, 0x73);
    private static readonly Rgba CantFace = Rgba.FromBytes(0xB8, 0xB8, 0xB8);
    private static readonly Rgba Rim = Rgba.FromBytes(0x2A, 0x22, 0x1A);
    private static readonly Rgba PriceOk = Rgba.White;
    private static readonly Rgba PriceShort = Rgba.FromBytes(0xE8, 0x48, 0x55);
    private static readonly Rgba Outline = Rgba.FromBytes(0x1E, 0x16, 0x10);

    public static readonly Rgba defaultColor = Rgba.FromBytes(255, 255, 255, 0);
    public static readonly Rgba blendColor = Rgba.FromBytes(255, 255, 255, 60);

    private PriceGridBlink blink = new();

    private readonly EvtHandler onShowTotalIncome;
    private MeshRenderer? face;
    private BoxCollider? hitBox;
    private Tween? blendTween;
    private bool isUp;
    private float restY;

    public PriceGrid() => onShowTotalIncome = OnShowTotalIncome;

    public WorldLabel? textMesh;

    /// <summary>[0] the buyable look, [1] the unbuyable look of the pad.</summary>
    public readonly Material[] mats = [new(BuyFace), new(CantFace)];

    public BigInteger buildingExpense;

    /// <summary>The white veil over the pad whose alpha blinks.</summary>
    public MeshRenderer? effect;

    public string type = string.Empty;
    public (MapType map, string plot, int place) tuple;
    public bool isTouch;

    /// <summary>The house the grid stands for.</summary>
    public Building? House { get; private set; }

    public bool IsUp
    {
        get => isUp;
        set
        {
            isUp = value;
            if (value)
            {
                UpGrid();
            }
        }
    }

    /// <summary>True while the pad shows its buyable look (tag "CanBuy").</summary>
    public bool CanBuy => SceneObject.CompareTag(Constant.TagCanBuyGrid);

    /// <summary>True while it listens to money updates (from set-up until it is retired).</summary>
    public bool IsListening { get; private set; }

    /// <summary>
    /// A grid object under <paramref name="parent"/> at the house's site, 3 m below it, named like the house, blinking
    /// through the scene's shared <paramref name="blink"/>.
    /// </summary>
    public static PriceGrid Create(SceneObject parent, Building house, PriceGridBlink blink)
    {
        var obj = new SceneObject(house.Name, parent);
        var site = house.Transform.Position;
        obj.Transform.Position = new Vector3(site.X, site.Y - Drop, site.Z);
        obj.Transform.EulerAngles = new Vector3(0f, house.Transform.EulerAngles.Y, 0f);
        var grid = obj.AddComponent<PriceGrid>();
        grid.blink = blink;
        grid.restY = site.Y;

        var rim = ModelBuilder.Primitive(PrimitiveShape.Box, "Rim", obj, new Vector3(0f, 0.12f, 0f), PadSize + new Vector3(0.35f, -0.1f, 0.35f), Rim);
        rim.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        var pad = ModelBuilder.Primitive(PrimitiveShape.Box, "Pad", obj, new Vector3(0f, 0.25f, 0f), PadSize, CantFace);
        pad.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        grid.face = pad.GetComponent<MeshRenderer>();
        var veil = ModelBuilder.Primitive(PrimitiveShape.Box, "Mask", obj, new Vector3(0f, 0.42f, 0f), PadSize + new Vector3(0.05f, -0.25f, 0.05f), defaultColor);
        veil.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        grid.effect = veil.GetComponent<MeshRenderer>();
        if (grid.effect != null)
        {
            grid.effect.Material = new Material(defaultColor) { Unlit = true };
        }

        var label = new SceneObject("Price", obj);
        grid.textMesh = label.AddComponent<WorldLabel>();
        grid.textMesh.Offset = new Vector3(0f, 1.2f, 0f);
        grid.textMesh.FontSize = 34f;
        grid.textMesh.Outline = Outline;
        grid.textMesh.Visible = false;

        grid.hitBox = obj.AddComponent<BoxCollider>();
        grid.hitBox.Size = new Vector3(PadSize.X, 1.6f, PadSize.Z);
        grid.hitBox.Center = new Vector3(0f, 0.8f, 0f);
        obj.Tag = Constant.TagCantBuyGrid;
        return grid;
    }

    /// <summary>Set-up for a house: down and untouched, the price shown, listening to money updates.</summary>
    public void InitGrid(Building building)
    {
        House = building;
        isUp = false;
        isTouch = false;
        if (effect != null)
        {
            effect.Material.Color = defaultColor;
        }

        buildingExpense = building.buildExpense;
        if (textMesh != null)
        {
            textMesh.Text = "$" + UtilManager.FormatCurrency(buildingExpense);
        }

        type = building.type;
        tuple = Constant.ParseBuildingType(type);
        if (!IsListening)
        {
            GameManager.AddEvtListener(EvtID.ShowTotalIncome, onShowTotalIncome, this);
            IsListening = true;
        }
    }

    /// <summary>The buyable (green, "CanBuy") or unbuyable (grey, red price, "CantBuy") look.</summary>
    public void SetBuyable(bool canBuy)
    {
        if (face != null)
        {
            face.Material = canBuy ? mats[0] : mats[1];
        }

        SceneObject.Tag = canBuy ? Constant.TagCanBuyGrid : Constant.TagCantBuyGrid;
        if (textMesh != null)
        {
            textMesh.Color = canBuy ? PriceOk : PriceShort;
        }
    }

    /// <summary>Rises when its rule holds: place 1 when the plot is open, 2 and 3 when house 1 is complete, n when house n - 2 is.</summary>
    public void CheckState()
    {
        if (isUp)
        {
            return;
        }

        var build = BuildManager.Instance;
        var list = build?.GetPlotList(tuple.plot);
        if (list == null)
        {
            return;
        }

        bool rise;
        if (tuple.place == 1)
        {
            rise = MapManager.Instance?.IfToActive(tuple.plot) == false;
        }
        else
        {
            int index = tuple.place <= 3 ? 0 : tuple.place - 3;
            rise = index < list.Count && list[index].IsComplete;
        }

        if (rise)
        {
            IsUp = true;
        }
    }

    /// <summary>Comes up out of the ground to stand on the site, with a small overshoot.</summary>
    public void UpGrid()
    {
        if (textMesh != null)
        {
            textMesh.Visible = true;
        }

        var p = Transform.Position;
        Transform.TweenMove(new Vector3(p.X, restY, p.Z), RiseTime).SetEase(Ease.OutBack);
    }

    /// <summary>Starts the shared blink unless a grid already blinks.</summary>
    public void SetMaskColorTimer()
    {
        if (blink.TaskId != -1)
        {
            return;
        }

        var timer = DataManager.Instance?.timeSys;
        if (timer == null)
        {
            return;
        }

        blink.Start(this, timer, BlinkPeriodMs);
    }

    /// <summary>Stops the shared blink; this grid's veil is clear at once.</summary>
    public void StopMaskColorTimer()
    {
        if (blink.TaskId != -1)
        {
            var was = blink.Stop();
            if (was != null && was != this && !was.SceneObject.IsDestroyed)
            {
                // The grid that blinked does not keep a half-lit veil.
                was.ClearVeil();
            }
        }

        ClearVeil();
    }

    private void ClearVeil()
    {
        blendTween?.Kill();
        blendTween = null;
        if (effect != null)
        {
            effect.Material.Color = defaultColor;
        }
    }

    public void DoMaskColorChange(bool type)
    {
        if (effect == null || SceneObject.IsDestroyed)
        {
            return;
        }

        var m = effect.Material;
        blendTween?.Kill();
        blendTween = Tweening.To(() => m.Color, c => m.Color = c, type ? blendColor : defaultColor, BlinkFade, this);
    }

    /// <summary>
    /// Retires the grid after the purchase: out of the manager's list, hidden, and deaf to money updates from now on
    /// (a retired grid never blinks, moves the camera or changes its tag again).
    /// </summary>
    public void UnInit()
    {
        isTouch = false;
        buildingExpense = BigInteger.Zero;
        BuildManager.Instance?.priceGridDic.Remove(type);
        if (blink.Grid == this)
        {
            StopMaskColorTimer();
        }

        GameManager.RmvTargetListener(this);
        IsListening = false;
        type = string.Empty;
        SceneObject.SetActive(false);
    }

    /// <summary>On every money update: green and blinking (and the camera's one visit) while the money covers the price.</summary>
    private void OnShowTotalIncome(object? p1, object? p2, object? p3)
    {
        var money = DataManager.Instance?.CurrentMapYield?.TotalRevenue.BigValue ?? BigInteger.Zero;
        if (money >= buildingExpense)
        {
            SetBuyable(true);
            if (isUp)
            {
                CamController.Instance?.CamMoveToGrid(Transform);
                SetMaskColorTimer();
            }
        }
        else
        {
            SetBuyable(false);

            // Only the grid that blinks stops the shared blink: an unaffordable grid never stops another's.
            if (blink.Grid == this)
            {
                StopMaskColorTimer();
            }
            else
            {
                ClearVeil();
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (blink.Grid == this)
        {
            StopMaskColorTimer();
        }

        GameManager.RmvTargetListener(this);
    }
}
