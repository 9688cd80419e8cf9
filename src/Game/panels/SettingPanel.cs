/*
 * Shows and changes the player's sound, music, vibration and language choices. Build makes the
 * widgets and registers the hidden page, and Install sets its place among the pop-ups. Init then
 * binds the buttons, and Inter runs at every opening to reload texts, language and switches. A tap
 * flips a field, redraws the switch and passes the new value to GameManager, while a language
 * choice goes through DataManager and LanguageMgr. The page listens for the language event to
 * refresh its own labels.
 */
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The settings page: the sound, music and vibration switches (each kept in the settings row the moment it is
/// tapped), the language (every label on screen follows at once, and the next start keeps it), the version, and
/// the links to the privacy policy and the store page. Set up once at map start; every opening reads the switches
/// from the stored settings again.
/// </summary>
public sealed class SettingPanel : UIRoot
{
    /// <summary>
    /// The ribbon and the close button are placed from this size, but the rows, links and version
    /// label have fixed offsets and must be moved by hand if the height changes.
    /// </summary>
    public static readonly Vector2 CardSize = new(880f, 1260f);

    /// <summary>The drop-down's options, in the order of the languages' ids (0 simplified, 1 traditional, 2 English).</summary>
    public static readonly string[] LanguageNames = ["简体中文", "繁體中文", "English"];

    /// <summary>
    /// The widget fields are filled by Build and used without null checks, so Build has to finish
    /// before Init, Inter or SetFont runs.
    /// </summary>
    public Button btnSound = null!;
    public Button btnMusic = null!;
    public Button btnVibration = null!;
    public Button btnClose = null!;
    public Button btnLike = null!;
    public Button btnPP = null!;
    public Text txtSettingStr = null!;
    public Text txtVerStr = null!;
    public Text txtLanguageStr = null!;
    public Text txtBtn = null!;
    public Text txtTerms = null!;
    public Text txtSound = null!;
    public Text txtMusic = null!;
    public Text txtVibration = null!;
    public Dropdown ddlanguageSelect = null!;
    /// <summary>
    /// True until Init has run; Sample passes it on to OpenPanel.
    /// </summary>
    public bool isFirstOpenPanel = true;
    /// <summary>
    /// These three mirror the stored settings. The toggles flip the mirror rather than the stored
    /// value, so Inter must load them before the player can tap.
    /// </summary>
    public bool sound = true;
    public bool music = true;
    public bool vibration = true;

    /// <summary>
    /// Held in a field so that every opening hands Listen the same delegate.
    /// </summary>
    private readonly EvtHandler onLanguage;

    /// <summary>
    /// Set in the constructor because a field initialiser cannot call instance methods. The texts
    /// are refreshed on every event, the font sizes only when the first argument is a Language.
    /// </summary>
    public SettingPanel() => onLanguage = (p1, _, _) =>
    {
        GetLanguageTxt();
        if (p1 is Language l)
        {
            SetFont(l);
        }
    };

    /// <summary>The game's version as the settings page shows it.</summary>
    public static string AppVersion
    {
        get
        {
            var v = typeof(SettingPanel).Assembly.GetName().Version;
            return v == null ? "1.0.0" : v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
        }
    }

    /// <summary>The set-up at map start: the switches and links bound once; the page stays hidden.</summary>
    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstOpenPanel = false;
        // All three show as on only until Inter reads the stored values.
        ShowSwitch(btnSound, true);
        ShowSwitch(btnMusic, true);
        ShowSwitch(btnVibration, true);
        // Bound here and not in Inter, which runs at every opening and would add the listeners
        // again each time.
        btnClose.onClick.AddListener(CloseFromButton);
        btnSound.onClick.AddListener(ToggleSound);
        btnMusic.onClick.AddListener(ToggleMusic);
        btnVibration.onClick.AddListener(ToggleVibration);
        btnPP.onClick.AddListener(NetManager.JumpToPrivacyPolicyWeb);
        btnLike.onClick.AddListener(NetManager.JumpGoogleMarketShop);
        // The callback receives the option's index, which serves directly as the Language id.
        ddlanguageSelect.OnValueChanged = SetLanguage;
        // Completes an opening that came before the set-up: Inter hands over to Init, and Init
        // returns to Inter once the base class is ready.
        if (IsOpen)
        {
            Inter(obj);
        }
    }

    /// <summary>Every opening: the texts, the language shown, the stored switches, the open animation.</summary>
    public override void Inter(object? obj)
    {
        // Relies on base.Init making WasInitialised true; otherwise Init and Inter would keep
        // calling each other on an open page.
        if (!WasInitialised)
        {
            Init(obj);
            return;
        }

        base.Inter(obj);
        GetLanguageTxt();
        // DataManager's language comes first; LanguageMgr's is used only when there is no
        // DataManager.
        var language = DataManager.Instance?.curLanguage ?? LanguageMgr.Instance.language;
        SetFont(language);
        // An id outside 0 to 2 has no option, so English is shown. Setting it without notification
        // keeps a mere opening from running SetLanguage and storing the language again.
        ddlanguageSelect.SetValueWithoutNotify((int)language is >= 0 and <= 2 ? (int)language : (int)Language.English);
        Listen(EvtID.ChangeLanguage, onLanguage);
        sound = GameManager.GetSound();
        music = GameManager.GetMusic();
        vibration = GameManager.IsVib;
        ShowSwitch(btnSound, sound);
        ShowSwitch(btnMusic, music);
        ShowSwitch(btnVibration, vibration);
        SetPanelUIAni(true, 1f, null, null);
    }

    public override void Exit()
    {
        base.Exit();
        // Closes the option list too, in case the page is left while it is unfolded.
        ddlanguageSelect.Hide();
        SetPanelUIAni(false, 1f, null, null);
    }

    public void ToggleSound()
    {
        // Without a GameManager instance the switch still moves, but the choice is passed to
        // nobody and the next opening shows the stored value again.
        sound = !sound;
        ShowSwitch(btnSound, sound);
        GameManager.Instance?.SetSoundSwitch(sound);
    }

    public void ToggleMusic()
    {
        music = !music;
        ShowSwitch(btnMusic, music);
        GameManager.Instance?.SetMusicSwitch(music);
    }

    public void ToggleVibration()
    {
        vibration = !vibration;
        ShowSwitch(btnVibration, vibration);
        // Goes through a static property, so unlike sound and music it needs no GameManager
        // instance.
        GameManager.IsVib = vibration;
    }

    /// <summary>A language chosen: kept in the settings row, then every label and panel switches to it. Ids outside 0 to 2 do nothing.</summary>
    public void SetLanguage(int idx)
    {
        // The cast below would accept any integer, so the range has to be checked first.
        if (idx is < 0 or > 2)
        {
            return;
        }

        // Stored before LanguageMgr switches, so the choice is already kept when the labels react.
        // Without a DataManager the language still changes, but is not stored here.
        if (DataManager.Instance is { } model)
        {
            model.CurLanguage = (Language)idx;
        }

        LanguageMgr.Instance.ChangeLanguageType(idx);
    }

    /// <summary>The title and the language label are larger in Chinese (90 and 54) than in English (70 and 35).</summary>
    public override void SetFont(Language type)
    {
        // Any other value leaves the sizes as they are; Build starts both labels at the English
        // ones.
        switch (type)
        {
            case Language.Simplified or Language.Traditional:
                txtLanguageStr.FontSize = 54f;
                txtSettingStr.FontSize = 90f;
                break;
            case Language.English:
                txtLanguageStr.FontSize = 35f;
                txtSettingStr.FontSize = 70f;
                break;
        }
    }

    public void GetLanguageTxt()
    {
        // Build leaves these labels empty, so they have no text until the first call from Inter or
        // the language event.
        txtSettingStr.Value = I18N.GetStr(2400);
        txtLanguageStr.Value = I18N.GetStr(2402);
        // Joined without a separator, so any space before the number must come from the translated
        // text.
        txtVerStr.Value = I18N.GetStr(2401) + AppVersion;
        txtBtn.Value = I18N.GetStr(2403);
        txtTerms.Value = I18N.GetStr(2404);
        txtSound.Value = I18N.GetStr(2405);
        txtMusic.Value = I18N.GetStr(2406);
        txtVibration.Value = I18N.GetStr(2407);
    }

    /// <summary>A switch shows its state: on green with the knob right, off grey with the knob left.</summary>
    public static void ShowSwitch(Button button, bool on)
    {
        ArgumentNullException.ThrowIfNull(button);
        // Either part may be missing: without a ButtonLook only the knob moves, without a knob
        // only the colours change.
        var look = button.SceneObject.GetComponent<ButtonLook>();
        look?.SetColors(on ? UiLook.Green : UiLook.Grey, on ? UiLook.GreenEdge : UiLook.GreyEdge);
        if (button.SceneObject.FindChild("Knob") is { } knob && knob.GetComponent<RectTransform>() is { } rt)
        {
            // Only X changes, since SwitchRow raises the knob by half the button's edge. On a 170
            // wide button, a 76 wide knob at 40 reaches 78 of the 85 from centre to side, leaving
            // a gap of 7.
            rt.AnchoredPosition = new Vector2(on ? 40f : -40f, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>Builds the page, hidden, under the static canvas, and registers it as panel 13.</summary>
    public static SettingPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        // The panel component sits on the card, while the wrapper around it is what gets
        // registered as the object to show.
        var (wrapper, card) = UiWidgets.PopUp("SettingPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<SettingPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero);
        // The ribbon's centre lies 10 below the card's top edge: 1260 / 2 - 10 = 620. Being 130
        // high, it stands out 55 above the card.
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(600, 130), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtSettingStr = UiWidgets.Label("txtSettingStr", ribbon.SceneObject, string.Empty, 70f, new Vector2(580, 110), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body.SceneObject, CardSize.X, CardSize.Y).Button;

        (panel.btnSound, panel.txtSound) = SwitchRow(body.SceneObject, "Sound", 400);
        (panel.btnMusic, panel.txtMusic) = SwitchRow(body.SceneObject, "Music", 250);
        (panel.btnVibration, panel.txtVibration) = SwitchRow(body.SceneObject, "Vibration", 100);

        panel.txtLanguageStr = UiWidgets.Label("txtLanguageStr", body.SceneObject, string.Empty, 35f, new Vector2(300, 100), new Vector2(-230, -60), UiLook.Ink, TextAnchor.MiddleLeft);
        var dd = UiWidgets.Rect("ddlanguageSelect", body.SceneObject, new Vector2(380, 110), new Vector2(170, -60));
        var ddFace = dd.SceneObject.AddComponent<Image>();
        ddFace.Sprite = UiArt.Round;
        ddFace.Type = ImageType.Sliced;
        ddFace.Color = UiLook.CreamDark;
        var drop = dd.SceneObject.AddComponent<Dropdown>();
        drop.TargetGraphic = ddFace;
        drop.CaptionText = UiWidgets.Label("Caption", dd.SceneObject, string.Empty, UiLook.BodySize, new Vector2(300, 100), new Vector2(-20, 0), UiLook.Ink);
        var arrow = UiWidgets.Picture("Arrow", dd.SceneObject, UiArt.Arrow, new Vector2(44, 44), new Vector2(150, 0), UiLook.InkSoft);
        // Lets a tap on the arrow reach the drop-down beneath it.
        arrow.RaycastTarget = false;
        // Half a turn in the plane of the page, so the shared arrow picture points the opposite
        // way.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // The order must match the Language ids, because SetLanguage casts the chosen index.
        drop.Options.AddRange(LanguageNames);
        drop.ItemHeight = 100f;
        drop.ItemFontSize = UiLook.BodySize;
        drop.SetValueWithoutNotify((int)Language.English);
        panel.ddlanguageSelect = drop;

        var like = UiWidgets.Button("btnLike", body.SceneObject, new Vector2(560, 130), new Vector2(0, -240), UiLook.Green, UiLook.GreenEdge);
        panel.btnLike = like.Button;
        panel.txtBtn = UiWidgets.Label("txtBtn", like.Content, string.Empty, UiLook.BodySize + 4, new Vector2(540, 110), Vector2.Zero, UiLook.White);
        var pp = UiWidgets.Button("btnPP", body.SceneObject, new Vector2(560, 110), new Vector2(0, -400), UiLook.Teal, UiLook.TealEdge);
        panel.btnPP = pp.Button;
        panel.txtTerms = UiWidgets.Label("txtTerms", pp.Content, string.Empty, UiLook.BodySize, new Vector2(540, 100), Vector2.Zero, UiLook.White);
        panel.txtVerStr = UiWidgets.Label("txtVerStr", body.SceneObject, string.Empty, UiLook.SmallSize, new Vector2(700, 70), new Vector2(0, -540), UiLook.InkSoft);
        // Comes last, when all widget fields are filled. Once registered, the page is found by
        // PanelKit.Install, which then does not build another.
        site.Ui.RegisterPanel(Panel.SettingPanel, panel, wrapper);
        return panel;
    }

    /// <summary>
    /// Changes nothing when the canvas has no "RetryPanel" child to be placed under.
    /// </summary>
    public static void Install(SettingPanel panel, PanelSite site) => site.PlaceWithPopUps(panel);

    /// <summary>Opens the page as the top bar's settings button does.</summary>
    public static void Sample(SettingPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        // The page has a single sample state, so the requested one is ignored.
        _ = state;
        site.Ui.OpenPanel(Panel.SettingPanel, panel.isFirstOpenPanel, null, false);
    }

    /// <summary>
    /// Makes one label and switch at height y. Build calls it at 400, 250 and 100, so labels 110
    /// high keep a gap of 40.
    /// </summary>
    private static (Button Button, Text Label) SwitchRow(SceneObject parent, string name, float y)
    {
        var label = UiWidgets.Label("txt" + name, parent, string.Empty, UiLook.BodySize + 4, new Vector2(440, 110), new Vector2(-150, y), UiLook.Ink, TextAnchor.MiddleLeft);
        var look = UiWidgets.Button("btn" + name, parent, new Vector2(170, 96), new Vector2(250, y), UiLook.Green, UiLook.GreenEdge);
        // ShowSwitch looks this child up by the name "Knob" directly under the button, so name and
        // parent must stay. It starts at 40, the on position, to match the green face.
        var knob = UiWidgets.Picture("Knob", look.SceneObject, UiArt.Circle, new Vector2(76, 76), new Vector2(40, UiLook.ButtonEdge * 0.5f), UiLook.White);
        knob.RaycastTarget = false;
        return (look.Button, label);
    }
}
