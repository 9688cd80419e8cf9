using System.Numerics;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The wheel's card: the title ribbon, the disc with its six slots under the pointer, the spin button below.</summary>
public sealed partial class LuckyDrawPanel
{
    public static readonly Vector2 CardSize = new(940f, 1250f);

    /// <summary>How far from the disc's centre the slots sit.</summary>
    public const float SlotRadius = 250f;

    public const float DiscSize = 760f;

    /// <summary>Builds the panel, hidden, in its wrapper under the static canvas, and registers it as panel 6.</summary>
    public static LuckyDrawPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("LuckyDrawPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<LuckyDrawPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        float top = CardSize.Y * 0.5f;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(600, 130), new Vector2(0, top - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(580, 110), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;

        // The disc turns inside its holder; the pointer stands on the holder, over the disc's top.
        var round = UiWidgets.Rect("imgRound", body, new Vector2(DiscSize, DiscSize), new Vector2(0, 90));
        panel.imgRound = round.SceneObject;
        var disc = UiWidgets.Picture("panel", panel.imgRound, UiArt.WheelDisc, new Vector2(DiscSize, DiscSize), Vector2.Zero);
        disc.RaycastTarget = false;
        panel.panel = disc.SceneObject;
        foreach (var (id, name) in Slots)
        {
            var slot = Slot(panel.panel, name, id - 6);
            switch (id)
            {
                case 7: panel.item_Coin = slot; break;
                case 8: panel.item_DiamondLess = slot; break;
                case 9: panel.item_DiamondMore = slot; break;
                case 10: panel.item_YieldLess = slot; break;
                case 11: panel.item_YieldMore = slot; break;
                default: panel.item_Ticket = slot; break;
            }
        }

        var pointer = UiWidgets.Picture("imgPoint", panel.imgRound, UiArt.WheelPointer, new Vector2(96, 144), new Vector2(0, (DiscSize * 0.5f) + 20f));
        pointer.RaycastTarget = false;
        panel.imgPoint = pointer.SceneObject;

        // The spin button: the ad mark and today's count, or the cooldown's counter in their place.
        var holder = UiWidgets.Rect("btnHolder", body, new Vector2(460, 160), new Vector2(0, -(top - 130f)));
        panel.btnHolder = holder.SceneObject;
        panel.pulse = new ButtonPulse(holder.Transform);
        panel.lookLuckyDraw = UiWidgets.Button("btnLuckyDraw", panel.btnHolder, new Vector2(460, 160), Vector2.Zero, UiLook.Orange, UiLook.OrangeEdge);
        panel.btnLuckyDraw = panel.lookLuckyDraw.Button;
        var content = panel.lookLuckyDraw.Content;
        panel.imgAdv = UiWidgets.Picture("imgAdv", content, UiArt.Arrow, new Vector2(64, 64), new Vector2(-110, 0));
        panel.imgAdv.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        panel.txtBtn = UiWidgets.Label("txtBtn", content, "0/0", UiLook.TitleSize, new Vector2(260, 120), new Vector2(40, 0), UiLook.White);
        panel.txtBtn.Outline = UiLook.OrangeEdge;
        panel.netLoadingTip = PanelSpinner.Add(content);

        // Not one of the face's labels: the spinner's hiding and showing of those leaves it alone.
        panel.txtCounter = UiWidgets.Label("txtCounter", panel.lookLuckyDraw.SceneObject, string.Empty, UiLook.TitleSize + 12, new Vector2(300, 130), new Vector2(0, 4), UiLook.White);
        panel.txtCounter.Outline = UiLook.GreyEdge;
        panel.txtCounter.SceneObject.SetActive(false);
        site.Ui.RegisterPanel(Panel.LuckyDrawPanel, panel, wrapper);
        return panel;
    }

    public static void Install(LuckyDrawPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
    }

    /// <summary>
    /// Opens the wheel on sample prizes with 2 of 6 spins used and turns it toward the income prize (mid-spin); state
    /// "idle" leaves it at rest, "cooldown" shows the counter after a prize, "spent" the grey button of a used-up day.
    /// </summary>
    public static void Sample(LuckyDrawPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (DataManager.Instance is { } model && model.itemsLst.Count < Slots.Length)
        {
            model.itemsLst = [.. SampleItems()];
        }

        DataManager.MaxLotteryCount = 6;
        DataManager.TodayLotteryCount = state == "spent" ? 6 : 2;
        site.Ui.GetBtnCD = state == "cooldown";
        site.Ui.OpenPanel(Panel.LuckyDrawPanel, panel.isFirstTimeToOpen, DataManager.Instance?.itemsLst);
        if (state == "cooldown" && !panel.IsCoolingDown)
        {
            site.Ui.GetBtnCD = true;
            panel.Inter(DataManager.Instance?.itemsLst);
        }

        if (state is null or "spin")
        {
            panel.lookLuckyDraw.SetUsable(false);
            panel.Answered(new RspLuckyDraw { itemId = 10 });
        }
    }

    private static IEnumerable<LuckyDrawItem> SampleItems()
    {
        yield return new LuckyDrawItem { itemID = 7, number = 60, icon = null };
        yield return new LuckyDrawItem { itemID = 8, number = 3 };
        yield return new LuckyDrawItem { itemID = 9, number = 15 };
        yield return new LuckyDrawItem { itemID = 10, number = 30 };
        yield return new LuckyDrawItem { itemID = 11, number = 120 };
        yield return new LuckyDrawItem { itemID = 12, number = 10 };
    }

    /// <summary>A slot at place <paramref name="place"/>: 60° further clockwise per place from the top, turned with its wedge.</summary>
    private static SceneObject Slot(SceneObject disc, string name, int place)
    {
        float degrees = -60f * (place - 1);
        float rad = degrees * MathF.PI / 180f;
        var at = new Vector2(-SlotRadius * MathF.Sin(rad), SlotRadius * MathF.Cos(rad));
        var slot = UiWidgets.Rect(name, disc, new Vector2(220, 240), at).SceneObject;
        slot.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        var (sprite, tint) = place switch
        {
            1 => (UiArt.Coin, (Rgba?)null),
            2 or 3 => (UiArt.Diamond, null),
            4 or 5 => (UiArt.Clock, UiLook.Ink),
            _ => (UiArt.Ticket, null),
        };
        var picture = UiWidgets.Picture("imgReward", slot, sprite, new Vector2(120, 120), new Vector2(0, 40), tint);
        picture.RaycastTarget = false;
        var text = UiWidgets.Label("txtNum", slot, string.Empty, UiLook.SmallSize + 2, new Vector2(220, 90), new Vector2(0, -62), UiLook.White);
        text.Outline = UiLook.Ink;
        text.Wrap = true;
        return slot;
    }
}
