using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>The screen's objects, made once per map scene.</summary>
public sealed partial class UIManager
{
    /// <summary>
    /// The room the HUD needs on its canvas: the reference width for the bars' rows, and the height of the top
    /// bar's left column (down to 855) over the bottom bar's side cards (<see cref="BelowPanel.SideCardTop"/>) with a gap.
    /// </summary>
    public static readonly Vector2 HudMinimumSize = new(1080f, 855f + 40f + BelowPanel.SideCardTop);

    /// <summary>
    /// Builds the HUD and the shared dialogs under <paramref name="staticCanvas"/> (an object with a canvas), back to
    /// front: the world's tap catcher "ControllerFiled", the bottom and top bars, the dim "Mask", the retry dialog,
    /// the network tip, the loading overlay, the tutorial mask, the toasts and the exit notice. <paramref name="routes"/>
    /// says how each panel id opens (a row per id, in id order). World-anchored units go under "UnitGroup" on
    /// <paramref name="dynamicCanvas"/> (one is made when none is given). Returns the manager, added to the static
    /// canvas; <see cref="InitMgr"/> follows in the scene's start-up order.
    /// </summary>
    public static UIManager Build(SceneObject staticCanvas, IReadOnlyList<PanelRoute> routes, SceneObject? dynamicCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(routes);
        for (int i = 0; i < routes.Count; i++)
        {
            if ((int)routes[i].Id != i)
            {
                throw new ArgumentException("The panel routes must hold one row per id, in id order; row " + i + " is " + routes[i].Id + ".", nameof(routes));
            }
        }

        if (staticCanvas.GetComponent<Canvas>() is { } canvas)
        {
            // Bars stretch along the window's edges and keep a readable size in portrait and landscape windows.
            canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
            canvas.MinimumSize = HudMinimumSize;
        }

        var catcher = staticCanvas.FindChild("ControllerFiled");
        if (catcher == null)
        {
            catcher = Ui.CreateStretched("ControllerFiled", staticCanvas).SceneObject;
            catcher.AddComponent<Engine.UI.Image>().Color = Rgba.Clear;
        }

        catcher.SetAsFirstSibling();

        var below = BelowPanel.Build(staticCanvas);
        var top = TopPanel.Build(staticCanvas);

        var mask = Ui.CreateStretched("Mask", staticCanvas).SceneObject;
        var maskImage = mask.AddComponent<Engine.UI.Image>();
        maskImage.Color = UiLook.Mask with { A = 0f };
        mask.SetActive(false);

        var retry = RetryPanel.Build(staticCanvas);
        var netTip = NetTipPanel.Build(staticCanvas);
        var loading = LoadingPanel.Build(staticCanvas);

        // The tutorial: the spotlight (shown by the steps that ask for it), then the teach mask with the finger.
        var spot = Ui.CreateStretched("GuideMask", staticCanvas).SceneObject;
        var spotImage = spot.AddComponent<Engine.UI.Image>();
        spotImage.Color = UiLook.Mask;
        spotImage.Material = new UiMaterial(UiEffect.CircleCutout);
        spotImage.Enabled = false;
        spotImage.RaycastTarget = false;
        spot.AddComponent<GuidanceEventPenetrate>();
        var circle = spot.AddComponent<GuideMaskCircle>();

        var teach = Ui.CreateStretched("TeachMask", staticCanvas).SceneObject;
        var teachImage = teach.AddComponent<Engine.UI.Image>();
        teachImage.Color = Rgba.Clear;
        teachImage.RaycastTarget = false;
        var finger = BuildFinger(teach);
        finger.SetActive(false);
        teach.SetActive(false);

        var tip = NoAdvTip.Build(staticCanvas);
        var exit = ExitPanel.Build(staticCanvas);

        dynamicCanvas ??= SceneObject.Find("DynamicCanvas") ?? Ui.CreateCanvas("DynamicCanvas", staticCanvas.GetComponent<Canvas>()?.SortOrder - 1 ?? -1).SceneObject;
        var units = staticCanvas.FindChild("UnitGroup") ?? dynamicCanvas.FindChild("UnitGroup");
        var outside = dynamicCanvas.FindChild("OutSideGroup") ?? Ui.CreateRect("OutSideGroup", dynamicCanvas, new Vector2(10, 10), new Vector2(5000, 5000)).SceneObject;

        var mgr = staticCanvas.AddComponent<UIManager>();
        mgr.routes = [.. routes];
        TapEffects.Place(mgr, staticCanvas, below);
        mgr.panels = new UIRoot?[mgr.routes.Length];
        mgr.controllerFiled = catcher;
        mgr.belowPanel = below;
        mgr.topPanel = top;
        mgr.uiMask = mask;
        mgr.uiMaskImg = maskImage;
        mgr.retryPanel = retry;
        mgr.netTipPanel = netTip;
        mgr.loadingPanel = loading;
        mgr.teachMask = teach;
        mgr.guideFinger = finger;
        mgr.maskCircle = circle;
        mgr.Tip = tip;
        tip.openCard = mgr.OpenCardRect;
        mgr.exitPanel = exit;
        mgr.dynamicCanvas = dynamicCanvas;
        mgr.tipUnitGroup = units;
        mgr.outSideGroup = outside;
        mgr.RegisterPanel(Panel.TopPanel, top, null);
        mgr.RegisterPanel(Panel.BelowPanel, below, null);
        mgr.RegisterPanel(Panel.RetryPanel, retry, retry.SceneObject.Parent);
        mgr.RegisterPanel(Panel.LoadingPanel, loading, null);
        return mgr;
    }

    /// <summary>
    /// The finger: its point is the object's pivot, marked by a soft ring; the hand above it (an arrow pointing
    /// down, orange with a dark edge) is what bobs.
    /// </summary>
    private static SceneObject BuildFinger(SceneObject teach)
    {
        var finger = Ui.CreateRect("Finger", teach, new Vector2(10, 10), FingerParked).SceneObject;
        UiWidgets.Picture("Ring", finger, UiArt.Circle, new Vector2(84, 84), Vector2.Zero, UiLook.White with { A = 0.55f });
        var hand = Ui.CreateRect("Hand", finger, new Vector2(120, 120), new Vector2(0, 96)).SceneObject;
        UiWidgets.Picture("Edge", hand, UiArt.Arrow, new Vector2(120, 120), new Vector2(0, -4), UiLook.OrangeEdge).SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        UiWidgets.Picture("Arrow", hand, UiArt.Arrow, new Vector2(108, 108), Vector2.Zero, UiLook.Orange).SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        return finger;
    }
}
