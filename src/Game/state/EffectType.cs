/*
 * Numbers the kinds of effect explicitly, from 0 to 10.
 */
namespace Fernhollow.State;

public enum EffectType
{
    ClickGreenEffectBuyWorker = 0,
    UpdateBuildingImgPurpleEffect = 1,
    ClickYellowEffectWorkerCap = 2,
    ClickYellowEffectWorkerEmploySpeed = 3,
    UpdateBuildingEffect = 4,
    HeroEffect = 5,
    HeroWorkerBtnBgEffect = 6,
    NormalClickEffect = 7,
    WorkerHitEffect = 8,
    ClickUpdateBuildingEffect = 9,
    /// <summary>
    /// Not the default: an unassigned EffectType field holds 0, which is ClickGreenEffectBuyWorker.
    /// </summary>
    None = 10,
}
