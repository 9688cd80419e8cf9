/*
 * Checks text lookup, formatting and language switching against a real table, packed by
 * BundleFixture into a temp folder. I18N reads that table through the resource service,
 * LanguageMgr holds the current language, and a switch reaches labels directly and other listeners
 * through the event bus. The services are reached through statics, so each test starts from a
 * reset and sets them up in a fixed order: bus, resources, texts, language. Expected strings come
 * from the fixture table, so a change there must be matched here.
 */
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Framework;

[Collection("Game")]
public sealed class I18NTests : IDisposable
{
    private readonly BundleFixture bundle = new();
    private readonly I18N i18n = new();
    private readonly LanguageMgr languages = new();

    public I18NTests()
    {
        GameStatics.ResetAll();
        ManagerRoot.evtSvc = new EvtSvc();
        // The resource service must run before i18n.Init, which loads its table from the bundle;
        // without a bundle each lookup is empty.
        bundle.StartResSvc();
        i18n.Init();
        languages.InitMgr();
    }

    public void Dispose()
    {
        // Drops the static services before deleting the temp folder they were started on.
        GameStatics.ResetAll();
        bundle.Dispose();
    }

    /// <summary>
    /// Language.None reads as Simplified. Text 3 has no English entry and answers empty instead of
    /// showing the Chinese one. A negative id such as -1 can be a real row, while an unknown id
    /// like 404 gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(Language.Simplified, 1, "金币")]
    [InlineData(Language.Traditional, 1, "金幣")]
    [InlineData(Language.English, 1, "Coins")]
    [InlineData(Language.None, 1, "金币")]
    [InlineData(Language.English, 3, "")]
    [InlineData(Language.Traditional, 3, "只有中文")]
    [InlineData(Language.English, -1, "No id")]
    [InlineData(Language.English, 9, "")]
    [InlineData(Language.English, 7, "")]
    [InlineData(Language.English, 404, "")]
    public void Lookup_answers_in_the_current_language_without_fall_back(Language language, int id, string expected)
    {
        languages.language = language;
        Assert.Equal(expected, I18N.GetStr(id));
    }

    [Fact]
    public void Init_reads_the_table_once_per_service()
    {
        // The capture opens after the constructor's Init, so it sees only the second call, which
        // must neither load nor log again. The fixture table holds 9 texts.
        using var log = new LogCapture();
        int count = i18n.Count;
        i18n.Init();
        Assert.Equal(count, i18n.Count);
        Assert.DoesNotContain("I18N init success.", log.Lines.Select(l => l.Text));
        Assert.Equal(9, count);
    }

