using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;

namespace Fernhollow.UI;

/// <summary>The bottom bar's widget tree, built once per scene.</summary>
public sealed partial class BelowPanel
{
    /// <summary>Where the capacity and rate buttons rest once risen (their start is this minus the rise).</summary>
    private const float SideButtonY = 128f;
    private const float RoundButtonY = 360f;

    /// <summary>How far the worker button and the other two round buttons rise into view.</summary>
    private const float WorkerRise = 390f;
    private const float ButtonRise = 420f;

    /// <summary>How long a button takes to rise.</summary>
    private const float RiseSeconds = 0.3f;

    // The round buttons' captions: the two on the left stand 180 apart, so their pills keep a gap between them.
    private const float RoundCaptionWidth = 160f;

    /// <summary>How high the side cards (capacity, hiring speed) reach above the bar's bottom edge once risen.</summary>
    public const float SideCardTop = 6f + 286f;

    // The round buttons stand above the bar in a portrait window. In a wide window that would leave them over the
    // middle of the map, so there they move onto the bar itself, beside the hire button, when it has the room.

    /// <summary>Where the round buttons rest in a wide window: their bottom edge above the bar's, and their x from the middle.</summary>
    private const float WideRoundButtonY = 80f;
    private const float WideNearX = 325f;
    private const float WideFarX = 505f;

    /// <summary>The half width of the bar from which the round buttons fit on it between the hire button and the side cards.</summary>
    private const float WideHalfWidth = 930f;

    /// <summary>Builds the bar under the static canvas, below the screen (it slides in on <see cref="Init"/>).</summary>
    public static BelowPanel Build(SceneObject canvas)
    {
        var bar = UiWidgets.Rect("BelowPanel", canvas, new Vector2(1080, 560), new Vector2(0, -SlideDistance), UiWidgets.Bottom);
        UiWidgets.StretchWidth(bar, 0f);
        var root = bar.SceneObject;
        var below = root.AddComponent<BelowPanel>();
        float rise = State.Constant.GuideBtnMoveYDis;

        // The strip the buttons stand on (its lower corners sit below the screen edge).
        var strip = UiWidgets.Card("Strip", root, new Vector2(1100, 270), new Vector2(0, -30), UiWidgets.Bottom);
        UiWidgets.StretchWidth(strip.SceneObject.Parent!.GetComponent<RectTransform>()!, 0f);
        strip.SceneObject.Parent!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(20, 270);
        strip.RectTransform.Stretch();
        strip.SceneObject.Parent!.FindChild("Shadow")!.GetComponent<RectTransform>()!.Stretch(-24, -34, -24, -14);
        WorldSystem.Of(root.Runtime).RenderPass.HiddenBottomRows = strip.HiddenBottomRows;

        // Capacity and rate cards rise from below in a first game.
        below.bg1 = UiWidgets.Card("bg1", root, new Vector2(300, 286), new Vector2(155, 6 - rise), UiWidgets.BottomLeft, UiLook.CreamDark).SceneObject.Parent!.GetComponent<RectTransform>()!;
        below.bg2 = UiWidgets.Card("bg2", root, new Vector2(300, 286), new Vector2(-155, 6 - rise), UiWidgets.BottomRight, UiLook.CreamDark).SceneObject.Parent!.GetComponent<RectTransform>()!;
        below.bg1.Pivot = UiWidgets.Bottom;
        below.bg2.Pivot = UiWidgets.Bottom;
        below.txtWorkerCap = UiWidgets.Label("txtWorkerCap", below.bg1.SceneObject, string.Empty, UiLook.SmallSize, new Vector2(280, 50), new Vector2(0, 112), UiLook.Ink);
        below.txtWorkerEmploySpeed = UiWidgets.Label("txtWorkerEmploySpeed", below.bg2.SceneObject, string.Empty, UiLook.SmallSize, new Vector2(280, 50), new Vector2(0, 112), UiLook.Ink);
        below.txtWorkerCap.SceneObject.SetActive(false);
        below.txtWorkerEmploySpeed.SceneObject.SetActive(false);

        below.capacityLook = UiWidgets.Button("BtnWorkerCapacity", root, new Vector2(270, 190), new Vector2(155, SideButtonY - 95 - rise), UiLook.Green, UiLook.GreenEdge, UiWidgets.BottomLeft);
        below.BtnWorkerCapacity = below.capacityLook.Button;
        below.BtnWorkerCapacity.RectTransform.Pivot = UiWidgets.Bottom;
        var cap = below.capacityLook.Content;
        UiWidgets.Picture("Icon", cap, UiArt.People, new Vector2(58, 58), new Vector2(-80, 36));
        below.txtWorkerAmount = UiWidgets.Label("txtWorkerAmount", cap, "0", UiLook.BodySize, new Vector2(100, 60), new Vector2(-2, 36), UiLook.White, TextAnchor.MiddleRight);
        below.txtCapacityNum = UiWidgets.Label("txtCapacityNum", cap, "/0", UiLook.BodySize, new Vector2(110, 60), new Vector2(104, 36), UiLook.White, TextAnchor.MiddleLeft);
        below.txtCapacityExpense = UiWidgets.Label("txtCapacityExpense", cap, string.Empty, UiLook.BodySize, new Vector2(250, 60), new Vector2(0, -36), UiLook.White);

        below.speedLook = UiWidgets.Button("BtnEmploySpeed", root, new Vector2(270, 190), new Vector2(-155, SideButtonY - 95 - rise), UiLook.Green, UiLook.GreenEdge, UiWidgets.BottomRight);
        below.BtnEmploySpeed = below.speedLook.Button;
        below.BtnEmploySpeed.RectTransform.Pivot = UiWidgets.Bottom;
        var speed = below.speedLook.Content;
        UiWidgets.Picture("Icon", speed, UiArt.Clock, new Vector2(46, 46), new Vector2(-104, 36));
        below.txtEmploySpeedNum = UiWidgets.Label("txtEmploySpeedNum", speed, string.Empty, UiLook.SmallSize, new Vector2(200, 60), new Vector2(22, 36), UiLook.White);
        below.txtEmploySpeedExpense = UiWidgets.Label("txtEmploySpeedExpense", speed, string.Empty, UiLook.BodySize, new Vector2(250, 60), new Vector2(0, -36), UiLook.White);

        // The hire button: the main action, orange, with its price and the cooldown bar.
        below.employLook = UiWidgets.Button("btnEmploy", root, new Vector2(430, 210), new Vector2(0, 22), UiLook.Orange, UiLook.OrangeEdge, UiWidgets.Bottom);
        below.btnEmploy = below.employLook.Button;
        var hire = below.employLook.Content;
        below.txtEmploy = UiWidgets.Label("txtEmploy", hire, string.Empty, UiLook.BodySize + 6, new Vector2(400, 70), new Vector2(0, 50), UiLook.White);
        UiWidgets.CoinIcon("Coin", hire, 52, new Vector2(-110, -16));
        below.txtEmployExpense = UiWidgets.Label("txtEmployExpense", hire, "$0", UiLook.BodySize, new Vector2(300, 64), new Vector2(40, -16), UiLook.White);
        var track = Ui.CreateImage("FillTrack", hire, new Vector2(340, 20), new Vector2(0, -70), new Rgba(0f, 0f, 0f, 0.22f), UiArt.Round);
        track.Type = ImageType.Sliced;
        track.PixelsPerUnitMultiplier = 3.2f;
        track.RaycastTarget = false;
        below.imgFill = Ui.CreateImage("imgFill", track.SceneObject, new Vector2(340, 20), Vector2.Zero, Rgba.White, UiArt.Round);
        below.imgFill.Type = ImageType.Filled;
        below.imgFill.RaycastTarget = false;

        // Round buttons above the bar: worker upgrades, upgrade list, maps. They rise into view later.
        below.btnUpdateWorker = RoundButton(root, "btnUpdateWorker", UiArt.Hat, new Vector2(-425, RoundButtonY - WorkerRise), UiWidgets.Bottom, out below.txtWorker, out below.imgTipsForWorker);
        below.btnUpdateBuilding = RoundButton(root, "btnUpdateBuilding", UiArt.Arrow, new Vector2(-245, RoundButtonY - ButtonRise), UiWidgets.Bottom, out below.txtUpgrade, out below.imgTipsForBuliding);
        below.btnUnlockToNextLevel = RoundButton(root, "btnUnlockToNextLevel", UiArt.Pin, new Vector2(420, RoundButtonY - ButtonRise), UiWidgets.Bottom, out below.txtMap, out below.imgTipsForMap);
        // Everything that rises later stays hidden until it does.
        below.bg1.SceneObject.SetActive(false);
        below.bg2.SceneObject.SetActive(false);
        below.BtnWorkerCapacity.SceneObject.SetActive(false);
        below.BtnEmploySpeed.SceneObject.SetActive(false);
        below.btnUnlockToNextLevel.SceneObject.SetActive(false);
        below.btnUpdateWorker.SceneObject.SetActive(false);
        below.btnUpdateBuilding.SceneObject.SetActive(false);
        return below;
    }

