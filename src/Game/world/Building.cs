using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// One house of the current map: its identity and save row, the building power that workers hand over at its hit
/// point (the power still missing is saved after every hit), the completion test, the appearance by level stage,
/// and its production (the other part of this class).
/// </summary>
public sealed partial class Building : Component
{
    public const float TipDelay = 0.5f;
    public const float EffectMargin = 50f;

    /// <summary>The UI anchor rises when the first stage is revealed.</summary>
    public bool isHaveSecondFloor;

    public string type = string.Empty;
    public MapType mapType;
    public BuildingConfig? buildConfig;
    public MapYield? mapYield;
    public BigInteger totalPower;
    public BigInteger buildExpense;
    public BigInteger addUpPower;
    public float addUpPowerF;
    public (MapType map, string plot, int place) typeParse;
    public Transform? uiPoint;
    public Transform? colliderPoint;
    public IBuildTip? tipBuildPrg;
    public bool isFloatToBigInt;

    /// <summary>The stage shown now (-1 before the first look).</summary>
    public int shownStage = -1;

    /// <summary>The look state shown now.</summary>
    public HouseLookState shownState = HouseLookState.Locked;

    private bool tipReady;
    private bool initialised;
    private readonly EvtHandler onAppearance;
    private readonly EvtHandler onOffsetByUpdate;
    private readonly EvtHandler onOffsetByExtraMul;

    public Building()
    {
        onAppearance = OnChangeBuildingAppearance;
        onOffsetByUpdate = OnYieldOffsetByUpdate;
        onOffsetByExtraMul = OnYieldOffsetByExtraMul;
    }

    /// <summary>The construction tip exists (0.5 s after construction started): a complete power test may queue the house.</summary>
    public bool TipReady => tipReady;

    public bool IsComplete => buildConfig?.isBuildComplete == true;

    public bool IsUnderConstruction => buildConfig is { isBuild: true, isBuildComplete: false };

    public BoxCollider? PointCollider => colliderPoint?.Owner.GetComponent<BoxCollider>();

    /// <summary>Set-up at map start, before the house's start-up state is decided.</summary>
    public void Init()
    {
        isFloatToBigInt = false;
        uiPoint = SceneObject.FindChild("UIPoint")?.Transform;
        colliderPoint = SceneObject.FindChild("Point")?.Transform;
        UpdateSelfData();

        totalPower = DataManager.Instance?.GetBuildPower(type) ?? BigInteger.Zero;
        var missing = buildConfig?.buildPower ?? BigInteger.Zero;
        addUpPower = totalPower - missing;
        if (totalPower < 0)
        {
            totalPower = -totalPower;
        }

        if ((addUpPower >= totalPower && addUpPower > 0) || addUpPower < 0)
        {
            addUpPower = totalPower - 1;
        }

        addUpPowerF = addUpPower >= 1000 ? 1000f : (float)addUpPower;

        if (!initialised)
        {
            GameManager.AddEvtListener(EvtID.ChangeBuildingAppearance, onAppearance, this);
            GameManager.AddEvtListener(EvtID.WhenChangeBuildingYieldOffsetByUpdate, onOffsetByUpdate, this);
            GameManager.AddEvtListener(EvtID.WhenChangeBuildingYieldOffsetByExtraMul, onOffsetByExtraMul, this);
            initialised = true;
        }

        UpdateAppearance(buildConfig?.level ?? 0, true);
        SetTapCollider(buildConfig?.isBuild == true);
        SetHitVolumes(IsUnderConstruction);
    }

    /// <summary>
    /// The hit point and the house's check point (a child "CheckPoint", or "CheckPoints/CheckPoint_" + name beside
    /// the houses) take workers only while the house is under construction: an empty site or a finished house
    /// catches nobody walking by.
    /// </summary>
    public void SetHitVolumes(bool on)
    {
        if (PointCollider is { } point)
        {
            point.Enabled = on;
        }

        var check = SceneObject.FindChild("CheckPoint")
            ?? SceneObject.Parent?.Parent?.Parent?.FindChild("CheckPoints/CheckPoint_" + Name);
        if (check?.GetComponent<Collider>() is { } volume)
        {
            volume.Enabled = on;
        }
    }

    /// <summary>Re-reads identity, model, save row and price.</summary>
    public void UpdateSelfData()
    {
        var build = BuildManager.Instance;
        mapYield = build?.mapYield ?? DataManager.Instance?.CurrentMapYield;
        mapType = build?.mapType ?? mapYield?.mapType ?? MapType.None;
        type = MapPrefix(mapType) + Name;
        typeParse = Constant.ParseBuildingType(type);
        var plot = PlotDic(mapYield, typeParse.plot);
        if (plot != null && plot.TryGetValue(type, out var row))
        {
            buildConfig = row;
        }

        buildExpense = buildConfig?.buildExpense ?? BigInteger.Zero;
    }

