/*
 * Drives the settings page by taps and checks the outcome on the page's controls, in the live
 * state of DataManager, LanguageMgr and GameManager, and in the stored row that Stored fetches.
 * Each test starts a PanelPlay and reaches the page through Open, which taps the settings button
 * of the top bar; Choose picks a language from the drop-down. Restart replaces the running game on
 * the same data folder, so panels have to be fetched again after it.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The settings page in the shipped game: each switch is in SaveData.db the moment it is tapped; a language chosen
/// reaches every label on screen at once, with its font sizes, and the next start keeps it.
/// </summary>
[Collection("Game")]
public sealed class SettingPanelTests
{
    /// <summary>
    /// The switch expressions in the test treat a name other than Sound and Music as Vibration, so
    /// a new name needs its own case in each of them.
    /// </summary>
    public static TheoryData<string> Switches() => ["Sound", "Music", "Vibration"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_is_stored_at_once_and_two_taps_end_as_they_began(string name)
    {
        using var play = new PanelPlay();
        var panel = Open(play);
        var button = name switch
        {
            "Sound" => panel.btnSound,
            "Music" => panel.btnMusic,
            _ => panel.btnVibration,
        };
        Func<SettingAndTimeData, bool> read = name switch
        {
            "Sound" => r => r.Sound,
            "Music" => r => r.Music,
            _ => r => r.Vibrate,
        };
        // The test relies on a new save having the switch on; the first tap then has to store
        // false.
        Assert.True(read(Stored(play)));

        play.Tap(button);
        Assert.False(read(Stored(play)));
        // The row in memory must agree with the stored one, since running code reads it without
        // going to the database.
        Assert.False(read(DataManager.setting!));
        Assert.Equal(UiLook.Grey, button.SceneObject.GetComponent<ButtonLook>()!.FaceColor);

        // Shown as stored at the next opening, and back on with a second tap.
        play.Mgr.ClosePanel(Panel.SettingPanel, 1);
        play.RunFor(0.5);
        panel = Open(play);
        Assert.False(name switch { "Sound" => panel.sound, "Music" => panel.music, _ => panel.vibration });
        // The button was taken at the first opening and is tapped again here, so the page has to
        // be the same object when it reopens.
        play.Tap(button);
        Assert.True(read(Stored(play)));
        // Holds for each name: Sound and Music must leave vibration alone, and Vibration has been
        // switched back on.
        Assert.True(GameManager.IsVib);
    }

    [Fact]
    public void A_language_chosen_reaches_every_label_on_screen_once_and_survives_a_restart()
    {
        using var play = new PanelPlay();
        int changes = 0;
        // Counts how often the change is announced, independently of the labels that react to it.
        GameManager.AddEvtListener(EvtID.ChangeLanguage, (_, _, _) => changes++, this);

        // Opening and closing several times leaves one handler of each kind.
        for (int i = 0; i < 3; i++)
        {
            Open(play);
            play.Mgr.ClosePanel(Panel.SettingPanel, 1);
            play.RunFor(0.5);
        }

        var panel = Open(play);
        var below = play.Mgr.belowPanel!;
        var top = play.Mgr.topPanel!;
        Assert.Equal(("Settings", 70f, 35f), (panel.txtSettingStr.Value, panel.txtSettingStr.FontSize, panel.txtLanguageStr.FontSize));
        // The English captions of two panels outside the page are kept, to show later that their
        // labels changed as well.
        string hire = below.txtEmploy.Value;
        string wheel = top.txtLuckyDraw.Value;

        Choose(play, panel, (int)Language.Traditional);
        // Four openings came before this choice. A drop-down handler added at each of them could
        // announce the change several times.
        Assert.Equal(1, changes);
        Assert.Equal(Language.Traditional, LanguageMgr.Instance.language);
        Assert.Equal(("設定", 90f, 54f), (panel.txtSettingStr.Value, panel.txtSettingStr.FontSize, panel.txtLanguageStr.FontSize));
        Assert.Equal("語言", panel.txtLanguageStr.Value);
        // GetStr already answers in the new language here; the comparison with the old caption
        // rules out that both sides are still English.
        Assert.Equal(I18N.GetStr(1201), below.txtEmploy.Value);
        Assert.NotEqual(hire, below.txtEmploy.Value);
        Assert.Equal(I18N.GetStr(2403), panel.txtBtn.Value);
        Assert.Equal((int)Language.Traditional, Stored(play).Language);
        Assert.Equal(I18N.GetStr(1100), top.txtLuckyDraw.Value);
        Assert.NotEqual(wheel, top.txtLuckyDraw.Value);

        // An id outside the three languages changes nothing.
        panel.SetLanguage(3);
        // The ids 3 and -1 lie just beyond either end of the range 0 to 2. They are passed
        // directly because the drop-down has no line for them.
        panel.SetLanguage(-1);
        play.Frame();
        Assert.Equal(1, changes);

        play.Restart();
        Assert.Equal(Language.Traditional, LanguageMgr.Instance.language);
        Assert.Equal(Language.Traditional, play.Model.curLanguage);
        // Read through play.Mgr again, because the panels held in below and top belong to the game
        // that was ended.
        Assert.Equal(I18N.GetStr(1201), play.Mgr.belowPanel!.txtEmploy.Value);
        panel = Open(play);
        Assert.Equal((int)Language.Traditional, panel.ddlanguageSelect.Value);
        Assert.Equal("設定", panel.txtSettingStr.Value);
    }

    [Fact]
    public void A_language_id_outside_the_three_in_the_save_starts_in_english()
    {
        using var play = new PanelPlay();
        var row = DataManager.setting!;
        row.Language = 7;
        // SetLanguage ignores such an id, so 7 is written straight to the row with uid 1, and the
        // next start has to cope with it when loading.
        play.Game.Store.UpdateDataByFields(row, 1, "uid");
        play.Restart();
        Assert.Equal(Language.English, play.Model.curLanguage);
        var panel = Open(play);
        Assert.Equal((int)Language.English, panel.ddlanguageSelect.Value);
        Assert.Equal("English", panel.ddlanguageSelect.CaptionText!.Value);
        Assert.Equal("Settings", panel.txtSettingStr.Value);
    }

    [Fact]
    public void The_links_open_web_pages_and_the_page_stays_open()
    {
        using var play = new PanelPlay();
        var panel = Open(play);
        play.Tap(panel.btnPP);
        Assert.StartsWith("http", Device.LastOpenedUrl, StringComparison.Ordinal);
        // LastOpenedUrl holds just the latest link, so the first is kept to show that the second
        // button leads elsewhere.
        string privacy = Device.LastOpenedUrl!;
        play.Tap(panel.btnLike);
        Assert.StartsWith("http", Device.LastOpenedUrl, StringComparison.Ordinal);
        Assert.NotEqual(privacy, Device.LastOpenedUrl);
        Assert.True(panel.IsOpen);
        play.Tap(panel.btnClose);
        play.RunFor(0.5);
        Assert.False(panel.ShownObject.ActiveSelf);
    }

    private static SettingPanel Open(PanelPlay play) => play.OpenByTap<SettingPanel>(play.Mgr.topPanel!.btnSetting, Panel.SettingPanel);

    /// <summary>Opens the drop-down and taps the language's line, as a player does.</summary>
    private static void Choose(PanelPlay play, SettingPanel panel, int index)
    {
        play.Tap(panel.ddlanguageSelect);
        // The list is read after the tap, since it is the tap that opens it.
        var list = panel.ddlanguageSelect.ListObject!;
        SceneObject? item = null;
        for (int i = 0; i < list.ChildCount; i++)
        {
            // The colon ends the number, so index 1 would match "Item 1:" but not "Item 10:".
            if (list.GetChild(i).Name.StartsWith("Item " + index + ":", StringComparison.Ordinal))
            {
                item = list.GetChild(i);
            }
        }

        play.Ui.Tap(item!);
        play.Frame(2);
    }

    /// <summary>
    /// Queries the store at each call, so it shows what has been written rather than the row held
    /// in DataManager.setting.
    /// </summary>
    private static SettingAndTimeData Stored(PanelPlay play) => play.Game.Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!;
}
