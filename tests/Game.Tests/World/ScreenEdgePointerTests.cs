using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.World.Overlays;

namespace Fernhollow.Game.Tests.World;

/// <summary>The pointers at the screen edge towards a locked plot's sign: where they sit, when they show and go.</summary>
[Collection("Game")]
public sealed class ScreenEdgePointerTests
{
    private const float W = 540f;
    private const float H2 = 480f;

    // On the 540x960 window the pointer's rectangle (240x200 on the 1080-wide canvas) is 120x100 pixels: o = 60.
    private const float O = 60f;

    /// <summary>A game whose plot A is finished while plot B is still locked.</summary>
    private static WorldGame PlotAFinished() => new(prepare: game =>
    {
        foreach (var row in game.Map.BuildingCfg.buildingData)
        {
            if (row.type.StartsWith("InLand_A", StringComparison.Ordinal))
            {
                row.isBuild = true;
                row.isBuildComplete = true;
                row.buildPower = 0;
            }
        }
    });

    private static TipToInterComUnit Pointer(WorldGame game, string plot) =>
        (TipToInterComUnit)game.Content.UnitGroupMgr.tipToInterComUnitDic["TipToComUnit_" + plot];

    private static Transform Sign(string plot) => OverlayLooks.SignOf(plot)!;

    private static bool Shown(TipToInterComUnit pointer) => pointer.SceneObject.ActiveSelf;

    /// <summary>Where the pointer should stand for its sign as the camera sees it now.</summary>
    private static Vector2 Expected(WorldGame game, TipToInterComUnit pointer)
    {
        var p = game.ScreenOf(pointer.follow!.Position);
        return pointer.CalcPos(p.X, p.Y) + new Vector2(0f, pointer.offsetY);
    }

    [Theory]
    [InlineData(W + 900f, 2000f, W - O, H2 - O, 1)] // far right and above the screen: right edge, as high as it goes
    [InlineData(W / 2f, -300f, O, O, 0)] // below the screen at mid-width: left edge, as low as it goes
    [InlineData(W + 900f, H2 - 10f, W - O, H2 - 10f, 1)] // far right, just under mid-height: its own height
    [InlineData(W + 900f, H2, W - O, H2, 1)] // exactly mid-height is not above it
    [InlineData(-400f, 200f, O, 200f, 0)] // far left
    [InlineData(W / 2f, 2000f, O, H2 - O, 0)] // above the screen with an x on it: left edge
    [InlineData(W + O, 0f, W - O, O, 1)] // right where right pinning starts, on the bottom line
    [InlineData(W + (O / 2f), 300f, W + (O / 2f), 300f, -1)] // just beyond the right edge: its own point, not turned
    [InlineData(W - O, 300f, W - O, 300f, -1)] // where left pinning ends: likewise
    public void The_edge_position_pins_left_or_right_clamps_the_height_and_keeps_the_texts_reading_alike(
        float x, float y, float wantX, float wantY, int side)
    {
        using var game = new WorldGame();
        var pointer = Pointer(game, "B");
        Assert.Equal(O, pointer.offsetX);
        Assert.Equal(50f, pointer.offsetY);

        // Start from the other edge, so that a turn (or none) shows.
        pointer.LeftOrRight = side == 0 ? 1 : 0;
        int before = pointer.LeftOrRight;
        var q = pointer.CalcPos(x, y);

        Assert.Equal(new Vector2(wantX, wantY), q);
        Assert.Equal(side == -1 ? before : side, pointer.LeftOrRight);
        float turn = pointer.Transform.LocalEulerAngles.Z;
        float text = pointer.txtGroup!.Transform.LocalEulerAngles.Z;
        Assert.Equal(pointer.LeftOrRight == 1 ? 90f : -90f, Normalised(turn), 3);
        Assert.Equal(pointer.LeftOrRight == 1 ? 0f : 180f, Math.Abs(Normalised(text)), 3);

        // At both edges the texts end up turned the same way: never upside down.
        Assert.Equal(90f, Normalised(turn + text), 3);
    }

