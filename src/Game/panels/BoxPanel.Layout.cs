using System.Numerics;
using Fernhollow.Engine.UI;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The box's card: the title ribbon, the box on a glow, and below it the time left or the open button.</summary>
public sealed partial class BoxPanel
{
    public static readonly Vector2 CardSize = new(820f, 1000f);

    /// <summary>Builds the panel, hidden, in its wrapper under the static canvas, and registers it as panel 5.</summary>
    public static BoxPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("BoxPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<BoxPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        float top = CardSize.Y * 0.5f;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(560, 130), new Vector2(0, top - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(540, 110), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;

        var glow = UiWidgets.Picture("Glow", body, UiArt.Circle, new Vector2(480, 480), new Vector2(0, 90), UiLook.CreamDark);
        glow.RaycastTarget = false;
        var box = UiWidgets.Picture("imgBox", body, UiArt.BoxLarge, new Vector2(360, 360), new Vector2(0, 90));
        box.RaycastTarget = false;
        panel.imgBox = box.SceneObject;

        // The time left: a clock on a dark pill.
        var time = Ui.CreateImage("ImgTime", body, new Vector2(460, 120), new Vector2(0, -(top - 150f)), UiLook.Ink, UiArt.Round);
        time.Type = ImageType.Sliced;
        time.RaycastTarget = false;
        panel.ImgTime = time.SceneObject;
        UiWidgets.Picture("Clock", panel.ImgTime, UiArt.Clock, new Vector2(70, 70), new Vector2(-160, 0), UiLook.White).RaycastTarget = false;
        panel.txtTime = UiWidgets.Label("txtTime", panel.ImgTime, ReadyTime, UiLook.TitleSize, new Vector2(320, 110), new Vector2(40, 0), UiLook.White);

        // The open button: the ad mark and its caption.
        var holder = UiWidgets.Rect("btnHolder", body, new Vector2(440, 150), new Vector2(0, -(top - 150f)));
        panel.btnHolder = holder.SceneObject;
        panel.pulse = new ButtonPulse(holder.Transform);
        panel.lookOpen = UiWidgets.Button("btnOpen", panel.btnHolder, new Vector2(440, 150), Vector2.Zero, UiLook.Green, UiLook.GreenEdge);
        panel.btnOpen = panel.lookOpen.Button;
        UiWidgets.Picture("imgAdv", panel.lookOpen.Content, UiArt.Arrow, new Vector2(60, 60), new Vector2(-130, 0)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        panel.txtBtnCon = UiWidgets.Label("txtBtnCon", panel.lookOpen.Content, string.Empty, UiLook.TitleSize - 4, new Vector2(300, 120), new Vector2(30, 0), UiLook.White);
        panel.netLoadingTip = PanelSpinner.Add(panel.lookOpen.Content);
        site.Ui.RegisterPanel(Panel.BoxPanel, panel, wrapper);
        return panel;
    }

    /// <summary>The top bar's countdown writes into the panel's time and tells it when the box is ready.</summary>
    public static void Install(BoxPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
        if (site.Ui.topPanel is { } top)
        {
            top.showBoxTime = text => panel.txtTime.Value = text;
            top.boxReady = () => panel.UpdateBtnState(false);
        }
    }

    /// <summary>Opens the box counting down from 1 h 2 min 5 s; state "ready" opens it with the cooldown over.</summary>
    public static void Sample(BoxPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.Ui.topPanel?.SetCounter(state == "ready" ? 0 : 3_725_000);
        site.Ui.OpenPanel(Panel.BoxPanel, panel.isFirstToOpen);
    }
}
