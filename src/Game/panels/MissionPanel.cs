using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The task panel: the server's daily tasks and achievements on two tabs, one <see cref="TaskUnit"/> row per task.
/// Every opening asks the server for both lists and the panel shows only when they have arrived; a failure shows
/// the network tip instead.
/// </summary>
public sealed class MissionPanel : UIRoot
{
    public const int TitleText = 5000;
    public const int DailyText = 5001;
    public const int AchievementText = 5002;
    public const int NullText = 5004;
    public const int NetErrorText = 85;

    /// <summary>Row title sizes: Latin titles, and titles with other scripts (which need the larger size to read).</summary>
    public const float LatinTitleSize = 36f;
    public const float WideTitleSize = 48f;

    public static readonly Vector2 CardSize = new(920f, 1500f);
    public static readonly Vector2 ListSize = new(880f, 1120f);

    public Button btnClose = null!;
    public Text txtTitle = null!;
    public Text txtBtnDaily = null!;
    public Text txtBtnAch = null!;
    public Button btnDaily = null!;
    public Button btnAch = null!;
    public ButtonLook lookDaily = null!;
    public ButtonLook lookAch = null!;
    public ScrollView scrollRectDaily = null!;
    public ScrollView scrollRectAch = null!;
    public SceneObject contentGroupDaily = null!;
    public SceneObject contentGroupAch = null!;
    public SceneObject goNull = null!;
    public Text txtNull = null!;
    public Rgba spLight = UiLook.Orange;
    public Rgba spPutout = UiLook.CreamDark;
    public readonly List<TaskUnit> dailyTaskLst = [];
    public readonly List<TaskUnit> achTaskLst = [];

    private readonly EvtHandler onLanguage;
    private int listSerial;

    public MissionPanel()
    {
        onLanguage = (_, _, _) => GetLanguageTxt();
    }

    /// <summary>True while the daily tab is the selected one.</summary>
    public bool ShowsDaily { get; private set; } = true;

    public override void Init(object? obj)
    {
        base.Init(obj);
        GetTaskLst();
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        GetTaskLst();
    }

    public override void Exit()
    {
        base.Exit();
        ++listSerial;
        SetPanelUIAni(false, 1f, null, null);
    }

