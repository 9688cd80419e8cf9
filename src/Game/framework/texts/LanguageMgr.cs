using Fernhollow.Engine;
using Fernhollow.Framework.Events;

namespace Fernhollow.Framework.Texts;

/// <summary>
/// Holds the current language and announces a change: labels registered with <see cref="I18NLabels"/> re-read
/// their text at once, then ChangeLanguage (43) goes out on the bus for the panels and widgets.
/// </summary>
public sealed class LanguageMgr : ManagerRoot
{
    private static LanguageMgr? s_instance;

    public Language language;

    /// <summary>The service; when none exists a new one with <see cref="Language.Simplified"/> is made and kept.</summary>
    public static LanguageMgr Instance => s_instance ??= new LanguageMgr();

    public Language languageIndex => language;

    /// <summary>
    /// The game model's current language (the settings row's, or the device's on a first game), or null while there
    /// is no model; the model installs it when it becomes the run's model.
    /// </summary>
    public static Func<Language?> ModelLanguage { get; set; } = NoModel;

    /// <summary>True for the two Chinese languages (their panels use the Chinese font sizes).</summary>
    public static bool IsChinese(Language l) => l != Language.English;

    /// <summary>
    /// The font size of a text in the current language: Chinese glyphs need a larger size than Latin letters to
    /// read alike, so a panel gives both and shows the one that fits.
    /// </summary>
    public static float FontSizeFor(float chineseSize, float englishSize) => IsChinese(Instance.language) ? chineseSize : englishSize;

    /// <summary>Starts with the game model's current language (the settings row's, or the device's on a first game).</summary>
    public override void InitMgr()
    {
        s_instance = this;
        language = ModelLanguage() ?? Language.Simplified;
        Log.Info("LanguageManager Init Success.");
    }

    public void ChangeLanguageType(Language index)
    {
        language = index;
        I18NLabels.RefreshAll();
        GameManager.SendEvt(EvtID.ChangeLanguage, EnumBox<Language>.Of(index));
    }

    public void ChangeLanguageType(int index) => ChangeLanguageType((Language)index);

    internal static void Reset()
    {
        s_instance = null;
        ModelLanguage = NoModel;
    }

    private static Language? NoModel() => null;
}
