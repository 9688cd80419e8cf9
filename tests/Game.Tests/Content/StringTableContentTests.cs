/*
 * Checks the string table in two ways: through the game's own lookup after switching the language,
 * and row by row in the raw XML. TextIdScanner supplies the ids found in the game's source, which
 * ties the table to the code that uses it. The lookup depends on shared static state, so the
 * constructor resets it and sets it up again before loading, and each lookup follows an assignment
 * of the language.
 */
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

    /// <summary>
    /// The event service is assigned after the reset and before the managers start, and the bundle
    /// is opened before i18n.Init loads the table from it.
    /// </summary>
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
        // Guards against an empty pass: if the scan found nothing, the loop below would have
        // nothing to check and the test would succeed.
        Assert.Contains(85, ids.Keys);
        // Gaps are collected instead of asserted one by one, so a single failing run names them
        // all with the file of each id.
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

    /// <summary>
    /// These ids are written out here and so stay checked even if the scanner no longer finds them
    /// in the source.
    /// </summary>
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
        // The loaded count must equal the rows as written; a row lost on loading, or two rows
        // merged under one key, would make them differ.
        Assert.Equal(rows.Count, i18n.Count);
        foreach (var row in rows)
        {
            var key = (string?)row.Attribute("key");
            var zh = (string?)row.Attribute("value_zh");
            var tw = (string?)row.Attribute("value_zh_tw");
            var en = (string?)row.Attribute("english");
            Assert.False(string.IsNullOrWhiteSpace(zh) || string.IsNullOrWhiteSpace(tw) || string.IsNullOrWhiteSpace(en), "text " + key + " lacks a language");
            Assert.True(en!.Any(char.IsAsciiLetter) || en.Trim().Length > 0, "text " + key);
            // The range is the main block of Chinese characters. Full-width punctuation lies
            // outside it and is not caught here.
            Assert.DoesNotContain(en, c => c >= '\u4e00' && c <= '\u9fff');

            // Distinct: English is not a copy of a Chinese text, the traditional text holds none of the characters
            // only the simplified script has, and where the simplified text has one, the traditional text differs.
            bool hasHan = zh!.Any(c => c >= '\u4e00' && c <= '\u9fff');
            Assert.False(hasHan && (en == zh || en == tw), "text " + key + ": the English text is a Chinese one");
            var simplifiedOnly = tw!.Where(SimplifiedOnly.Contains).ToArray();
            Assert.True(simplifiedOnly.Length == 0, "text " + key + ": the traditional text has simplified characters " + new string(simplifiedOnly));
            // Equal texts are allowed when the simplified one has no character from the list,
            // since many characters are written alike in both scripts.
            Assert.False(zh.Any(SimplifiedOnly.Contains) && tw == zh, "text " + key + ": the traditional text is the simplified one");
        }
    }

    /// <summary>Common characters written differently in the traditional script (their traditional forms differ).</summary>
    private const string SimplifiedOnly =
        "们这个级开钻币买门说时间奖励网络错误设语选择确认击广务视频费还进资产业单车东两处头发马乐书亿万与专丢亚仅从优会众传伤价体侠儿关兴养兰农冲况净减则刚创删剧动劳势区华协卖卫厂历压参双变号员听启响园围图场块坏执扩扫扬换据损摆数无旧显术机杀条来极树样桥检楼欢气汇灯点热爱现环电画疗监盘码础离种积称笔简类红约纪线练组细终经结给统继续维综缩罗职联肤脑举艺节荣药获营虽补装见观规览觉订计认让记讲许论访证评识诉试话该详读课谁调谢贝负贡财责败货质购贵赏赢赛赶轮软转轻载较辑输辆边达过运远连迟适递邮邻释针钟钱铁银链销锁键长闭问闻队阶际陆随隐难页项顺须预领题颜风飞饭馆驱验鱼鲜黄龙";

    [Fact]
    public void The_fallback_of_the_keyed_lookup_keeps_its_placeholder()
    {
        languages.language = Language.English;
        // The argument must appear in the result: a text that lost its placeholder would come back
        // without the 3.
        Assert.Equal("Unknown entry 3", i18n.getResString(14701, 3));
    }
}
