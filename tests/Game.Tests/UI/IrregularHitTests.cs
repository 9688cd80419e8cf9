using System.Numerics;
using Fernhollow.Engine.UI;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.UI;

/// <summary>Round buttons take taps on their disc only; a tap on a corner of their square reaches what lies behind.</summary>
[Collection("Game")]
public sealed class IrregularHitTests
{
    [Theory]
    [InlineData(0f, 0f, true)] // the centre
    [InlineData(0.65f, -0.65f, true)] // along a diagonal, well inside the disc
    [InlineData(0.9f, 0f, true)] // near the rim, level with the centre
    [InlineData(0f, -0.9f, true)] // near the rim at the bottom, on the darker edge
    [InlineData(-0.92f, -0.92f, false)] // the bottom-left corner, over the card
    [InlineData(0.92f, 0.92f, false)] // the top-right corner, beyond the card
    public void A_panels_round_close_button_answers_on_its_disc_and_lets_its_corners_through(float fx, float fy, bool hits)
    {
        using var game = new HudGame();
        game.Mgr.OpenPanel(Panel.SettingPanel, true);
        game.Run(0.5);
        var panel = (SettingPanel)game.Mgr.GetPanel(Panel.SettingPanel)!;
        Assert.True(panel.ShownObject.ActiveSelf);
        var button = panel.btnClose.SceneObject;
        var rect = button.GetComponent<RectTransform>()!;
        var point = rect.LocalToScreenPoint(rect.Size * 0.5f * new Vector2(fx, fy));
        Assert.True(rect.ContainsScreenPoint(point));

        var hit = UiSystem.Of(game.Host.Runtime).EventSystem.Raycast(point);
        Assert.True(hit.IsValid);
        Assert.Equal(hits, Within(hit.Object, button));

        game.Host.Runtime.Input.PostPointerMove(point);
        game.Host.Runtime.Input.PostPointerDown(point);
        game.Step();
        game.Host.Runtime.Input.PostPointerUp(point);
        game.Run(0.6);
        Assert.Equal(!hits, panel.ShownObject.ActiveSelf);
    }

    private static bool Within(Fernhollow.Engine.SceneObject? obj, Fernhollow.Engine.SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}
