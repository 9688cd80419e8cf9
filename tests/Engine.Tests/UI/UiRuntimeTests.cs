/*
 * Tests the parts of the UI that live on the runtime: canvas lookup and the render pass, the test
 * driver on a headless host, particles, and sprite animation. Most tests take a UiFixture and
 * advance it by frames; the driver test builds its own HeadlessHost to show that taps also move
 * that host's clock. Particles and animations change as frames are stepped, so the checks depend
 * on the order of steps, pauses and resumes.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class UiRuntimeTests
{
    [Fact]
    public void TheUiRegistersOneRenderPassAndFindsCanvasesByName()
    {
        using var f = new UiFixture();
        var hud = Ui.CreateCanvas("DynamicCanvas", sortOrder: 5);
        var ui = UiSystem.Of(f.Runtime);
        Assert.Same(f.Canvas, ui.FindCanvas("StaticCanvas"));
        Assert.Same(hud, ui.FindCanvas("DynamicCanvas"));
        Assert.Equal([f.Canvas, hud], ui.Canvases);
        // Two canvases exist by now, yet one pass of order 100 serves both.
        Assert.Single(f.Runtime.RenderPasses, p => p is UiRenderPass { Order: 100 });
        hud.SceneObject.SetActive(false);
        // Lookup by name passes over a canvas whose object is inactive.
        Assert.Null(ui.FindCanvas("DynamicCanvas"));
    }

    [Fact]
    public void TheDriverTapsThroughTheHeadlessHostAndItsClock()
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        var canvas = Ui.CreateCanvas("StaticCanvas");
        var panel = Ui.CreateImage("Panel", canvas.SceneObject, new Vector2(600, 600));
        var probe = Ui.CreateImage("BtnOk", panel.SceneObject, new Vector2(200, 100)).SceneObject.AddComponent<EventProbe>();
        var start = host.Clock.UtcNow;
        // The callback makes the driver advance frames through the host instead of stepping the
        // runtime itself, which is what moves the host's clock during the tap.
        var driver = new UiTestDriver(host.Runtime, dt => host.Step(1, dt));
        driver.Tap(driver.Get("BtnOk"));
        Assert.Equal("down,up,click", probe.Presses);
        Assert.True(host.Clock.UtcNow > start);
        Assert.Null(driver.Find("Nothing"));
    }

    [Fact]
    public void ParticlesBurstFallFadeAndDie()
    {
        using var f = new UiFixture();
        var p = Ui.CreateRect("Fx", f.Canvas.SceneObject, new Vector2(10, 10)).SceneObject.AddComponent<UiParticles>();
        p.Lifetime = 0.5f;
        p.BurstCount = 12;
        p.Gravity = new Vector2(0, -1000);
        f.Step();
        p.Play();
        Assert.Equal(12, p.Live.Count);
        f.Step(10);
        // Y is smaller than the vector's length unless the velocity is zero or points straight up.
        Assert.All(p.Live, q => Assert.True(q.Color.A < 1f && q.Velocity.Y < q.Velocity.Length()));
        // While paused, particles neither age nor die, so all 12 outlast 30 frames. Playing with
        // burst: false resumes them without adding 12 more, and their remaining lifetime then runs
        // out.
        p.Pause();
        f.Step(30);
        Assert.Equal(12, p.Live.Count);
        p.Play(burst: false);
        f.Step(30);
        Assert.Empty(p.Live);
    }

    [Fact]
    public void SpriteAnimationStepsFramesAndHoldsWhileTheGameIsPaused()
    {
        using var f = new UiFixture();
        var texture = TextureAsset.Generated("sheet", 40, 10, () => default);
        var sheet = new SpriteSheet(texture, 4, 1);
        var image = f.Box("Anim", new Vector2(10, 10));
        var anim = image.SceneObject.AddComponent<SpriteAnimation>();
        anim.Sheet = sheet;
        anim.FramesPerSecond = 10;
        // At 10 frames per second a picture lasts 0.1 s. The opening 0.01 s keeps the later times
        // off the exact boundaries: 0.21 s shows picture 2, the paused 0.1 s does not count, and
        // 0.41 s gives picture 4, which wraps to 0 on a sheet of four.
        f.Runtime.Step(0.01f);
        Assert.Same(sheet[0], image.Sprite);
        f.Runtime.Step(0.1f);
        f.Runtime.Step(0.1f);
        Assert.Same(sheet[2], image.Sprite);
        f.Runtime.GamePaused = true;
        f.Runtime.Step(0.1f);
        Assert.Same(sheet[2], image.Sprite);
        f.Runtime.GamePaused = false;
        f.Runtime.Step(0.1f);
        f.Runtime.Step(0.1f);
        Assert.Same(sheet[0], image.Sprite); // looped
    }
}
