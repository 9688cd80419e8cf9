using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// Places the HUD's six tap effects: sparkles on the hire, capacity and hiring-rate buttons, the world-tap ring on
/// the canvas, and the upgrade bursts over the middle of the screen. Each is a burst of round sprites that fades
/// within half a second; the effect manager plays them.
/// </summary>
public static class TapEffects
{
    private static readonly Rgba Purple = Rgba.FromBytes(0xB0, 0x7C, 0xF0);
    private static readonly Rgba Yellow = Rgba.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Rgba Gold = Rgba.FromBytes(0xFF, 0xC8, 0x2E);

    /// <summary>Makes the effects on <paramref name="canvas"/> and the bottom bar's buttons, and hands them to <paramref name="mgr"/>.</summary>
    public static void Place(UIManager mgr, SceneObject canvas, BelowPanel below)
    {
        ArgumentNullException.ThrowIfNull(mgr);
        mgr.clickGreenEffectBuyWorker = Make("ClickGreenEffectBuyWorker", below.btnEmploy.SceneObject, Vector2.Zero, Rgba.FromBytes(0x7D, 0xF0, 0xA6), 18, 0.5f);
        mgr.clickYellowEffectWorkerCap = Make("ClickYellowEffectWorkerCap", below.BtnWorkerCapacity.SceneObject, Vector2.Zero, Yellow, 14, 0.45f);
        mgr.clickYellowEffectWorkerEmploySpeed = Make("ClickYellowEffectWorkerEmploySpeed", below.BtnEmploySpeed.SceneObject, Vector2.Zero, Yellow, 14, 0.45f);
        mgr.updateBuildingImgPurpleEffect = Make("UpdateBuildingImgPurpleEffect", canvas, new Vector2(0, 200), Purple, 24, 0.6f);
        mgr.clickUpdateBuildingEffect = Make("ClickUpdateBuildingEffect", canvas, new Vector2(0, 200), Gold, 20, 0.5f);

        // The world tap: a small quick ring that is gone before the effect returns to rest.
        var tap = Make("NormalClickEffect", canvas, Vector2.Zero, UiLook.White, 14, ParticleEffectManager.NormalClickRestSeconds - 0.02f);
        if (tap.Owner.GetComponent<UiParticles>() is { } ring)
        {
            ring.MinSpeed = 300f;
            ring.MaxSpeed = 340f;
            ring.Gravity = Vector2.Zero;
            ring.StartSize = 48f;
            ring.EndSize = 14f;
            ring.Fade = false;
        }

        mgr.normalClickEffect = tap;
    }

    private static Transform Make(string name, SceneObject parent, Vector2 position, Rgba color, int count, float life)
    {
        var rect = Ui.CreateRect(name, parent, new Vector2(10, 10), position);
        var particles = rect.SceneObject.AddComponent<UiParticles>();
        particles.Sprite = UiArt.Circle;
        particles.Color = color;
        particles.BurstCount = count;
        particles.Lifetime = life;
        particles.MinSpeed = 220f;
        particles.MaxSpeed = 520f;
        particles.Gravity = new Vector2(0f, -700f);
        particles.StartSize = 30f;
        particles.EndSize = 8f;
        return rect.SceneObject.Transform;
    }
}
