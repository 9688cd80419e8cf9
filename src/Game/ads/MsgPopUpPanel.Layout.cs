using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Resources;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>The stack's objects and the tips' templates.</summary>
public sealed partial class MsgPopUpPanel
{
    public static readonly Vector2 OfferSize = new(380f, 130f);
    public static readonly Vector2 CountdownSize = new(280f, 100f);

    /// <summary>Where the stack starts: below the top bar's right-hand buttons.</summary>
    public const float StackTop = 700f;

    /// <summary>The template path under "UIUnit/" of a tip kind.</summary>
    public static string TemplateName(PopTipsType type) => type switch
    {
        PopTipsType.WorkerPowerDoubleAdv => nameof(BtnWorkerPowerDoubleAdv),
        PopTipsType.WorkerSpeedDoubleAdv => nameof(BtnWorkerSpeedDoubleAdv),
        PopTipsType.YieldDoubleAdv => nameof(BtnYieldDoubleAdv),
        _ => "ShowDoubleTime",
    };

    /// <summary>
    /// Builds the stack on the HUD's canvas right above the world's tap catcher (so its tips get their taps and the bars
    /// stay in front), its spawn point just outside the right edge, registers the tips' templates and the panel as id 4.
    /// </summary>
    public static MsgPopUpPanel Build(UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ui.SceneObject;
        var root = Ui.CreateStretched("MsgPopUpPanel", canvas).SceneObject;
        if (ui.controllerFiled is { } catcher)
        {
            root.SetSiblingIndex(catcher.SiblingIndex + 1);
        }

        var panel = root.AddComponent<MsgPopUpPanel>();
        var spawn = UiWidgets.Rect("SpawnPoint", root, Vector2.Zero, new Vector2(panel.offsetX * 0.5f, -StackTop), UiWidgets.TopRight);
        spawn.Pivot = UiWidgets.Middle;
        panel.spawnPoint = spawn.SceneObject;
        RegisterTemplates(ui.Runtime.Templates);
        ui.RegisterPanel(Panel.MsgPopUpPanel, panel, null);
        ui.msgPopUpPanel = panel;
        ui.popTips = panel.PopTips;
        ui.showBuildingDiscountTip = panel.ShowBuildingDiscountTip;
        return panel;
    }

    /// <summary>Puts two running countdowns and a power offer in the stack (the bench's picture of the panel).</summary>
    public void ShowSample()
    {
        SpawnTip(PopTipsType.YieldTip, 14.5f);
        SpawnTip(PopTipsType.PowerTip, 72.25f);
        SpawnTip(PopTipsType.WorkerPowerDoubleAdv, 0.5f);
    }

    private static void RegisterTemplates(Templates t)
    {
        Register(t, PopTipsType.WorkerPowerDoubleAdv, p => Offer<BtnWorkerPowerDoubleAdv>(p, UiArt.PowerDouble, UiLook.Orange, UiLook.OrangeEdge, bar: true));
        Register(t, PopTipsType.WorkerSpeedDoubleAdv, p => Offer<BtnWorkerSpeedDoubleAdv>(p, UiArt.SpeedDouble, UiLook.Teal, UiLook.TealEdge, bar: true));
        Register(t, PopTipsType.YieldDoubleAdv, p => Offer<BtnYieldDoubleAdv>(p, UiArt.YieldDouble, UiLook.Green, UiLook.GreenEdge, bar: false));
        Register(t, PopTipsType.PowerTip, Countdown);
    }

    private static void Register(Templates t, PopTipsType type, Func<SceneObject?, SceneObject> build)
    {
        string path = ResSvc.UIUnitFolder + TemplateName(type);
        if (!t.Contains(path))
        {
            t.Register(path, build);
        }
    }

    /// <summary>An offer: a coloured button with the boost's icon, its text and, for power and speed, a time bar.</summary>
    private static SceneObject Offer<T>(SceneObject? parent, Sprite icon, Rgba face, Rgba edge, bool bar)
        where T : BoostOfferTip, new()
    {
        var look = UiWidgets.Button(typeof(T).Name, parent!, OfferSize, Vector2.Zero, face, edge);
        var obj = look.SceneObject;
        var offer = obj.AddComponent<T>();
        offer.btn = look.Button;
        var content = look.Content;
        float half = OfferSize.X * 0.5f;
        UiWidgets.Picture("Disc", content, UiArt.Circle, new Vector2(96, 96), new Vector2(-half + 62, 4), UiLook.White);
        UiWidgets.Picture("Icon", content, icon, new Vector2(80, 80), new Vector2(-half + 62, 4));
        offer.txt = UiWidgets.Label("txt", content, string.Empty, UiLook.SmallSize, new Vector2(250, bar ? 96 : 116), new Vector2(50, bar ? 12 : 0), UiLook.White);
        offer.txt.Wrap = true;
        offer.txt.Outline = edge;
        if (bar)
        {
            Ui.CreateImage("BarBack", content, new Vector2(240, 14), new Vector2(50, -48), edge, UiArt.Round).RaycastTarget = false;
            var fill = Ui.CreateImage("imgFill", content, new Vector2(240, 14), new Vector2(50, -48), UiLook.Cream, UiArt.Round);
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 1f;
            offer.imgFill = fill;
        }

        var spin = UiWidgets.Picture("Spinner", content, UiArt.Spinner, new Vector2(70, 70), Vector2.Zero, UiLook.White).SceneObject;
        offer.tip = spin.AddComponent<NetLoading>();
        spin.SetActive(false);
        return obj;
    }

    /// <summary>A countdown: a cream card with the boost's icon and the time left.</summary>
    private static SceneObject Countdown(SceneObject? parent)
    {
        var rt = Ui.CreateRect("ShowDoubleTime", parent!, CountdownSize);
        var obj = rt.SceneObject;
        var countdown = obj.AddComponent<ShowTime>();
        var body = UiWidgets.Card("Card", obj, CountdownSize, Vector2.Zero).SceneObject;
        float half = CountdownSize.X * 0.5f;
        countdown.img = UiWidgets.Picture("Icon", body, UiArt.PowerDouble, new Vector2(80, 80), new Vector2(-half + 55, 0));
        countdown.txt = UiWidgets.Label("txt", body, string.Empty, UiLook.BodySize, new Vector2(180, 80), new Vector2(40, 0), UiLook.Ink);
        return obj;
    }
}
