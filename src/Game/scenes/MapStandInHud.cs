using System.Numerics;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;
using Fernhollow.Framework;
using Fernhollow.State;

namespace Fernhollow.Scenes;

/// <summary>
/// A plain strip over the map while the real HUD is not part of the map scene: the map's name and its money, so the
/// running scene shows what the model holds. The text changes only when the money does.
/// </summary>
public sealed class MapStandInHud : Component
{
    private Text? money;
    private System.Numerics.BigInteger shown = -1;

    public static MapStandInHud Build(SceneObject canvas, MapType map)
    {
        var bar = Ui.CreateImage("StandInTopBar", canvas, new Vector2(1080f, 180f), new Vector2(0f, 870f), new Rgba(0f, 0f, 0f, 0.35f));
        bar.RaycastTarget = false;
        var name = Ui.CreateText("MapName", bar.SceneObject, Constant.MapName(map), 44f, new Vector2(1000f, 60f), new Vector2(0f, 45f));
        name.Color = Rgba.FromBytes(255, 246, 229);
        var hud = bar.SceneObject.AddComponent<MapStandInHud>();
        hud.money = Ui.CreateText("Money", bar.SceneObject, string.Empty, 64f, new Vector2(1000f, 80f), new Vector2(0f, -25f));
        hud.money.Color = Rgba.FromBytes(255, 196, 80);
        return hud;
    }

    protected override void Tick(float dt)
    {
        if (money == null || DataManager.Instance?.CurrentMapYield is not { } map)
        {
            return;
        }

        var value = map.TotalRevenue.BigValue;
        if (value != shown)
        {
            shown = value;
            money.Value = UtilManager.FormatCurrency(value);
        }
    }
}