    /// <summary>Asks for both lists with the day's building level-ups; the panel opens when they are in.</summary>
    public void GetTaskLst()
    {
        int mine = ++listSerial;
        if (NetManager.Instance is not { } net)
        {
            ListFailed(mine);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.GetTaskList), () => ListFailed(mine), DataManager.TodayUpdateBuildingTimes.ToString(CultureInfo.InvariantCulture), reply =>
        {
            if (mine == listSerial && IsOpen && reply is 1)
            {
                OpenPanel();
            }
        });
    }

    /// <summary>The rows built from the lists, the buttons and texts set, and the panel shown on the daily tab.</summary>
    public void OpenPanel()
    {
        InitTaskUnit();
        SetBtnEvent();
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        UIManager.instance?.SetActiveMissionPanel(true);
        SetPanelUIAni(true, 1f, null, null);
        SetState(true);
    }

    /// <summary>Both lists rebuilt from the model's task maps, in their order.</summary>
    public void InitTaskUnit()
    {
        var data = DataManager.Instance;
        ClearTaskList(0);
        if (data != null && data.dailyTaskDic.Count > 0)
        {
            DelTodayUpdateBuildingTimes();
            foreach (var task in data.dailyTaskDic.Values)
            {
                AddRow(contentGroupDaily, dailyTaskLst, task, 0);
            }
        }

        ClearTaskList(1);
        if (data != null)
        {
            foreach (var task in data.achTaskDic.Values)
            {
                AddRow(contentGroupAch, achTaskLst, task, 1);
            }
        }

        AdapteFont();
    }

    /// <summary>The close and tab buttons, heard while the panel is open.</summary>
    public void SetBtnEvent()
    {
        Listen(btnClose, BtnCloseEvent);
        Listen(btnDaily, BtnDailyEvent);
        Listen(btnAch, BtnAchEvent);
    }

    public void GetLanguageTxt()
    {
        txtNull.Value = I18N.GetStr(NullText);
        txtTitle.Value = I18N.GetStr(TitleText);
        txtBtnDaily.Value = I18N.GetStr(DailyText);
        txtBtnAch.Value = I18N.GetStr(AchievementText);
    }

    /// <summary>Selects a tab: its picture lit, only its list shown, the empty notice exactly when that list has no rows.</summary>
    public void SetState(bool isShowDaily)
    {
        ShowsDaily = isShowDaily;
        lookDaily.SetColors(isShowDaily ? spLight : spPutout, isShowDaily ? UiLook.OrangeEdge : UiLook.GreyEdge);
        lookAch.SetColors(isShowDaily ? spPutout : spLight, isShowDaily ? UiLook.GreyEdge : UiLook.OrangeEdge);
        txtBtnDaily.Color = isShowDaily ? UiLook.White : UiLook.Ink;
        txtBtnAch.Color = isShowDaily ? UiLook.Ink : UiLook.White;
        SetActive(scrollRectDaily, isShowDaily);
        SetActive(scrollRectAch, !isShowDaily);
        SetImgNull(isShowDaily ? 0 : 1);
    }

    /// <summary>Destroys the rows of list <paramref name="type"/> (0 daily, 1 achievements) and empties it.</summary>
    public void ClearTaskList(int type)
    {
        var group = type == 0 ? contentGroupDaily : contentGroupAch;
        for (int i = group.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(group.GetChild(i));
        }

        (type == 0 ? dailyTaskLst : achTaskLst).Clear();
    }

    /// <summary>A daily list without the level-up task starts the day's level-up count again.</summary>
    public void DelTodayUpdateBuildingTimes()
    {
        if (DataManager.Instance is { } data && !data.dailyTaskDic.ContainsKey(TaskUnit.LevelUpsTaskId))
        {
            DataManager.TodayUpdateBuildingTimes = 0;
        }
    }

    /// <summary>
    /// One title size for every row: the larger one when the first title (of the daily list, else of the
    /// achievements) has a character beyond ASCII; with no rows at all, the Latin size.
    /// </summary>
    public void AdapteFont()
    {
        string? first = dailyTaskLst.Count > 0 ? dailyTaskLst[0].txtTitle.Value : achTaskLst.Count > 0 ? achTaskLst[0].txtTitle.Value : null;
        float size = LatinTitleSize;
        if (first != null)
        {
            foreach (char c in first)
            {
                if (c >= 128)
                {
                    size = WideTitleSize;
                    break;
                }
            }
        }

        foreach (var unit in dailyTaskLst)
        {
            unit.txtTitle.FontSize = size;
        }

        foreach (var unit in achTaskLst)
        {
            unit.txtTitle.FontSize = size;
        }
    }

    /// <summary>Shows the empty notice exactly when list <paramref name="type"/> has no rows left.</summary>
    public void SetImgNull(int type) => SetActive(goNull, (type == 0 ? contentGroupDaily : contentGroupAch).ChildCount == 0);

    public void BtnDailyEvent() => SetState(true);

    public void BtnAchEvent() => SetState(false);

    public void BtnCloseEvent() => UIManager.instance?.ClosePanel(Panel.MissionPanel, 1);

    /// <summary>A claimed row went away: the empty notice follows the list shown.</summary>
    internal void RowRemoved() => SetImgNull(ShowsDaily ? 0 : 1);

    private void AddRow(SceneObject group, List<TaskUnit> list, TaskItem task, int type)
    {
        var row = Runtime.Templates.Instantiate(TaskUnit.TemplatePath, group);
        if (row?.GetComponent<TaskUnit>() is not { } unit)
        {
            Log.Warn("No task row template: " + TaskUnit.TemplatePath);
            return;
        }

        unit.owner = this;
        unit.Init(task, type);
        list.Add(unit);
    }

    private void ListFailed(int mine)
    {
        if (mine != listSerial)
        {
            return;
        }

        UIManager.instance?.OpenNetTipPanel(I18N.GetStr(NetErrorText));
    }

    /// <summary>Builds the panel, hidden, under the static canvas, and registers it as panel 23 with its row template.</summary>
    public static MissionPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var templates = site.Ui.Runtime.Templates;
        if (!templates.Contains(TaskUnit.TemplatePath))
        {
            templates.Register(TaskUnit.TemplatePath, TaskUnit.Build);
        }

        var (wrapper, card) = UiWidgets.PopUp("MissionPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<MissionPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        float top = CardSize.Y * 0.5f;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(560, 130), new Vector2(0, top - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(540, 110), Vector2.Zero, UiLook.White);

        panel.lookDaily = UiWidgets.Button("btnDaily", body, new Vector2(400, 110), new Vector2(-210, top - 150f), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnDaily = panel.lookDaily.Button;
        panel.txtBtnDaily = UiWidgets.Label("txtBtnDaily", panel.lookDaily.Content, string.Empty, UiLook.BodySize, new Vector2(380, 90), Vector2.Zero, UiLook.White);
        panel.lookAch = UiWidgets.Button("btnAch", body, new Vector2(400, 110), new Vector2(210, top - 150f), UiLook.CreamDark, UiLook.GreyEdge);
        panel.btnAch = panel.lookAch.Button;
        panel.txtBtnAch = UiWidgets.Label("txtBtnAch", panel.lookAch.Content, string.Empty, UiLook.BodySize, new Vector2(380, 90), Vector2.Zero, UiLook.Ink);

        var listAt = new Vector2(0, top - 230f - (ListSize.Y * 0.5f));
        (panel.scrollRectDaily, panel.contentGroupDaily) = List(body, "scrollRectDaily", listAt);
        (panel.scrollRectAch, panel.contentGroupAch) = List(body, "scrollRectAch", listAt);
        panel.scrollRectAch.SceneObject.SetActive(false);

        panel.goNull = Ui.CreateRect("goNull", body, new Vector2(ListSize.X, 400), listAt + new Vector2(0, 120)).SceneObject;
        UiWidgets.Picture("imgNull", panel.goNull, UiArt.Box, new Vector2(200, 200), new Vector2(0, 70));
        panel.txtNull = UiWidgets.Label("txtNull", panel.goNull, string.Empty, UiLook.BodySize, new Vector2(ListSize.X - 40, 90), new Vector2(0, -100), UiLook.InkSoft);
        panel.goNull.SetActive(false);

        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;
        site.Ui.RegisterPanel(Panel.MissionPanel, panel, wrapper);
        return panel;
    }

    public static void Install(MissionPanel panel, PanelSite site) => site.PlaceWithPopUps(panel);

    /// <summary>
    /// Shows the panel with lists as the server would send them (the sample plays offline): three daily tasks, one of
    /// them done, and two achievements; "achievements" opens on that tab, "empty" with no tasks at all, "zh" with
    /// Chinese titles.
    /// </summary>
    public static void Sample(MissionPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (DataManager.Instance is not { } data)
        {
            return;
        }

        bool zh = state == "zh";
        List<TaskItem> daily = state == "empty" ? [] :
        [
            Task(21, 1, zh ? "观看3次激励视频" : "Watch 3 rewarded ads", 3, 3, 30),
            Task(22, 1, zh ? "转动幸运转盘2次" : "Spin the lucky wheel twice", 1, 2, 40),
            Task(TaskUnit.LevelUpsTaskId, 1, zh ? "升级建筑20次" : "Level up buildings 20 times", 6, 20, 50),
        ];
        List<TaskItem> achievements = state == "empty" ? [] :
        [
            Task(1, 2, zh ? "建造5栋房屋" : "Build 5 houses", 5, 5, 100),
            Task(6, 2, zh ? "转动幸运转盘30次" : "Spin the lucky wheel 30 times", 4, 30, 300),
        ];
        data.SetTaskLists(daily, achievements);
        DataManager.setting ??= ModelStartup.InitSettingDataToData(0);
        DataManager.TodayUpdateBuildingTimes = 6;
        site.Ui.OpenPanel(Panel.MissionPanel, true);
        panel.OpenPanel();
        if (state == "achievements")
        {
            panel.SetState(false);
        }
    }

    private static TaskItem Task(int id, int bigType, string title, int current, int condition, int gold) => new()
    {
        taskId = id, taskBigType = bigType, taskTitle = title, currentNum = current, taskCondition = condition, taskRewardGold = gold,
    };

    private static (ScrollView Scroll, SceneObject Content) List(SceneObject parent, string name, Vector2 position) =>
        PanelList.Create(parent, name, name == "scrollRectDaily" ? "contentGroupDaily" : "contentGroupAch", ListSize, position, spacing: 18f, sidePadding: 20f);
}
