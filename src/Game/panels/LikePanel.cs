using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The rating prompt: its button remembers that the player went to the store ("Comment" = 1, so the prompt does
/// not come back) and opens the store page; it stays open until its close button.
/// </summary>
public sealed class LikePanel : UIRoot
{
    /// <summary>The preference: absent or 0 until the player went to the store from this prompt, 1 afterwards.</summary>
    public const string CommentKey = "Comment";

    public static readonly Vector2 CardSize = new(820f, 760f);

    /// <summary>The title's size: Chinese a fifth larger than English, as Chinese glyphs need to read alike.</summary>
    public const float ChineseTitleSize = 72f;
    public const float EnglishTitleSize = 60f;

    public Button btnClose = null!;
    public Button btnLike = null!;
    public Text txtContent = null!;
    public Text txtTitle = null!;
    public Text btnTxt = null!;
    public bool isFirstToOpen = true;

    private readonly EvtHandler onLanguage;

    public LikePanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstToOpen = false;
        btnClose.onClick.AddListener(() => UIManager.instance?.ClosePanel(Panel.LikePanel, 1));
        btnLike.onClick.AddListener(() =>
        {
            SaveHadComment();
            NetManager.JumpGoogleMarketShop();
        });
        Inter(obj);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        SetPanelUIAni(true, 1f, null, null);
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstToOpen = true;
    }

    /// <summary>Stores the consent once: "Comment" becomes 1 unless it is already something else than 0.</summary>
    public static void SaveHadComment()
    {
        var prefs = Device.Prefs;
        if (!prefs.HasKey(CommentKey) || prefs.GetInt(CommentKey) == 0)
        {
            prefs.SetInt(CommentKey, 1);
            prefs.Save();
        }
    }

    public override void SetFont(Language type)
    {
        if (type is Language.Simplified or Language.Traditional)
        {
            txtTitle.FontSize = ChineseTitleSize;
        }
        else if (type == Language.English)
        {
            txtTitle.FontSize = EnglishTitleSize;
        }
    }

    private void GetLanguageTxt()
    {
        SetFont(DataManager.Instance?.curLanguage ?? LanguageMgr.Instance.language);
        txtContent.Value = I18N.GetStr(3901);
        txtTitle.Value = I18N.GetStr(3900);
        btnTxt.Value = I18N.GetStr(3902);
    }

    /// <summary>Builds the prompt, hidden, under the static canvas, and registers it as panel 21.</summary>
    public static LikePanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("LikePanel", site.Canvas, CardSize);
        var panel = card.AddComponent<LikePanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero);
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(680, 130), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(660, 110), Vector2.Zero, UiLook.White);
        UiWidgets.Label("Stars", body.SceneObject, "★★★★★", 96f, new Vector2(640, 130), new Vector2(0, 150), UiLook.Orange).RaycastTarget = false;

        panel.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(700, 200), new Vector2(0, -20), UiLook.Ink);
        panel.txtContent.Wrap = true;
        var like = UiWidgets.Button("btnLike", body.SceneObject, new Vector2(460, 140), new Vector2(0, -240), UiLook.Green, UiLook.GreenEdge);
        panel.btnLike = like.Button;
        panel.btnTxt = UiWidgets.Label("btnTxt", like.Content, string.Empty, UiLook.BodySize + 4, new Vector2(440, 110), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body.SceneObject, CardSize.X, CardSize.Y).Button;
        site.Ui.RegisterPanel(Panel.LikePanel, panel, wrapper);
        return panel;
    }

    public static void Install(LikePanel panel, PanelSite site) => site.PlaceWithPopUps(panel);

    /// <summary>Opens the prompt as the offline earnings' rule does.</summary>
    public static void Sample(LikePanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        _ = state;
        site.Ui.OpenPanel(Panel.LikePanel, panel.isFirstToOpen, null, false);
    }
}