    /// <summary>Starts construction: listed for the workers, the tip half a second later, the construction look.</summary>
    public void BeginToBuild()
    {
        MapManager.Instance?.AddBuildHouse(Transform);
        Run(CreateTip());
        if (buildConfig != null)
        {
            buildConfig.isBuild = true;
        }

        UpdateAppearance(buildConfig?.level ?? 0, false);
        SetTapCollider(true);
        SetHitVolumes(true);
        InitPasserAni();
    }

    /// <summary>
    /// The house's tap volume (the child tagged "Building") takes taps only once the house is bought, so a tap on
    /// an empty site reaches the price grid standing on it.
    /// </summary>
    public void SetTapCollider(bool on)
    {
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            if (child.CompareTag(Constant.TagBuilding) && child.GetComponent<Collider>() is { } c)
            {
                c.Enabled = on;
            }
        }
    }

    /// <summary>A bought house comes up out of the ground.</summary>
    public void UpdateSelf()
    {
        if (buildConfig?.isBuild != true)
        {
            return;
        }

        var body = Body;
        if (body != null)
        {
            var rest = body.Transform.LocalPosition;
            body.Transform.LocalPosition = rest - new Vector3(0f, 2f, 0f);
            body.Transform.TweenLocalMove(rest, 0.5f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>A house found complete at map start: its passers-by, layer, production half a second later, a passer-by.</summary>
    public void InitTheCompletedBuilding()
    {
        InitPasserAni();
        UpdateLight();
        Run(DelayStartYield(buildConfig?.isAuto == true));
        MapManager.Instance?.CreatePasser();
    }

    public void InitPasserAni()
    {
        var body = Body;
        if (body == null)
        {
            return;
        }

        for (int i = 0; i < body.ChildCount; i++)
        {
            var child = body.GetChild(i);
            var passer = child.GetComponent<Passer>();
            if (passer == null)
            {
                continue;
            }

            if (child.Name == Constant.Passer1)
            {
                passer.Init(PasserType.StandPasser1);
            }
            else if (child.Name == Constant.Passer2)
            {
                passer.Init(PasserType.StandPasser2);
            }
        }
    }

    public void UpdateLight()
    {
        int layer = LayerMask.NameToLayer(Constant.TagBuilding);
        if (layer < 0)
        {
            return;
        }

        SceneObject.Layer = layer;
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            SceneObject.GetChild(i).Layer = SceneObject.Layer;
        }
    }

    /// <summary>One hit of a normal or super worker.</summary>
    public void OnWorkerPointTriggerEnter(float power, BigInteger realPower, Vector3 hitPos)
    {
        if (IsComplete)
        {
            return;
        }

        power = MathF.Abs(power);
        realPower = BigInteger.Abs(realPower);
        if (addUpPowerF < 1000f)
        {
            addUpPowerF += power;
            if (addUpPowerF >= (float)totalPower)
            {
                addUpPowerF = (float)totalPower;
            }
        }

        addUpPower += realPower;
        if (addUpPower > totalPower)
        {
            addUpPower = totalPower;
        }

        if (buildConfig != null)
        {
            DataManager.Instance?.SpendBuildPower(mapType, type, buildConfig, realPower);
        }

        CheckBuildingPower();
        if (IsOnScreen(Transform.Position))
        {
            BuildManager.Instance?.Looks.playHitEffect?.Invoke(hitPos + Vector3.UnitY);
        }
    }

    /// <summary>The hero's hit: a share of the house's total, whatever the worker's power.</summary>
    public void OnWorkerHeroPointTriggerEnter(Vector3 hitPos)
    {
        var h = HeroHit(totalPower);
        OnWorkerPointTriggerEnter((float)h, h, hitPos);
    }

    /// <summary>The hero's share: 30 % in whole tenths from a total of 10, half below, at least 1.</summary>
    public static BigInteger HeroHit(BigInteger total)
    {
        BigInteger h;
        if (total < 1)
        {
            h = 1;
        }
        else if (total >= 10)
        {
            h = total / 10 * 3;
        }
        else
        {
            h = total / 2;
        }

        return h < 1 ? BigInteger.One : h;
    }

    /// <summary>Whether the power is complete: below 1000 the float mirror decides, so fractional power counts on small houses.</summary>
    public bool IsPowerComplete => totalPower >= 1000 ? addUpPower >= totalPower : addUpPowerF >= (float)totalPower;

    public void CheckBuildingPower()
    {
        if (IsPowerComplete)
        {
            if (tipReady && (tipBuildPrg == null || tipBuildPrg.IsActive))
            {
                BuildManager.Instance?.AddBuildOver(typeParse);
            }

            return;
        }

        if (addUpPowerF < 1000f)
        {
            tipBuildPrg?.SetText(UtilManager.FormatCurrencyFromFloat(addUpPowerF));
            return;
        }

        var mirror = new BigInteger(addUpPowerF);
        if (!isFloatToBigInt && addUpPower < mirror)
        {
            addUpPower = mirror;
            isFloatToBigInt = true;
        }

        tipBuildPrg?.SetText(UtilManager.FormatCurrencyToOneDigit(BigInteger.Min(addUpPower, totalPower)));
    }

    /// <summary>The completion, when the house's turn in the build-complete pipeline comes.</summary>
    public void WhenAfterBuildComplete()
    {
        if (buildConfig == null || buildConfig.isBuildComplete)
        {
            return;
        }

        Log.Info("建筑 更新建筑状态");
        if (tipBuildPrg != null)
        {
            tipBuildPrg.UnInit();
            tipBuildPrg.SetText(UtilManager.FormatCurrency(totalPower));
        }

        SetHitVolumes(false);
        MapManager.Instance?.DelBuildHouse(Transform);
        UpdateLight();
        DataManager.CompleteHouse(buildConfig);
        var build = BuildManager.Instance;
        build?.CheckBuyGrid(typeParse);
        ApplyLook(HouseLookState.Built, false);
        CalcYield();
        MapManager.Instance?.CreatePasser();
        if (type == Constant.GetMapDesignatedCommLastBuilding(typeParse.plot, mapType))
        {
            build?.CheckComLastBuidlingComplete(typeParse.plot);
        }

        GameManager.SendEvt(EvtID.BuildComplete, typeParse, type);
        build?.makeNewTip?.Invoke(typeParse);
        DataManager.Instance?.SaveCompletedHouse(mapType, typeParse, type, buildConfig);
    }

    /// <summary>Shows the stages due at <paramref name="level"/>; nothing changes once they are shown.</summary>
    public void UpdateAppearance(int level, bool isInit)
    {
        var state = buildConfig == null || !buildConfig.isBuild ? HouseLookState.Locked
            : buildConfig.isBuildComplete ? HouseLookState.Built : HouseLookState.UnderConstruction;
        int stage = HouseStage.For(level);
        if (stage == shownStage && state == shownState)
        {
            return;
        }

        // The second floor comes with the first stage, at load as in play, however many stages a level-up skips.
        bool firstReveal = stage >= 1 && shownStage < 1;
        shownStage = stage;
        ApplyLook(state, !isInit);
        if (firstReveal && isHaveSecondFloor)
        {
            UpTheUIPoint();
        }
    }

    /// <summary>The UI anchor rises by 3 and the widgets over the house follow.</summary>
    public void UpTheUIPoint()
    {
        if (uiPoint == null)
        {
            return;
        }

        uiPoint.LocalPosition += new Vector3(0f, 3f, 0f);
        BuildManager.Instance?.Input.RunOnDragUI();
    }

    /// <summary>The house's body (its first child), where the look and the standing passers-by live.</summary>
    public SceneObject? Body => SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;

    private void ApplyLook(HouseLookState state, bool animate)
    {
        shownState = state;
        if (shownStage < 0)
        {
            shownStage = HouseStage.For(buildConfig?.level ?? 0);
        }

        BuildManager.Instance?.Looks.applyHouse?.Invoke(SceneObject, buildConfig?.level ?? 0, state);
        if (animate && state == HouseLookState.Built && Body is { } body)
        {
            body.Transform.TweenPunchScale(new Vector3(0.12f), 0.4f, 6);
            BuildManager.Instance?.Looks.playStageEffect?.Invoke(this);
        }
    }

    private IEnumerator CreateTip()
    {
        yield return Wait.Seconds(TipDelay);
        string total = DataManager.Instance?.GetBuildPowerStr(type) ?? string.Empty;
        string now = addUpPower > 1000
            ? UtilManager.FormatCurrencyToOneDigit(addUpPower)
            : addUpPowerF.ToString(CultureInfo.InvariantCulture);
        tipBuildPrg = BuildManager.Instance?.Looks.createBuildTip?.Invoke(this, now, total);
        tipReady = true;
    }

    private void OnChangeBuildingAppearance(object? p1, object? p2, object? p3)
    {
        if (p1 is string[] names && Array.IndexOf(names, type) >= 0)
        {
            UpdateSelfData();
            UpdateAppearance(buildConfig?.level ?? 0, false);
        }
    }

    internal static bool IsOnScreen(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return false;
        }

        var p = cam.WorldToScreenPoint(world);
        return p.X > -EffectMargin && p.Y > -EffectMargin && p.X < cam.PixelWidth + EffectMargin && p.Y < cam.PixelHeight + EffectMargin;
    }

    internal static string MapPrefix(MapType map) => map switch
    {
        MapType.SeaSide => Constant.seaSideBuildingNamePrefix,
        MapType.City => Constant.cityBuildingNamePrefix,
        _ => Constant.inlandBuildingNamePrefix,
    };

    internal static Dictionary<string, BuildingConfig>? PlotDic(MapYield? model, string? plot) => model == null ? null : plot switch
    {
        "A" => model.plotADic,
        "B" => model.plotBDic,
        "C" => model.plotCDic,
        "D" => model.plotDDic,
        _ => null,
    };
}
