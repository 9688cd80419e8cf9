using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.State;

namespace Fernhollow.World.Overlays;

/// <summary>
/// The construction tip over a house being built: the power so far over the power needed, on a dark pill with a
/// thin orange bar under it. It follows the house's anchor whenever the camera moves and hides when the house is
/// complete.
/// </summary>
public sealed class TipBuildPrg : LogicUnit, IBuildTip
{
    public static readonly Vector2 Size = new(250f, 92f);

    public Text? txt;
    public Image? fill;
    public string total = string.Empty;
    public Building? house;

    public bool IsActive => SceneObject.ActiveSelf && !SceneObject.IsDestroyed;

    /// <summary>A tip under <paramref name="group"/>: dark outline, pill, text and bar.</summary>
    public static TipBuildPrg Create(SceneObject group)
    {
        var root = Ui.CreateRect("TipBuildPrg", group, Size);
        var tip = root.SceneObject.AddComponent<TipBuildPrg>();
        var text = Ui.CreateText("Txt", root.SceneObject, string.Empty, 36f, new Vector2(Size.X, 48f), new Vector2(0f, 14f));
        text.Color = Rgba.White;
        text.Outline = OverlayArt.Ink;
        text.OutlineWidth = 3f;
        tip.txt = text;
        var edge = Ui.CreateImage("Edge", root.SceneObject, Size + new Vector2(8f, 8f), Vector2.Zero, OverlayArt.Ink, OverlayArt.Round);
        edge.Type = ImageType.Sliced;
        edge.PixelsPerUnitMultiplier = 2f;
        var pill = Ui.CreateImage("Pill", root.SceneObject, Size, Vector2.Zero, OverlayArt.Pill, OverlayArt.Round);
        pill.Type = ImageType.Sliced;
        pill.PixelsPerUnitMultiplier = 2f;
        var back = Ui.CreateImage("BarBack", root.SceneObject, new Vector2(Size.X - 36f, 18f), new Vector2(0f, -26f), OverlayArt.BarBack);
        tip.fill = Ui.CreateImage("Bar", root.SceneObject, new Vector2(Size.X - 36f, 18f), new Vector2(0f, -26f), OverlayArt.Build);
        tip.fill.Type = ImageType.Filled;
        tip.fill.FillMethod = FillMethod.Horizontal;
        tip.fill.FillAmount = 0f;
        foreach (var g in new Graphic[] { edge, pill, back, tip.fill })
        {
            g.RaycastTarget = false;
        }

        // The text is drawn last, over the pill.
        text.SceneObject.SetAsLastSibling();
        return tip;
    }

    public void Init(string nowPower, string totalPower, string buildingName)
    {
        total = totalPower;
        FindFollowBuilding(buildingName);
        SetText(nowPower);
        InitLogicUnit();
        KeepPos();
    }

    public void SetText(string times)
    {
        if (txt != null)
        {
            txt.Value = times + "/" + total;
        }

        if (fill != null && house != null && house.totalPower > 0)
        {
            float done = house.totalPower >= 1000
                ? (float)((double)house.addUpPower / (double)house.totalPower)
                : house.addUpPowerF / (float)house.totalPower;
            fill.FillAmount = Math.Clamp(done, 0f, 1f);
        }
    }

    /// <summary>Follows the anchor of the named house (plots A to D); other names follow nothing.</summary>
    public void FindFollowBuilding(string name)
    {
        var t = Constant.ParseBuildingType(name);
        house = BuildManager.Instance?.GetBuilding(t);
        if (house?.uiPoint != null)
        {
            follow = house.uiPoint;
        }
    }

    /// <summary>Hides the tip; it stays in the group.</summary>
    public void UnInit() => SceneObject.SetActive(false);
}
