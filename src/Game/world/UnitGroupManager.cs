using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;

namespace Fernhollow.World;

/// <summary>
/// The manager of "UnitGroup", the UI object that holds the widgets over the world: registries of them by house
/// or by name, and the pause of widgets that a drag left off screen (50 pixels of margin).
/// </summary>
public sealed class UnitGroupManager : ManagerRoot
{
    public const float ScreenMargin = 50f;

    public static UnitGroupManager? Instance { get; private set; }

    /// <summary>The input flags and callbacks of this map scene (the world hands its one set to every holder).</summary>
    public WorldInput Input { get; set; } = new();

    public float screenWidth;
    public float screenHeight;

    /// <summary>Widgets that pause themselves off screen (true: out of screen).</summary>
    public readonly Dictionary<Transform, Action<bool>> pauseDic = new(64);

    /// <summary>Where collected yield bubbles fly to.</summary>
    public Transform? incomeGo;

    public readonly Dictionary<string, LogicUnit> unlockComUnitDic = new(3);
    public readonly Dictionary<string, LogicUnit> tipToInterComUnitDic = new(3);
    public readonly Dictionary<string, IYieldBar> prgBuildingYieldUnitDic = new(36);
    public readonly Dictionary<string, YieldUnit> yieldUnitDic = new(36);

    public override void InitMgr()
    {
        base.InitMgr();
        Instance = this;
        screenWidth = Runtime.Screen.Width;
        screenHeight = Runtime.Screen.Height;
        pauseDic.Clear();
    }

    /// <summary>A resized window moves every house's screen point: the widgets are re-placed on them at once.</summary>
    protected override void Tick(float dt)
    {
        var screen = Runtime.Screen;
        if (screen.Width != screenWidth || screen.Height != screenHeight)
        {
            screenWidth = screen.Width;
            screenHeight = screen.Height;
            Input.RunOnDragUI();
        }
    }

    public override void UnInit()
    {
        base.UnInit();
        pauseDic.Clear();
    }

    /// <summary>At the end of a drag: every active widget under the group pauses off screen and resumes on it.</summary>
    public void CheckUIOutOfScreen()
    {
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                LimitInScreen(children[i].Transform);
            }
        }
    }

    public void LimitInScreen(Transform target)
    {
        if (!pauseDic.TryGetValue(target, out var cb))
        {
            return;
        }

        var rt = target.Owner.GetComponent<RectTransform>();
        Vector2 p = rt != null ? rt.Position : new Vector2(target.Position.X, target.Position.Y);
        cb(IsOutOfScreen(p));
    }

    /// <summary>Out of screen unless strictly inside the screen widened by the margin (the size read at start).</summary>
    public bool IsOutOfScreen(Vector2 p) =>
        !(p.X > -ScreenMargin && p.Y > -ScreenMargin && p.X < screenWidth + ScreenMargin && p.Y < screenHeight + ScreenMargin);

    public void AddPrgBuildingYieldUnitDic(string type, IYieldBar unit) => prgBuildingYieldUnitDic.TryAdd(type, unit);

    public void AddYieldUnitDic(string type, YieldUnit unit) => yieldUnitDic.TryAdd(type, unit);

    public void DelPrgBuildingYieldUnitDic(string type) => prgBuildingYieldUnitDic.Remove(type);

    public void DelYieldUnitDic(string type) => yieldUnitDic.Remove(type);

    /// <summary>Creates the yield bubble over a house's anchor and registers it (a house keeps its first bubble).</summary>
    public YieldUnit? CreateYieldUnit(Transform anchor, Building house)
    {
        if (yieldUnitDic.TryGetValue(house.type, out var existing))
        {
            return existing;
        }

        var unit = YieldUnit.Create(SceneObject);
        unit.Init(anchor, house);
        AddYieldUnitDic(house.type, unit);
        return unit;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;
}
