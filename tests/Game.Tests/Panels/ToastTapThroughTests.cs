/*
 * Checks that toasts let taps through to the account page. The test shows one kind of toast,
 * raycasts at points on its card, clears the toasts and raycasts at the same points again; both
 * passes must find the same objects. It then shows a new toast and taps the page's close button
 * through the real input path.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The toasts only tell: whatever lies under one takes the tap as if the toast were not there.</summary>
[Collection("Game")]
public sealed class ToastTapThroughTests
{
    [Theory]
    [InlineData("ordinary")]
    [InlineData("staying")]
    [InlineData("middle")]
    [InlineData("a refused pasted link")]
    public void A_toast_over_the_account_page_takes_no_tap(string kind)
    {
        using var play = new PanelPlay();
        play.Tap(play.Mgr.topPanel!.btnAcc);
        play.Frame(30);
        var panel = play.Panel<AccountPanel>(Panel.AccountPanel);
        Assert.True(panel.IsOpen);
        var tip = play.Mgr.Tip!;
        var events = UiSystem.Of(play.Game.Host.Runtime).EventSystem;

        Show(play, panel, kind);
        play.Frame(20);
        var points = new List<Vector2>();
        foreach (var toast in tip.SceneObject.Children)
        {
            if (toast.ActiveSelf)
            {
                var card = toast.GetComponent<RectTransform>()!.ScreenRect;
                // Takes the centre and two points a tenth inside opposite corners. A 200 by 100
                // card at the origin gives (100, 50), (20, 10) and (180, 90).
                points.AddRange([card.Center, card.Min + (card.Size * 0.1f), card.Max - (card.Size * 0.1f)]);
            }
        }

        // Without this check a toast that did not appear would let the test pass with no points
        // tried.
        Assert.NotEmpty(points);
        var withToast = points.ConvertAll(p => events.Raycast(p).Object);
        Assert.DoesNotContain(withToast, o => Within(o, tip.SceneObject));

        // With the toasts gone the same things lie under those points.
        play.Mgr.CloseNoAdvTip();
        play.RunFor(4);
        Assert.Equal(0, tip.ShownCount);
        Assert.Equal(withToast, points.ConvertAll(p => events.Raycast(p).Object));

        // And the page's buttons answer under a new toast at once.
        Show(play, panel, kind);
        play.Frame(5);
        play.Tap(panel.btnCloseAcc);
        play.Frame(30);
        Assert.False(panel.IsOpen);
    }

    private static void Show(PanelPlay play, AccountPanel panel, string kind)
    {
        switch (kind)
        {
            case "ordinary":
                play.Mgr.PopNoAdvTip(85);
                break;
            case "staying":
                play.Mgr.PopNoAdvTip(106, 1);
                break;
            case "middle":
                play.Mgr.PopNoAdvTipInMiddle(105);
                break;
            default:
                Device.Clipboard = "not a link";
                play.Tap(panel.btnPasteLink);
                break;
        }
    }

    private static bool Within(SceneObject? obj, SceneObject root)
    {
        // Climbs from the hit object to the top, so a child of the toast counts as the toast. A
        // null object, where nothing was hit, gives false.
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
