/*
 * Checks how XML tables and templates are loaded through ResSvc and XMLUtil, including missing,
 * broken and malformed data. A BundleFixture supplies the folder, and StartResSvc must run before
 * a table is read, because XMLUtil takes its tables from the started service. Tests read either
 * through ReadTable, which logs errors and keeps the good rows, or by hand with a reader, where
 * conversion errors reach the caller. The service is static state, so it is reset around each
 * test.
 */
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Resources;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Framework;

[Collection("Game")]
public sealed class ResourceTableTests : IDisposable
{
    private readonly BundleFixture bundle = new();

    public ResourceTableTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        bundle.Dispose();
    }

    /// <summary>
    /// A record, so that Assert.Equal compares rows by their values.
    /// </summary>
    private sealed record Row(int Key, float Rate, string Price);

    /// <summary>
    /// The defaults are chosen to show up in results: key -1, rate 0 and price "none" mean that the
    /// attribute was absent.
    /// </summary>
    private static Row ReadRow(System.Xml.XmlReader r) =>
        new(XMLUtil.tryGetInt32(r, "key", -1), XMLUtil.tryGetFloat(r, "rate", 0f), XMLUtil.tryGetString(r, "price", "none"));

    [Fact]
    public void Rows_are_the_item_elements_with_defaults_for_missing_attributes_in_any_culture()
    {
        using var log = new LogCapture();
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // French writes decimals with a comma, so 1.5 reads correctly only if parsing ignores
            // the thread's culture.
            Thread.CurrentThread.CurrentCulture = new CultureInfo("fr-FR");
            bundle.StartResSvc();
            var rows = XMLUtil.ReadTable("NumbersCfg", ReadRow);
            // The third row has an empty price and not "none", so an attribute that is present but
            // empty doesn't get the default.
            Assert.Equal(
                [new Row(12, 1.5f, "1.5K"), new Row(-3, 25f, "none"), new Row(-1, float.PositiveInfinity, ""), new Row(7, -0.25f, "none")],
                rows);
        }
        finally
        {
            // Restored even on failure, because the test thread may go on to run other tests.
            Thread.CurrentThread.CurrentCulture = saved;
        }

        Assert.Contains("AssetBundle load success.", log.Lines.Select(l => l.Text));
        Assert.Contains("ResSvc Init Success.", log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_streaming_reader_pattern_skips_every_node_but_item_rows()
    {
        bundle.StartResSvc();
        using var reader = XMLUtil.GetXmlCfgByReader("i18nAppStrings");
        Assert.NotNull(reader);
        var keys = new List<int>();
        while (reader.Read())
        {
            // filterElement answers true for a node to skip, hence the negation.
            if (!XMLUtil.filterElement(reader))
            {
                keys.Add(XMLUtil.tryGetInt32(reader, "key", -1));
            }
        }

        // The -1 is the default passed above; a row without a usable key still counts as a row and
        // keeps its place.
        Assert.Equal([1, 2, 3, -1, 5, 6, 14701, 9, 10], keys);
    }

    [Theory]
    [InlineData("CommaCfg", 1, "row 2 is malformed and is skipped")]
    [InlineData("BrokenCfg", 1, "is malformed after row 1; the rows before it are kept")]
    [InlineData("NoSuchCfg", 0, "getXMLFromAssetBundle textAsset == null")]
    public void A_bad_row_or_broken_table_keeps_the_good_rows_with_one_log_line(string table, int kept, string logged)
    {
        bundle.StartResSvc();
        // Opened after the service has started, so that start-up lines can't enter the count of
        // errors.
        using var log = new LogCapture();
        var rows = XMLUtil.ReadTable(table, ReadRow);
        Assert.Equal(kept, rows.Count);
        Assert.All(rows, r => Assert.Equal(1, r.Key));
        // Narrows the log to table errors before Assert.Single: each bad table may log one such
        // line, whatever else is logged.
        var errors = log.Errors.Where(e => e.Contains("xml", StringComparison.OrdinalIgnoreCase) || e.Contains("getXMLFromAssetBundle", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(logged, errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_comma_decimal_is_a_conversion_error_for_a_caller_reading_by_hand()
    {
        bundle.StartResSvc();
        using var reader = XMLUtil.GetXmlCfgByReader("CommaCfg")!;
        // ReadTable turns this same table into a log line and a skipped row; a hand-written loop
        // gets the FormatException and must handle it itself.
        Assert.Throws<FormatException>(() =>
        {
            while (reader.Read())
            {
                if (!XMLUtil.filterElement(reader))
                {
                    XMLUtil.tryGetFloat(reader, "rate", 0f);
                }
            }
        });
    }

    [Fact]
    public void A_missing_bundle_logs_at_start_and_every_table_read_is_empty()
    {
        using var empty = new BundleFixture(withBundle: false);
        using var log = new LogCapture();
        var svc = empty.StartResSvc();
        Assert.Null(svc.abRes);
        Assert.Contains("AB包加载出错.", log.Errors);
        Assert.Empty(XMLUtil.ReadTable("NumbersCfg", ReadRow));
        // This message names the bundle, while a table missing from a loaded bundle is logged as
        // textAsset == null.
        Assert.Contains("getXMLFromAssetBundle assetBundle == null", log.Errors);
    }

    [Fact]
    public void A_file_that_is_not_an_archive_counts_as_a_missing_bundle()
    {
        using var broken = new BundleFixture(withBundle: false);
        // Written under the name the service opens, so the file is found but can't be read as an
        // archive.
        File.WriteAllText(Path.Combine(broken.Folder, ResSvc.resourcesName), "not a zip");
        using var log = new LogCapture();
        Assert.Null(broken.StartResSvc().abRes);
        Assert.Contains("AB包加载出错.", log.Errors);
    }

    [Fact]
    public void Loaders_answer_from_the_templates_and_pass_absent_to_the_callback()
    {
        using var runtime = new Runtime(new ManualClock());
        // Registered with the folder prefix, while LoadUIUnitFromResources below is given just
        // "YieldUnit" and LoadResFromResources the full path.
        runtime.Templates.Register("UIUnit/YieldUnit", parent => new SceneObject("YieldUnit", parent));
        var svc = bundle.StartResSvc();

        bool called = false;
        // A non-null start value proves that the callback itself delivered the null.
        object? seen = "unset";
        Assert.Null(svc.LoadSpriteFromResources("Missing", s =>
        {
            called = true;
            seen = s;
        }));
        Assert.True(called);
        Assert.Null(seen);

        var template = svc.LoadUIUnitFromResources("YieldUnit");
        Assert.NotNull(template);
        Assert.Equal("YieldUnit", template.Instantiate()!.Name);
        Assert.Null(svc.LoadObjFromResources("Worker"));
        Assert.NotNull(svc.LoadResFromResources<ObjTemplate>("UIUnit/YieldUnit"));
    }
}
