using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The map scene's particle effects: the HUD's tap bursts (hire, capacity, hiring rate, a tap on the world, the
/// building-level upgrade), and the world's: chips flying where a worker hits a house, and a gold burst when a
/// house reaches a new stage. All short bursts; nothing runs when nothing was tapped.
/// </summary>
public sealed class ParticleEffectManager : ManagerRoot
{
    /// <summary>Seconds the world-tap effect stays at the tap point before it returns to rest.</summary>
    public const float NormalClickRestSeconds = 0.3f;

    /// <summary>Seconds the building-level upgrade effect stays on after a press.</summary>
    public const float ClickUpdateBuildingSeconds = 1f;

    /// <summary>The name of a house's stage effect (under its widget point).</summary>
    public const string UpdateBuildingEffectName = "UpdateBuildingEffect";

    public const string WorkerHitEffectName = "WorkerHitEffect";

    /// <summary>The name of the hero worker's glow (under the hero).</summary>
    public const string HeroEffectName = Constant.HeroEffect;

    private static readonly Rgba Gold = Rgba.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Rgba GoldLight = Rgba.FromBytes(0xFF, 0xF1, 0xB0, 0);

    /// <summary>The live manager; set by <see cref="InitMgr"/>.</summary>
    public static ParticleEffectManager? Instance;

    public Transform? updateBuildingImgPurpleEffect;
    public Transform? clickYellowEffectWorkerCap;
    public Transform? clickYellowEffectWorkerEmploySpeed;
    public Transform? clickGreenEffectBuyWorker;
    public Transform? normalClickEffect;
    public Transform? clickUpdateBuildingEffect;

    /// <summary>The running reset of the world-tap effect, or none.</summary>
    public RoutineHandle? cb;

    /// <summary>Where the worker-hit chips fly from (made on the first hit, under the map's root).</summary>
    private ParticleSystem? hitEffect;

    /// <summary>The world object the hit effect hangs under; none keeps the world's effects off.</summary>
    public SceneObject? worldRoot;

    public override void InitMgr()
    {
        Instance = this;
        if (UIManager.instance is { } ui)
        {
            updateBuildingImgPurpleEffect = ui.updateBuildingImgPurpleEffect;
            clickYellowEffectWorkerCap = ui.clickYellowEffectWorkerCap;
            clickYellowEffectWorkerEmploySpeed = ui.clickYellowEffectWorkerEmploySpeed;
            clickGreenEffectBuyWorker = ui.clickGreenEffectBuyWorker;
            normalClickEffect = ui.normalClickEffect;
            clickUpdateBuildingEffect = ui.clickUpdateBuildingEffect;
        }

        SetActive(clickUpdateBuildingEffect, false);
        Log.Info("ParticleEffectManager Init Success.");
    }

    /// <summary>Plays the effect of <paramref name="type"/>; <paramref name="pos"/> (a canvas point) is the world tap's.</summary>
    public void ClickEffect(EffectType type, Vector2 pos = default)
    {
        switch (type)
        {
            case EffectType.ClickGreenEffectBuyWorker:
                Burst(clickGreenEffectBuyWorker);
                break;
            case EffectType.UpdateBuildingImgPurpleEffect:
                Burst(updateBuildingImgPurpleEffect);
                break;
            case EffectType.ClickYellowEffectWorkerCap:
                Burst(clickYellowEffectWorkerCap);
                break;
            case EffectType.ClickYellowEffectWorkerEmploySpeed:
                Burst(clickYellowEffectWorkerEmploySpeed);
                break;
            case EffectType.NormalClickEffect:
                NormalClick(pos);
                break;
            case EffectType.ClickUpdateBuildingEffect:
                SetActive(clickUpdateBuildingEffect, true);
                Burst(clickUpdateBuildingEffect);
                Run(StopEffectShow(ClickUpdateBuildingSeconds));
                break;
        }
    }

    /// <summary>A tap on the world at a screen point: the tap effect plays there on the HUD's canvas.</summary>
    public void TapAtScreen(Vector2 screen)
    {
        var canvas = normalClickEffect?.Owner.Parent?.GetComponent<RectTransform>();
        ClickEffect(EffectType.NormalClickEffect, canvas?.ScreenToLocalPoint(screen) ?? screen);
    }

    /// <summary>Chips fly where a worker hit a house, in the colours of the map's ground.</summary>
    public void PlayWorkerHit(Vector3 at)
    {
        if (worldRoot == null || worldRoot.IsDestroyed)
        {
            return;
        }

        hitEffect ??= InitWorkerHitEffectgEffect(worldRoot).GetComponent<ParticleSystem>();
        if (hitEffect != null)
        {
            hitEffect.Transform.Position = at;
            hitEffect.Emit(6);
        }
    }

    /// <summary>A gold burst over a house that has reached a new stage (its effect is made on the first one).</summary>
    public void PlayStage(SceneObject house, Transform? point)
    {
        var parent = point?.Owner ?? house;
        var effect = parent.FindChild(UpdateBuildingEffectName) ?? InitUpdateBuildingEffect(parent);
        effect.GetComponent<ParticleSystem>()?.Restart();
    }

    /// <summary>A paused gold burst under <paramref name="parent"/>: a house's stage effect.</summary>
    public static SceneObject InitUpdateBuildingEffect(SceneObject parent)
    {
        var go = new SceneObject(UpdateBuildingEffectName);
        go.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.3f;
        ps.BurstCount = 36;
        ps.MaxParticles = 48;
        ps.MinLifetime = 0.5f;
        ps.MaxLifetime = 0.9f;
        ps.MinSpeed = 8f;
        ps.MaxSpeed = 15f;
        ps.StartSize = 1.1f;
        ps.EndSizeFactor = 0.3f;
        ps.SpreadAngle = 60f;
        ps.Gravity = new Vector3(0f, -22f, 0f);
        ps.StartColor = Gold;
        ps.EndColor = GoldLight;
        ps.SetSeed(parent.Name.Length);
        return go;
    }

    /// <summary>A paused burst of chips under <paramref name="parent"/>: the worker-hit effect.</summary>
    public static SceneObject InitWorkerHitEffectgEffect(SceneObject parent)
    {
        var go = new SceneObject(WorkerHitEffectName);
        go.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        var (start, end) = ChipColours(DataManager.Instance?.currentMap ?? MapType.InLand);
        ps.Duration = 0.1f;
        ps.BurstCount = 0;
        ps.MaxParticles = 48;
        ps.MinLifetime = 0.25f;
        ps.MaxLifetime = 0.45f;
        ps.MinSpeed = 4f;
        ps.MaxSpeed = 8f;
        ps.StartSize = 0.5f;
        ps.SpreadAngle = 60f;
        ps.Gravity = new Vector3(0f, -24f, 0f);
        ps.StartColor = start;
        ps.EndColor = end;
        return go;
    }

    /// <summary>A small gold glow that keeps rising around the hero worker under <paramref name="parent"/>, playing.</summary>
    public static void InitHeroWorkerEffect(SceneObject parent)
    {
        var go = new SceneObject(HeroEffectName);
        go.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        ps.BurstCount = 0;
        ps.EmissionRate = 16f;
        ps.MaxParticles = 32;
        ps.MinLifetime = 0.6f;
        ps.MaxLifetime = 1f;
        ps.MinSpeed = 1.5f;
        ps.MaxSpeed = 2.5f;
        ps.StartSize = 0.25f;
        ps.EndSizeFactor = 0.2f;
        ps.SpreadAngle = 80f;
        ps.Gravity = new Vector3(0f, -1f, 0f);
        ps.StartColor = Gold;
        ps.EndColor = GoldLight;
        ps.Play();
    }

    /// <summary>The worker-hit chips' colours for a map: wood and sand, pale sand, concrete.</summary>
    private static (Rgba Start, Rgba End) ChipColours(MapType map) => map switch
    {
        MapType.SeaSide => (Rgba.FromBytes(0xF2, 0xE2, 0xB8), Rgba.FromBytes(0xFF, 0xFF, 0xFF, 0)),
        MapType.City => (Rgba.FromBytes(0xB8, 0xBE, 0xC6), Rgba.FromBytes(0xE6, 0xE8, 0xEC, 0)),
        _ => (Rgba.FromBytes(0xC8, 0x96, 0x5A), Rgba.FromBytes(0xF0, 0xD8, 0xA8, 0)),
    };

    private void NormalClick(Vector2 pos)
    {
        if (normalClickEffect == null)
        {
            return;
        }

        if (cb is { } running)
        {
            Stop(running);
            cb = null;
        }

        if (normalClickEffect.Owner.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = pos;
        }

        Burst(normalClickEffect);
        cb = Run(ResetNormalClick());
    }

    private IEnumerator ResetNormalClick()
    {
        yield return Wait.Seconds(NormalClickRestSeconds);
        if (normalClickEffect?.Owner.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        cb = null;
    }

    /// <summary>The building-level upgrade effect goes off <paramref name="sec"/> seconds after a press, whatever came since.</summary>
    private IEnumerator StopEffectShow(float sec)
    {
        yield return Wait.Seconds(sec);
        SetActive(clickUpdateBuildingEffect, false);
    }

    private static UiParticles? Particles(Transform? effect) => effect?.Owner.GetComponent<UiParticles>();

    private static void Burst(Transform? effect)
    {
        if (effect != null && effect.Owner.ActiveInHierarchy && Particles(effect) is { } particles)
        {
            particles.Play();
        }
    }

    /// <summary>Forgets the instance (a fresh game, in tests).</summary>
    internal static void Reset() => Instance = null;
}
