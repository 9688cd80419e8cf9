using Fernhollow.Engine;

namespace Fernhollow.World.Overlays;

/// <summary>
/// Puts the widgets over houses into the world's seams: the construction tip and the production bar, made under
/// the widget group "UnitGroup", and the plot bubbles, made the first time a plot is offered.
/// </summary>
public static class OverlayLooks
{
    /// <summary>Installs the tip and bar makers in <paramref name="looks"/>; <paramref name="group"/> is used until the widget group's manager starts.</summary>
    public static void Install(WorldLooks looks, SceneObject? group = null)
    {
        looks.createBuildTip = (house, now, total) =>
        {
            var parent = UnitGroupManager.Instance?.SceneObject ?? group;
            if (parent == null)
            {
                return null;
            }

            var tip = TipBuildPrg.Create(parent);
            tip.Init(now, total, house.type);
            return tip;
        };
        looks.createYieldBar = house =>
        {
            var parent = UnitGroupManager.Instance?.SceneObject ?? group;
            return parent == null ? null : PrgBuildingYieldUnit.Create(parent);
        };
    }

    /// <summary>Shows the unlock bubble of a plot ("B" to "D") over its sign, making and setting it up the first time.</summary>
    public static UnlockComUnit? ShowPlotUnlock(string plot)
    {
        var units = UnitGroupManager.Instance;
        if (units == null)
        {
            return null;
        }

        string name = "UnlockComUnit" + plot;
        if (!units.unlockComUnitDic.TryGetValue(name, out var found) || found is not UnlockComUnit unit)
        {
            var sign = SignOf(plot);
            if (sign == null)
            {
                Log.Warn("No sign for plot " + plot + ": its unlock bubble cannot show");
                return null;
            }

            unit = UnlockComUnit.Create(units.SceneObject, plot);
            unit.Init(sign);
            units.unlockComUnitDic[name] = unit;
        }

        unit.Show();
        TipToInterComUnit.Of(plot)?.Show();
        return unit;
    }

    /// <summary>
    /// At map start: registers the pointers "TipToComUnit_B" to "TipToComUnit_D" of the unit group and sets up
    /// those of the plots still locked on their signs (hidden until their plot is offered).
    /// </summary>
    public static void SetUpPlotPointers()
    {
        var units = UnitGroupManager.Instance;
        if (units == null)
        {
            return;
        }

        var group = units.SceneObject;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            if (!child.Name.StartsWith(TipToInterComUnit.NamePrefix, StringComparison.Ordinal) || child.GetComponent<TipToInterComUnit>() is not { } pointer)
            {
                continue;
            }

            units.tipToInterComUnitDic.TryAdd(child.Name, pointer);
            if (MapManager.Instance?.IfToActive(pointer.Plot) == true && SignOf(pointer.Plot) is { } sign)
            {
                pointer.Init(sign);
            }
        }
    }

    /// <summary>The plot's sign: the map manager's, else the object "Sign" + letter, else the plot's first house.</summary>
    public static Transform? SignOf(string plot)
    {
        var map = MapManager.Instance;
        var sign = plot switch
        {
            "A" => map?.signA,
            "B" => map?.signB,
            "C" => map?.signC,
            "D" => map?.signD,
            _ => null,
        };
        sign ??= Runtime.Current?.Scenes.Find("Sign" + plot)?.Transform;
        if (sign != null)
        {
            return sign;
        }

        var list = BuildManager.Instance?.GetPlotList(plot);
        return list is { Count: > 0 } ? list[0].Transform : null;
    }
}
