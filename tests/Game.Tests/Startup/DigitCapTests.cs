/*
 * Pushes strings of nines through the save file, the server restore and the money formatters, and
 * holds the results to the value Expected gives for that length. The save route needs its steps in
 * order: a first run creates the database and quits, plain SQL then edits the closed file, and a
 * second run loads it. The server route hands JSON straight to the restore's map handler, while
 * the label route needs no running game. Each test works in install folders of its own, removed by
 * Dispose.
 */
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// Numbers of any length at every door they come in by (the save file, the server's copy, a money label): up to
/// 4,096 digits they are taken as they are, a longer one as the largest of 4,096 digits, quickly, and logged short.
/// </summary>
[Collection("Game")]
public sealed class DigitCapTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// The last length kept whole, the first one cut, and one long enough that slow digit handling
    /// would show.
    /// </summary>
    public static TheoryData<int> Lengths => [4_096, 4_097, 1_000_000];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_save_with_a_huge_money_and_house_yield_starts_and_shows_a_capped_value(int digits)
    {
        string data = folders.Install("a");
        using (var first = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(first.StepUntil(() => first.InMap));
            first.Quit();
        }

        string huge = new('9', digits);
        using (var db = new SqliteConnection("Data Source=" + Path.Combine(data, SqlSaveTables.DatabaseName + ".db") + ";Pooling=False"))
        {
            db.Open();
            using var money = db.CreateCommand();
            money.CommandText = "UPDATE MapSaveData SET totalRevenue = $v WHERE mapType = 1001";
            // The column gets the digits behind the prefix "Num"; the JSON in the server test
            // carries them bare.
            money.Parameters.AddWithValue("$v", "Num" + huge);
            // Without a changed row the test would go on to check the untouched money.
            Assert.Equal(1, money.ExecuteNonQuery());
            using var yield = db.CreateCommand();
            yield.CommandText = "UPDATE " + SqlSaveTables.HouseTable(1001) + " SET buildingYield = $v";
            yield.Parameters.AddWithValue("$v", "Num" + huge);
            Assert.True(yield.ExecuteNonQuery() > 0);
        }

        using var game = new StartupDriver(data, folders.Bundle.Folder);
        // Errors are shortened here because a logged value could bring a million digits into the
        // failure message.
        Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors.Select(DigitText.Shorten)));
        game.Frame(30);
        var expected = Expected(digits);
        Assert.Equal(expected, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
        Assert.Equal(expected, game.Model.GetSpecificBuildingCfg("InLand_A1")!.buildingYield);
        Assert.InRange(UIManager.instance!.topPanel!.txtIncome.Value.Length, 1, DigitText.MaxDigits + 8); // the digits and their sign or unit
        AssertLogLinesShort(game);
        game.Quit();
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_server_copy_with_a_huge_money_is_restored_capped(int digits)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var restore = new ServerRestore(game.Model);
        restore.MapSaveDataHandle(1, [(1001, "{\"mapType\":1001,\"totalRevenue\":\"" + new string('9', digits) + "\"}")]);
        Assert.Equal(Expected(digits), game.Model.netDownloadMapDataDic[1001].totalRevenue);
        AssertLogLinesShort(game);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_money_label_of_a_huge_value_shows_at_most_4096_digits(int digits)
    {
        var value = BigInteger.Pow(10, digits) - 1;
        foreach (var text in new[] { UtilManager.FormatCurrency(value), UtilManager.FormatCurrencyToOneDigit(value), UtilManager.FormatCurrencyForTotalYield(value) })
        {
            Assert.InRange(text.Length, 1, DigitText.MaxDigits);
        }

        Assert.Equal(Expected(digits), UtilManager.GetNumFromFormat(new string('9', digits)));
    }

    /// <summary>
    /// 10^digits - 1 is a run of that many nines: 4,096 gives the very number put in, 4,097 gives
    /// DigitText.Largest.
    /// </summary>
    private static BigInteger Expected(int digits) => digits <= DigitText.MaxDigits ? BigInteger.Pow(10, digits) - 1 : DigitText.Largest;

    /// <summary>
    /// Allows 64 characters beyond the log's own line limit.
    /// </summary>
    private static void AssertLogLinesShort(StartupDriver game) =>
        Assert.All(game.Logs.Lines, l => Assert.True(l.Text.Length <= Engine.Log.MaxLineChars + 64, DigitText.Shorten(l.Text)));
}
