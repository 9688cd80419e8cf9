/*
 * Checks that JsonUtil writes each save record as its public instance fields in order, and that a
 * new map row survives a round trip. The theory takes type names, builds one record for each, and
 * compares the JSON keys with the fields found by reflection. A renamed, added or reordered field
 * therefore changes both sides together, while an extra or missing key fails.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;

namespace Fernhollow.Game.Tests.Framework;

/// <summary>
/// The game's own JSON writer on every save row and upload form: an object whose keys are the record's public
/// fields, in field order, and nothing else (values the record derives from its fields stay out).
/// </summary>
public sealed class SaveRowJsonTests
{
    public static TheoryData<string> Records => new()
    {
        nameof(MapSaveData), nameof(BuildingConfig), nameof(MapSaveDataUploadType), nameof(BuildingConfigUploadType),
        nameof(BuildingConfigUploadType2), nameof(UpdateItemTable), nameof(SettingAndTimeData), nameof(GuideStep), nameof(UpdateUnitItemLst),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordIsWrittenAsItsFieldsInOrder(string name)
    {
        object record = name switch
        {
            nameof(MapSaveData) => MapSaveData.NewGame(1001),
            nameof(BuildingConfig) => new BuildingConfig { type = "InLand_A1", level = 2, buildingYield = BigInteger.Pow(10, 40) },
            _ => Activator.CreateInstance(typeof(MapSaveData).Assembly.GetType(typeof(MapSaveData).Namespace + "." + name)!)!,
        };

        string json = JsonUtil.ObjToJson(record);

        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // GetFields leaves out properties, so a derived property written to the JSON fails the
        // comparison.
        var fields = record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        Assert.Equal(fields, keys);
    }

    [Fact]
    public void ANewGamesMapRowReadsBackEqual()
    {
        var row = MapSaveData.NewGame(1002);
        // Thirty digits are more than long or double can hold exactly, so any detour through them
        // would show.
        row.totalRevenue = BigInteger.Parse("123456789012345678901234567890", System.Globalization.CultureInfo.InvariantCulture);
        var back = JsonUtil.JsonToObj<MapSaveData>(JsonUtil.ObjToJson(row))!;
        Assert.Equal((row.totalRevenue, row.islock, row.workersPrice, row.offlineTime), (back.totalRevenue, back.islock, back.workersPrice, back.offlineTime));
    }
}
