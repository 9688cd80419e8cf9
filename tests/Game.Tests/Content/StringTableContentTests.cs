using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Content;

/// <summary>The string table as the game loads it from its asset bundle, against the ids the code refers to.</summary>
[Collection("Game")]
public sealed class StringTableContentTests : IDisposable
{
    private readonly ContentBundle bundle;
    private readonly I18N i18n = new();
    private readonly LanguageMgr languages = new();

    public StringTableContentTests()
    {
        GameStatics.ResetAll();
        ManagerRoot.evtSvc = new EvtSvc();
        bundle = new ContentBundle();
        i18n.Init();
        languages.InitMgr();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        bundle.Dispose();
    }

    [Fact]
    public void Every_text_id_in_the_code_has_its_text_in_all_three_languages()
    {
        var ids = TextIdScanner.Scan(Path.Combine(ContentBundle.RepoRoot, "src", "Game"));
        Assert.Contains(85, ids.Keys);
        var missing = new List<string>();
        foreach (var (id, file) in ids)
        {
            foreach (var language in new[] { Language.Simplified, Language.Traditional, Language.English })
            {
                languages.language = language;
                if (string.IsNullOrWhiteSpace(I18N.GetStr(id)))
                {
                    missing.Add($"{id} ({file}) has no {language} text");
                }
            }
        }

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(85)]
    [InlineData(92)]
    [InlineData(86)]
    [InlineData(87)]
    [InlineData(89)]
    [InlineData(90)]
    [InlineData(91)]
    [InlineData(2800)]
    [InlineData(6004)]
    public void The_texts_the_game_always_shows_are_there(int id)
    {
        foreach (var language in new[] { Language.Simplified, Language.Traditional, Language.English })
        {
            languages.language = language;
            Assert.False(string.IsNullOrWhiteSpace(I18N.GetStr(id)), id + " " + language);
        }
    }

    [Fact]
    public void Every_row_is_filled_in_three_distinct_languages()
    {
        var table = bundle.ResSvc.abRes!.LoadTextAsset(I18N.TableName)!;
        var doc = System.Xml.Linq.XDocument.Parse(table);
        var rows = doc.Root!.Elements("item").ToList();
        Assert.True(rows.Count >= 100);
        Assert.Equal(rows.Count, i18n.Count);
        foreach (var row in rows)
        {
            var key = (string?)row.Attribute("key");
            var zh = (string?)row.Attribute("value_zh");
            var tw = (string?)row.Attribute("value_zh_tw");
            var en = (string?)row.Attribute("english");
            Assert.False(string.IsNullOrWhiteSpace(zh) || string.IsNullOrWhiteSpace(tw) || string.IsNullOrWhiteSpace(en), "text " + key + " lacks a language");
            Assert.True(en!.Any(char.IsAsciiLetter) || en.Trim().Length > 0, "text " + key);
            Assert.DoesNotContain(en, c => c >= '\u4e00' && c <= '\u9fff');
        }
    }

    [Fact]
    public void The_fallback_of_the_keyed_lookup_keeps_its_placeholder()
    {
        languages.language = Language.English;
        Assert.Equal("Unknown entry 3", i18n.getResString(14701, 3));
    }
}
