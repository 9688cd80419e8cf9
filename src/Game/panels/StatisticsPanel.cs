/*
 * Shows a snapshot of the player's earnings and puts its labels in the current language. Build
 * creates the widgets, fills the panel's fields and registers the panel; Install then places it
 * among the pop-ups. A first opening runs Init, which goes through Inter; Inter alone has all that
 * a repeated opening needs. InitTxt picks the top house and leaves its place in tuple, which
 * GetLanguageTxt reads for the label, so the figures must be read before the labels are written. A
 * language change rewrites the labels, the offline time and the font sizes, but does not choose
 * the top house again.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The statistics page (panel 2): the map's income per second, its highest-level house with that house's income
/// and combined multiple, and the offline earnings' multiple and time limit. The figures are read once per opening.
/// </summary>
public sealed class StatisticsPanel : UIRoot
{
    public static readonly Vector2 CardSize = new(900f, 1080f);

    /// <summary>
    /// True before Init and again after UnInit; Inter leaves it alone.
    /// </summary>
    public bool isFirstOpenPanel = true;
    public Button btnClose = null!;
    public Text txtTilte = null!;
    public Text txtContentAllYield = null!;
    public Text txtContentHightBuilding = null!;
    public Text txtContentAllYieldMul = null!;
    public Text txtContentOffline = null!;
    public Text txtContentOfflineMul = null!;
    public Text txtContentOfflineTimeLimit = null!;
    public Text txtAllYield = null!;
    public Text txtHightestBuilding = null!;
    public Text txtAllYieldMul = null!;
    public Text txtOfflineYieldMul = null!;
    public Text txtOfflineYieldDuration = null!;

    /// <summary>The highest-level house of this opening; none while closed.</summary>
    public (MapType map, string plot, int place)? tuple;

    private readonly EvtHandler onLanguage;
    /// <summary>
    /// Stays true through UnInit, so a second Init on the same panel does not add the close
    /// listener again and one tap still closes once.
    /// </summary>
    private bool closeBound;

    /// <summary>
    /// The handler is kept in a field so that each opening registers the same delegate. With no
    /// data manager the sizes fall back to those for English.
    /// </summary>
    public StatisticsPanel() => onLanguage = (_, _, _) =>
    {
        GetLanguageTxt();
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
    };

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstOpenPanel = false;
        Inter(obj);
        if (!closeBound)
        {
            closeBound = true;
            btnClose.onClick.AddListener(CloseFromButton);
        }
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        SetPanelUIAni(true, PanelFit.Scale(this, CardSize + new Vector2(0f, 80f), 1f), null, null);
        // Must come before GetLanguageTxt, which puts the tuple found here into the top house's
        // label.
        InitTxt();
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
        // With the tuple gone, a label rewritten while the page is closed names no house, until
        // InitTxt finds the top one again.
        tuple = null;
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstOpenPanel = true;
    }

    public override void SetFont(Language type)
    {
        var (title, upper, lower) = type switch
        {
            Language.Simplified or Language.Traditional => (90f, 54f, 51f),
            Language.English => (70f, 45f, 45f),
            _ => (0f, 0f, 0f),
        };
        // A language without sizes of its own comes out as zeros and keeps the sizes already set,
        // so the text never shrinks to nothing. Only the labels are resized here, not the figures
        // beside them.
        if (title <= 0f)
        {
            return;
        }

        txtTilte.FontSize = title;
        txtContentAllYield.FontSize = upper;
        txtContentHightBuilding.FontSize = upper;
        txtContentAllYieldMul.FontSize = upper;
        txtContentOffline.FontSize = lower;
        txtContentOfflineMul.FontSize = lower;
        txtContentOfflineTimeLimit.FontSize = lower;
    }

    /// <summary>The figures of the current map, read now.</summary>
    public void InitTxt()
    {
        var data = DataManager.Instance;
        // The panel's own map goes first and the current map is the fallback. With neither, the
        // method returns and the earlier texts and tuple stay as they were.
        var map = mapYield ?? data?.CurrentMapYield;
        if (data == null || map == null)
        {
            return;
        }

        txtAllYield.Value = "$" + data.GetTotalincomeSpeedStr() + "/s";
        // Starting from 0 with a strict comparison means a house at level 0 never counts, and of
        // two equal levels the first one met wins. Levels 12, 30 and 8 give best = 12, then 30,
        // and the 8 is passed over.
        int best = 0;
        BuildingConfig? top = null;
        for (int p = 0; p < 4; p++)
        {
            // Each of the plots 0 to 3 must have a dictionary, even an empty one; a null here
            // would throw.
            foreach (var row in map.PlotDic(p)!.Values)
            {
                if (row.level > best)
                {
                    best = row.level;
                    top = row;
                }
            }
        }

        if (top != null)
        {
            tuple = Constant.ParseBuildingType(top.type);
            txtHightestBuilding.Value = "$" + UtilManager.FormatCurrency(data.GetBuildingYieldSpeed(top.type)) + "/s";
            txtAllYieldMul.Value = "x" + data.GetBuildingMul(top.type).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Clears a house left from an earlier reading, so that the label cannot name one
            // beside a zero income.
            tuple = null;
            txtHightestBuilding.Value = "$0/s";
            txtAllYieldMul.Value = "x1";
        }

        txtOfflineYieldMul.Value = OfflineEarnings.Multiple.ToString(CultureInfo.InvariantCulture);
        SetOfflineDuration();
    }

    /// <summary>The labels in the current language; the top house's label names it as in (1-A3).</summary>
    public void GetLanguageTxt()
    {
        txtTilte.Value = I18N.GetStr(2500);
        txtContentAllYield.Value = I18N.GetStr(2501);
        // Map values count from 1001, so 1000 is taken off for display: map 1001, plot A, place 3
        // reads "(1-A3)".
        txtContentHightBuilding.Value = tuple is { } t
            ? I18N.GetStr(2502) + string.Format(CultureInfo.InvariantCulture, "({0}-{1}{2})", (int)t.map - 1000, t.plot, t.place)
            : I18N.GetStr(2502);
        txtContentAllYieldMul.Value = I18N.GetStr(2503);
        txtContentOffline.Value = I18N.GetStr(2504);
        txtContentOfflineMul.Value = I18N.GetStr(2505);
        txtContentOfflineTimeLimit.Value = I18N.GetStr(2506);
        SetOfflineDuration();
    }

    /// <summary>
    /// Called with both the figures and the labels, because the text joins a number to a translated
    /// unit. A language change therefore reads the minutes anew too.
    /// </summary>
    private void SetOfflineDuration() =>
        txtOfflineYieldDuration.Value = OfflineEarnings.Minutes.ToString(CultureInfo.InvariantCulture) + I18N.GetStr(93);

    /// <summary>Builds the page, hidden, in its wrapper under the static canvas, and registers it as panel 2.</summary>
    public static StatisticsPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var ui = site.Ui;
        var canvas = site.Canvas;
        var (wrapper, card) = UiWidgets.PopUp("StatisticsPanel", canvas, CardSize);
        var panel = card.AddComponent<StatisticsPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(600, 130), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Teal, UiLook.TealEdge);
        panel.txtTilte = UiWidgets.Label("txtTilte", ribbon.SceneObject, string.Empty, 70f, new Vector2(580, 110), Vector2.Zero, UiLook.White);

        // Offsets are from the card's centre, with y upwards. This box spans y -30 to 450 and the
        // lower one -500 to -80, which leaves a gap of 50 and keeps both inside the card's half
        // height of 540.
        var upper = Section(body, "Income", new Vector2(0, 210), 480f);
        panel.txtContentAllYield = Line(upper, "txtContentAllYield", 150f, out panel.txtAllYield);
        panel.txtContentHightBuilding = Line(upper, "txtContentHightBuilding", 0f, out panel.txtHightestBuilding);
        panel.txtContentAllYieldMul = Line(upper, "txtContentAllYieldMul", -150f, out panel.txtAllYieldMul);

        var lower = Section(body, "Offline", new Vector2(0, -290), 420f);
        // A heading for the lower box: it has no figure, so it is made without Line.
        panel.txtContentOffline = UiWidgets.Label("txtContentOffline", lower, string.Empty, 45f, new Vector2(760, 70), new Vector2(0, 140), UiLook.Teal);
        panel.txtContentOfflineMul = Line(lower, "txtContentOfflineMul", 20f, out panel.txtOfflineYieldMul);
        panel.txtContentOfflineTimeLimit = Line(lower, "txtContentOfflineTimeLimit", -120f, out panel.txtOfflineYieldDuration);

        var icon = UiWidgets.Picture("StatisticsIcon", body, UiArt.Clock, new Vector2(70, 70), new Vector2(-CardSize.X * 0.5f + 70f, CardSize.Y * 0.5f - 70f), UiLook.Teal);
        // The component hides the picture when it starts and decides later whether to show it.
        icon.SceneObject.AddComponent<StatisticsIcon>();
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;
        ui.RegisterPanel(Panel.StatisticsPanel, panel, wrapper);
        return panel;
    }

    /// <summary>Joins the page to its scene: it sits with the pop-ups.</summary>
    public static void Install(StatisticsPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
    }

    /// <summary>Opens the page with plot A's first three houses finished at levels 12, 30 and 8.</summary>
    public static void Sample(StatisticsPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        _ = state;
        var data = DataManager.Instance;
        if (data?.CurrentMapYield is not { } map)
        {
            return;
        }

        int[] levels = [12, 30, 8];
        for (int i = 0; i < levels.Length; i++)
        {
            // A house the model has no row for is skipped. The rows changed are the model's own
            // and the other houses keep their levels, so the page names the level 30 house only if
            // none stands higher.
            if (data.GetSpecificBuildingCfg(Constant.GetBuildingName(map.mapType, "A", i + 1)) is { } row)
            {
                row.isBuild = true;
                row.isBuildComplete = true;
                row.level = levels[i];
            }
        }

        site.Ui.OpenPanel(Panel.StatisticsPanel, true);
    }

    private static SceneObject Section(SceneObject body, string name, Vector2 position, float height)
    {
        var box = Ui.CreateImage(name, body, new Vector2(800, height), position, UiLook.CreamDark, UiArt.Round);
        box.Type = ImageType.Sliced;
        box.RaycastTarget = false;
        return box.SceneObject;
    }

    /// <summary>A label at the left and its figure at the right.</summary>
    private static Text Line(SceneObject parent, string name, float y, out Text value)
    {
        // In a box 800 wide the label takes x -370 to 100 and the figure 105 to 375, so the two do
        // not overlap. Wrapping lets a long translation use the label's height of 110 instead of
        // running into the figure.
        var label = UiWidgets.Label(name, parent, string.Empty, 45f, new Vector2(470, 110), new Vector2(-135, y), UiLook.Ink, TextAnchor.MiddleLeft);
        label.Wrap = true;
        // The figure's object is named after its label: "txtContentAllYield" gives
        // "txtValueAllYield".
        value = UiWidgets.Label(name.Replace("txtContent", "txtValue", StringComparison.Ordinal), parent, string.Empty, 48f, new Vector2(270, 90), new Vector2(240, y), UiLook.OrangeEdge, TextAnchor.MiddleRight);
        return label;
    }
}