    [Fact]
    public void The_pointer_shows_once_its_plot_is_offered_and_goes_for_good_when_its_sign_is_seen()
    {
        using var game = PlotAFinished();
        var pointer = Pointer(game, "B");
        var sign = Sign("B");
        var start = game.Content.Cam.Focus;

        // Plot A finished: B's pointer is armed and stands at its edge, the sign being off screen.
        Assert.True(game.Content.UnitGroupMgr.IsOutOfScreen(game.ScreenOf(sign.Position)), "the sign is on screen at the start");
        Assert.True(pointer.showTime);
        Assert.True(Shown(pointer));
        Assert.Equal(Expected(game, pointer), pointer.Rect.Position);

        // The pointers of C and D are set up on their signs but not offered: hidden however the view moves.
        foreach (var plot in new[] { "C", "D" })
        {
            Assert.True(Pointer(game, plot).IsFollowing);
            Assert.False(Pointer(game, plot).showTime);
            Assert.False(Shown(Pointer(game, plot)));
        }

        // A glide that ends on the sign hides the pointer; looking away again does not bring it back, nor does
        // the next money announcement that offers the plot again.
        game.Content.Cam.CamMoveToGrid(sign);
        game.RunFor(0.6);
        Assert.False(Shown(pointer));
        Assert.False(pointer.IsFollowing);
        game.LookAt(start);
        Assert.True(game.Content.UnitGroupMgr.IsOutOfScreen(game.ScreenOf(sign.Position)));
        MapStart.AnnounceMoney(game.Map, 5);
        game.Frame();
        Assert.False(Shown(pointer));

        // The plot becomes affordable: the pointer starts over, hidden, and the offer after it shows it again.
        var price = game.Data.GetAreaBaseDataPrice(1001, 102, AreaBaseDataPrice.Unlock);
        MapStart.AnnounceMoney(game.Map, price + 1);
        game.Frame();
        Assert.True(pointer.IsFollowing);
        Assert.False(Shown(pointer));
        MapStart.AnnounceMoney(game.Map, price + 2);
        game.Frame();
        Assert.True(Shown(pointer));
        Assert.Equal(Expected(game, pointer), pointer.Rect.Position);

        // Opened: the pointer goes and no later offer or camera move brings it back.
        var bubble = (UnlockComUnit)game.Content.UnitGroupMgr.unlockComUnitDic["UnlockComUnitB"];
        bubble.UnlockArea();
        game.Frame();
        Assert.False(game.Map.mapSaveData.lockPlotB);
        Assert.False(Shown(pointer));
        Assert.False(pointer.IsFollowing);
        MapStart.AnnounceMoney(game.Map, 10);
        game.LookAt(start + new Vector3(-5f, 0f, 5f));
        Assert.False(Shown(pointer));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Before_the_plot_before_it_is_finished_no_pointer_shows_wherever_the_view_goes()
    {
        using var game = new WorldGame();
        var start = game.Content.Cam.Focus;
        foreach (var offset in new[] { Vector3.Zero, new Vector3(12f, 0f, -12f), new Vector3(-12f, 0f, 12f), new Vector3(20f, 0f, 20f) })
        {
            game.LookAt(start + offset);
            game.Frame();
            foreach (var plot in new[] { "B", "C", "D" })
            {
                Assert.False(Shown(Pointer(game, plot)), plot + " shows after a look at " + offset);
            }
        }
    }

    [Theory]
    [InlineData(Language.Simplified, 45f, 52f)]
    [InlineData(Language.Traditional, 45f, 52f)]
    [InlineData(Language.English, 36f, 44f)]
    public void The_texts_and_their_sizes_follow_the_language(Language language, float com, float inter)
    {
        using var game = PlotAFinished();
        var pointer = Pointer(game, "B");
        LanguageMgr.Instance.ChangeLanguageType(language);
        game.Frame();
        Assert.Equal(I18N.GetStr(3101) + "B", pointer.txtCom!.Value);
        Assert.Equal(I18N.GetStr(3100), pointer.txtInter!.Value);
        Assert.Equal(com, pointer.txtCom.FontSize);
        Assert.Equal(inter, pointer.txtInter.FontSize);

        // A value that is no language keeps the sizes.
        pointer.SetFont(Language.None);
        Assert.Equal(com, pointer.txtCom.FontSize);
    }

    private static float Normalised(float degrees)
    {
        float d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }
}