    [Fact]
    public void Formatting_fills_placeholders_and_a_malformed_one_shows_the_raw_text_with_a_log_line()
    {
        languages.language = Language.English;
        Assert.Equal("Upgrade to level 5", I18N.GetStr(2, 5));
        using var log = new LogCapture();
        // Text 5 has an unclosed brace, which makes string formatting fail. The player then sees
        // the raw text, and the error line names the id.
        Assert.Equal("Broken {0", I18N.GetStr(5, 1));
        Assert.Single(log.Errors, e => e.StartsWith("Text 5 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Missing values, null or an empty array, count as a misfit and are logged. D2 accepts only
    /// integers, so 7 gives 07 while 2.5 fails; a string ignores the format and fits. A null inside
    /// the array also fits and formats as nothing.
    /// </summary>
    [Theory]
    [InlineData(5, null, "Broken {0")]
    [InlineData(2, null, "Upgrade to level {0}")]
    [InlineData(2, new object?[0], "Upgrade to level {0}")]
    [InlineData(10, new object?[] { "soon" }, "Day soon")]
    [InlineData(10, new object?[] { 2.5 }, "Day {0:D2}")]
    [InlineData(10, new object?[] { 7 }, "Day 07")]
    [InlineData(2, new object?[] { null }, "Upgrade to level ")]
    public void Values_that_do_not_fit_the_placeholders_show_the_raw_text_with_a_log_line(int id, object?[]? values, string expected)
    {
        languages.language = Language.English;
        using var log = new LogCapture();
        Assert.Equal(expected, I18N.GetStr(id, values!));
        // In these rows a successful format changes the text, so a result equal to the raw text
        // means the values did not fit and one error is expected. A new row whose formatted text
        // equals its raw text would break this.
        bool fits = expected != i18n.GetString(id);
        Assert.Equal(fits ? 0 : 1, log.Errors.Count(e => e.StartsWith("Text " + id + " ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_text_is_logged_once_per_id()
    {
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++)
        {
            // Covers both ways in, without and with values. Six lookups must leave one line for
            // each id, so a missing text can't flood the log.
            Assert.Equal(string.Empty, I18N.GetStr(404));
            Assert.Equal(string.Empty, I18N.GetStr(405, 1));
        }

        Assert.Single(log.Lines, l => l.Text.Contains("404", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Text.Contains("405", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_are_picked_out_of_a_listing_text()
    {
        languages.language = Language.English;
        // Text 6 is a list of key:value entries split by the two given characters, and the entry
        // found is trimmed. For a missing key the last argument chooses between the whole text
        // (false) and an Unknown text (true). A missing text id gives an empty string in either
        // case.
        Assert.Equal("two", i18n.getSeparateResString(6, 2, ';', ':', false));
        Assert.Equal("1:one; 2: two ;3:three", i18n.getSeparateResString(6, 4, ';', ':', false));
        Assert.Equal("Unknown 4", i18n.getSeparateResString(6, 4, ';', ':', true));
        Assert.Equal(string.Empty, i18n.getSeparateResString(404, 1, ';', ':', true));
        // Each flag tells whether the value at the same position is a text id: 1 is looked up as
        // Coins, while ": " and 12 are used as they are. Arrays of different length give an empty
        // string.
        Assert.Equal("Coins: 12", i18n.getResString([true, false, false], [1, ": ", 12]));
        Assert.Equal(string.Empty, i18n.getResString([true], [1, 2]));
    }

    [Fact]
    public void A_language_switch_reaches_labels_on_screen_and_the_bus()
    {
        string text = string.Empty;
        var shown = new I18NBinding(1, t => text = t);
        shown.Show();
        Assert.Equal("金币", text);

        string hiddenText = "old";
        var hidden = new I18NBinding(1, t => hiddenText = t);
        // Showing overwrites "old" with the current text; hiding then cuts the label off, so it
        // keeps that text through the switch.
        hidden.Show();
        hidden.Hide();

        object? announced = null;
        GameManager.AddEvtListener(EvtID.ChangeLanguage, (p1, _, _) => announced = p1, this);
        languages.ChangeLanguageType(2);

        // The label has changed before the bus is drained. The bus listener hears of the switch
        // only at the tick, and receives the Language value, not the number 2 passed in.
        Assert.Equal("Coins", text);
        Assert.Equal("金币", hiddenText);
        GameManager.EvtBus.MsgerTick();
        Assert.Equal(Language.English, announced);
        Assert.Equal("Coins", I18N.GetStr(1));
    }

    [Fact]
    public void Without_a_table_every_lookup_is_empty()
    {
        // The reset drops both the text service and the bundle, so the first lookup runs with no
        // service and the second with one whose Init found no bundle. Neither may throw.
        GameStatics.ResetAll();
        Assert.Equal(string.Empty, I18N.GetStr(1));
        var fresh = new I18N();
        using var log = new LogCapture();
        fresh.Init();
        Assert.Equal(string.Empty, I18N.GetStr(1));
        Assert.Contains("getXMLFromAssetBundle assetBundle == null", log.Errors);
    }

    [Fact]
    public void A_text_widget_on_screen_follows_the_switch_and_a_hidden_one_catches_up_when_shown()
    {
        using var runtime = new Fernhollow.Engine.Runtime(new Fernhollow.Engine.ManualClock());
        var shownObj = new Fernhollow.Engine.SceneObject("Title");
        var shownText = shownObj.AddComponent<Fernhollow.Engine.UI.Text>();
        shownObj.AddComponent<I18NText>().SetId(1);
        var hiddenObj = new Fernhollow.Engine.SceneObject("Hint");
        var hiddenText = hiddenObj.AddComponent<Fernhollow.Engine.UI.Text>();
        hiddenObj.AddComponent<I18NText>().SetId(1);
        runtime.Step(1f / 60f);
        Assert.Equal("金币", shownText.Value);

        // An inactive widget misses the switch and keeps its old text. Turning it on again must
        // refresh it at once, with no further frame step.
        hiddenObj.Active = false;
        languages.ChangeLanguageType(Language.Traditional);
        Assert.Equal("金幣", shownText.Value);
        Assert.Equal("金币", hiddenText.Value);

        hiddenObj.Active = true;
        Assert.Equal("金幣", hiddenText.Value);
    }

    [Fact]
    public void A_label_with_a_size_per_script_switches_its_font_size_with_the_language()
    {
        using var runtime = new Fernhollow.Engine.Runtime(new Fernhollow.Engine.ManualClock());
        var obj = new Fernhollow.Engine.SceneObject("Title");
        var text = obj.AddComponent<Fernhollow.Engine.UI.Text>();
        text.FontSize = 20f;
        var label = obj.AddComponent<I18NText>();
        label.SetId(1);
        runtime.Step(1f / 60f);
        Assert.Equal(20f, text.FontSize);

        // Until sizes are set the label leaves the widget's own 20 alone. The first size serves
        // the Chinese scripts and the second English; setting them applies at once, without
        // waiting for a switch.
        label.SetFontSizes(44f, 36f);
        Assert.Equal(44f, text.FontSize);
        languages.ChangeLanguageType(Language.English);
        Assert.Equal((36f, "Coins"), (text.FontSize, text.Value));
        languages.ChangeLanguageType(Language.Traditional);
        Assert.Equal((44f, "金幣"), (text.FontSize, text.Value));
        Assert.Equal(44f, LanguageMgr.FontSizeFor(44f, 36f));
    }
}