    /// <summary>
    /// Puts the round buttons above the bar (portrait) or onto it (a wide window with room): a button shown has
    /// risen to its place, a hidden one waits the height of its rise below it. Runs when the layout changes.
    /// </summary>
    private void PlaceRoundButtons(bool onBar)
    {
        onBarLayout = onBar;
        float rest = onBar ? WideRoundButtonY : RoundButtonY;
        Place(btnUpdateWorker, onBar ? -WideFarX : -425f, WorkerRise);
        Place(btnUpdateBuilding, onBar ? -WideNearX : -245f, ButtonRise);
        Place(btnUnlockToNextLevel, onBar ? WideNearX : 420f, ButtonRise);

        void Place(Button button, float x, float rise)
        {
            var rt = button.RectTransform;
            Engine.Tweens.Tweening.Kill(rt);
            rt.AnchoredPosition = new Vector2(x, button.SceneObject.ActiveSelf ? rest : rest - rise);
        }
    }

    /// <summary>Checks the bar's width against the wide layout's threshold (each frame; nothing changes while it holds).</summary>
    private void KeepRoundButtonsPlaced()
    {
        bool wide = GetComponent<RectTransform>() is { } rt && rt.Rect.Width * 0.5f >= WideHalfWidth && Runtime.Screen.Width > Runtime.Screen.Height;
        if (wide != onBarLayout)
        {
            PlaceRoundButtons(wide);
        }
    }

    private static Button RoundButton(SceneObject parent, string name, Sprite icon, Vector2 pos, Vector2 anchor, out Text caption, out Engine.UI.Image dot)
    {
        var look = UiWidgets.Button(name, parent, new Vector2(136, 136), pos, UiLook.Teal, UiLook.TealEdge, anchor, round: true);
        look.Button.RectTransform.Pivot = UiWidgets.Bottom;
        UiWidgets.Picture("Icon", look.Content, icon, new Vector2(84, 84), new Vector2(0, 4));
        caption = UiWidgets.Caption("Caption", look.SceneObject, new Vector2(0, -92), RoundCaptionWidth);
        dot = UiWidgets.RedDot("RedDot", look.SceneObject, new Vector2(50, 50));
        return look.Button;
    }
}
