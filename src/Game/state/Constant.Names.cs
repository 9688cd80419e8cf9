using System.Globalization;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>House, plot and upgrade-item names, and the worker skins' template names.</summary>
public static partial class Constant
{
    /// <summary>Plot letters in order; their area ids are 101 to 104.</summary>
    public static readonly string[] PlotLetters = ["A", "B", "C", "D"];

    /// <summary>Houses per plot A to D.</summary>
    public static readonly int[] PlotHouseCounts = [12, 10, 8, 6];

    public const int HousesPerMap = 36;

    /// <summary>The three playable maps in id order.</summary>
    public static readonly MapType[] Maps = [MapType.InLand, MapType.SeaSide, MapType.City];

    private static readonly Random SkinRandom = new();

    // Every house name of the three maps, so the hot paths never build a string: [map - InLand][plot][place - 1].
    private static readonly string[][][] HouseNames = BuildHouseNames();

    /// <summary>The map's name as the house names spell it ("InLand"); the enum's name for anything else.</summary>
    public static string MapName(MapType map) => map switch
    {
        MapType.InLand => "InLand",
        MapType.SeaSide => "SeaSide",
        MapType.City => "City",
        MapType.None => "None",
        _ => ((int)map).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Plot index 0-3 of a letter "A"-"D", else -1.</summary>
    public static int PlotIndex(string? letter) =>
        letter is { Length: 1 } ? PlotIndex(letter[0]) : -1;

    public static int PlotIndex(char letter) => letter is >= 'A' and <= 'D' ? letter - 'A' : -1;

    /// <summary>The house name of (map, plot index 0-3, place); the empty text for another index.</summary>
    public static string GetBuildingName(MapType map, int plotIndex, int place)
    {
        if (plotIndex is < 0 or > 3)
        {
            return string.Empty;
        }

        return CachedName(map, plotIndex, place) ?? MapName(map) + "_" + PlotLetters[plotIndex] + place.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The house name of (map, plot letter, place); the letter is not checked.</summary>
    public static string GetBuildingName(MapType map, string plot, int place) =>
        CachedName(map, PlotIndex(plot), place) ?? MapName(map) + "_" + plot + place.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The house name from ids, built left to right: the map's name only for 1001-1003, "_", the plot letter only
    /// for areas 101-104, then the house number. (1002, 103, 8) is "SeaSide_C8"; (1004, 101, 1) is "_A1".
    /// </summary>
    public static string GetBuildingName(int mapId, int areaId, int house)
    {
        var plotIndex = areaId is >= 101 and <= 104 ? areaId - 101 : -1;
        if (mapId is >= 1001 and <= 1003 && plotIndex >= 0)
        {
            return GetBuildingName((MapType)mapId, plotIndex, house);
        }

        var map = mapId is >= 1001 and <= 1003 ? MapName((MapType)mapId) : string.Empty;
        var plot = plotIndex >= 0 ? PlotLetters[plotIndex] : string.Empty;
        return map + "_" + plot + house.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The triple of a house name: the part before "_" as a map name (spelled exactly, else map 0), the plot
    /// letter, and the place (one digit, or two when the part after "_" has 3 or more characters).
    /// A name that is not of that shape gives (0, "", 0).
    /// </summary>
    public static (MapType map, string plot, int place) ParseBuildingType(string? name)
    {
        TryParseBuildingType(name, out var triple);
        return triple;
    }

    /// <summary>As <see cref="ParseBuildingType"/>, telling whether the name was well formed.</summary>
    public static bool TryParseBuildingType(string? name, out (MapType map, string plot, int place) triple)
    {
        triple = ((MapType)0, string.Empty, 0);
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var sep = name.IndexOf('_');
        if (sep < 0)
        {
            return false;
        }

        var mapPart = name.AsSpan(0, sep);
        var rest = name.AsSpan(sep + 1);
        var end = rest.IndexOf('_');
        if (end >= 0)
        {
            rest = rest[..end];
        }

        if (rest.Length < 2)
        {
            return false;
        }

        var map = ParseMapName(mapPart);
        var placeText = rest.Length >= 3 ? rest.Slice(1, 2) : rest.Slice(1, 1);
        if (!short.TryParse(placeText, NumberStyles.None, CultureInfo.InvariantCulture, out var place))
        {
            return false;
        }

        var plotIndex = PlotIndex(rest[0]);
        var plot = plotIndex >= 0 ? PlotLetters[plotIndex] : rest[0].ToString();
        triple = (map, plot, place);
        return true;
    }

    /// <summary>True when the name is one of the 108 houses of the three maps.</summary>
    public static bool IsKnownBuildingName(string? name)
    {
        if (!TryParseBuildingType(name, out var t))
        {
            return false;
        }

        var cached = CachedName(t.map, PlotIndex(t.plot), t.place);
        return cached != null && string.Equals(cached, name, StringComparison.Ordinal);
    }

    /// <summary>Area id 101-104 of a plot letter "A"-"D", else 0 (also for no text).</summary>
    public static int GetAreaID(string? plot) => plot is { Length: 1 } ? GetAreaID(plot[0]) : 0;

    public static int GetAreaID(char plot) => PlotIndex(plot) is var i and >= 0 ? 101 + i : 0;

    /// <summary>Number of houses of a plot in the current map's model; 0 for another area id.</summary>
    public static int GetAreaBuildingCount(int areaId)
    {
        return DataManager.Instance?.PlotHouseCount(areaId) ?? 0;
    }

    public static string GetMapDesignatedCommFirstBuilding(string? plot, MapType map)
    {
        var i = PlotIndex(plot);
        return i < 0 ? string.Empty : CachedName(map, i, 1) ?? string.Empty;
    }

    public static string GetMapDesignatedCommLastBuilding(string? plot, MapType map)
    {
        var i = PlotIndex(plot);
        return i < 0 ? string.Empty : CachedName(map, i, PlotHouseCounts[i]) ?? string.Empty;
    }

    public static string GetCurrentMapFirstBuildingName(MapType map) => map switch
    {
        MapType.SeaSide => TheNewGameFirstBuildingSea,
        MapType.City or MapType.None => TheNewGameFirstBuildingCity,
        _ => TheNewGameFirstBuildingLand,
    };

    /// <summary>
    /// The upgrade-item name of a house: kind 0 plot + "_ComYield", 1 plot + "_ComSpeed", 4 plot + "_Com2Speed",
    /// 2 house + "_Yield", 3 house + "_Auto"; none for other kinds.
    /// </summary>
    public static string? GetUpdateUnitItemName(string house, int kind)
    {
        var t = ParseBuildingType(house);
        return kind switch
        {
            0 => t.plot + "_ComYield",
            1 => t.plot + "_ComSpeed",
            4 => t.plot + "_Com2Speed",
            2 => GetBuildingName(t.map, t.plot, t.place) + "_Yield",
            3 => GetBuildingName(t.map, t.plot, t.place) + "_Auto",
            _ => null,
        };
    }

    /// <summary>The plot upgrade-item name: kinds 0, 1, 2 append "_ComYield", "_ComSpeed", "_Com2Speed"; none otherwise.</summary>
    public static string? GetCommUpdateUnitItemName(string plot, int kind) => kind switch
    {
        0 => plot + "_ComYield",
        1 => plot + "_ComSpeed",
        2 => plot + "_Com2Speed",
        _ => null,
    };

    /// <summary>Area id of an upgrade item: a plot item ("D_Com2Speed") or a house item ("City_B4_Auto"); else 0.</summary>
    public static int FindUpdateUnitItemNameArea(string? itemName)
    {
        if (string.IsNullOrEmpty(itemName))
        {
            return 0;
        }

        var parts = itemName.Split('_');
        if (parts.Length < 3)
        {
            return parts[0].Length == 0 ? 0 : GetAreaID(parts[0][^1]);
        }

        return parts[1].Length == 0 ? 0 : GetAreaID(parts[1][0]);
    }

    public static string GetYieldStr(string text) => "$" + text;

    /// <summary>"BuildingImage/{map}/" + the key's part before its first "-" + "/" + the key; empty for another map.</summary>
    public static string GetBuildingSpritePath(MapType map, string key)
    {
        var folder = map switch
        {
            MapType.InLand => "BuildingImage/InLand/",
            MapType.SeaSide => "BuildingImage/SeaSide/",
            MapType.City => "BuildingImage/City/",
            _ => null,
        };
        if (folder == null)
        {
            return string.Empty;
        }

        var dash = key.IndexOf('-');
        var head = dash < 0 ? key : key[..dash];
        return folder + head + "/" + key;
    }

    /// <summary>"BtnWorkerA" to "BtnWorkerH" give A to H, "BtnWorkerRand" Random, anything else None.</summary>
    public static WorkerModelType CalcWorkerModelType(string? buttonName)
    {
        if (buttonName == "BtnWorkerRand")
        {
            return WorkerModelType.Random;
        }

        if (buttonName is { Length: 10 } && buttonName.StartsWith("BtnWorker", StringComparison.Ordinal) && buttonName[9] is >= 'A' and <= 'H')
        {
            return (WorkerModelType)(buttonName[9] - 'A');
        }

        return WorkerModelType.None;
    }

    /// <summary>
    /// The worker template of a skin: A to H give "WorkerA" to "WorkerH", None "WorkerA"; Random picks an owned
    /// skin other than Random at random; any other value gives none.
    /// </summary>
    public static string? ParseWorkerModelType(WorkerModelType skin)
    {
        switch (skin)
        {
            case >= WorkerModelType.A and <= WorkerModelType.H:
                return ModelName(skin);
            case WorkerModelType.None:
                return WorkerAModel;
            case WorkerModelType.Random:
                var owned = DataManager.Instance?.hadWorkerSkinLst;
                if (owned == null || !owned.Exists(s => s is >= WorkerModelType.A and <= WorkerModelType.H))
                {
                    // Nothing to pick from: the default skin rather than an endless draw.
                    return WorkerAModel;
                }

                while (true)
                {
                    var pick = owned[SkinRandom.Next(owned.Count)];
                    if (pick is >= WorkerModelType.A and <= WorkerModelType.H)
                    {
                        return ModelName(pick);
                    }
                }

            default:
                return null;
        }
    }

    private static string ModelName(WorkerModelType skin) => skin switch
    {
        WorkerModelType.A => WorkerAModel,
        WorkerModelType.B => WorkerBModel,
        WorkerModelType.C => WorkerCModel,
        WorkerModelType.D => WorkerDModel,
        WorkerModelType.E => WorkerEModel,
        WorkerModelType.F => WorkerFModel,
        WorkerModelType.G => WorkerGModel,
        _ => WorkerHModel,
    };

    private static MapType ParseMapName(ReadOnlySpan<char> text) => text switch
    {
        "InLand" => MapType.InLand,
        "SeaSide" => MapType.SeaSide,
        "City" => MapType.City,
        "None" => MapType.None,
        _ => 0,
    };

    private static string? CachedName(MapType map, int plotIndex, int place)
    {
        var m = (int)map - (int)MapType.InLand;
        if (m is < 0 or > 2 || plotIndex is < 0 or > 3 || place < 1 || place > PlotHouseCounts[plotIndex])
        {
            return null;
        }

        return HouseNames[m][plotIndex][place - 1];
    }

    private static string[][][] BuildHouseNames()
    {
        var all = new string[3][][];
        for (var m = 0; m < 3; m++)
        {
            var mapName = MapName((MapType)((int)MapType.InLand + m));
            all[m] = new string[4][];
            for (var p = 0; p < 4; p++)
            {
                all[m][p] = new string[PlotHouseCounts[p]];
                for (var place = 1; place <= PlotHouseCounts[p]; place++)
                {
                    all[m][p][place - 1] = mapName + "_" + PlotLetters[p] + place.ToString(CultureInfo.InvariantCulture);
                }
            }
        }

        return all;
    }
}
