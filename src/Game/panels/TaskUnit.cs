using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One row of the task panel: the task's title, its coin reward and, for a daily task, its progress. A task whose
/// target is reached is claimed by watching a rewarded ad; the server then pays the coins and the row goes away.
/// While the ad or the claim runs the button is off and, after 1.5 s, shows a spinner.
/// </summary>
public sealed class TaskUnit : Component
{
    public const string TemplatePath = "UIUnit/MissionUnit";
    public const int ClaimText = 5003;
    public const int NoAdText = 92;

    /// <summary>The daily task whose progress is the day's building level-ups counted on this device.</summary>
    public const int LevelUpsTaskId = 29;

    public static readonly Vector2 Size = new(840f, 190f);

    // Where the reward sits: beside a daily row's progress, or under the title of an achievement.
    private const float RewardBesideProgressX = -50f;
    private const float RewardUnderTitleX = -263f;

    public NetLoading? tip;

    /// <summary>The panel whose list holds the row.</summary>
    public MissionPanel? owner;
    public TaskItem? taskData;
    public Button BtnGet = null!;
    public ButtonLook lookGet = null!;
    public Text txtTitle = null!;
    public Text txtNum = null!;
    public Text txtTimes = null!;

    /// <summary>The coin and the reward's number.</summary>
    public RectTransform reward = null!;
    public Text txtBtn = null!;
    public Image imgAdv = null!;
    public Text txtAdvMark = null!;
    public Rgba spAdvLight = UiLook.White;
    public Rgba spAdvGray = Rgba.FromBytes(0xD6, 0xD6, 0xD6);
    public Rgba txtWhiteColor = new(1f, 1f, 1f, 1f);
    public Rgba txtGrayColor = Rgba.FromBytes(81, 81, 81, 255);

    private readonly Action onClick;
    private RoutineHandle? spinner;
    private int claimSerial;

    public TaskUnit()
    {
        onClick = BtnEvent;
    }

    /// <summary>The list the row belongs to: 0 daily, 1 achievements.</summary>
    public int TaskType { get; private set; }

    /// <summary>True from the tap until the ad has said no or the claim has been answered.</summary>
    public bool Claiming { get; private set; }

    /// <summary>Whether the claim button can be used.</summary>
    public bool Usable => lookGet.Usable;

    /// <summary>Shows <paramref name="task"/> of list <paramref name="taskType"/> (0 daily, 1 achievements).</summary>
    public void Init(TaskItem? task, int taskType)
    {
        taskData = task;
        TaskType = taskType;
        tip?.UnInit();
        if (taskData == null)
        {
            return;
        }

        GetLanguageTxt(taskData.taskId, taskType);
        SetBtnState();
        BtnGet.onClick.RemoveListener(onClick);
        BtnGet.onClick.AddListener(onClick);
    }

    /// <summary>
    /// The texts: the title as the server sent it, "+coins" and, on a daily row, "(count/target)", where the count
    /// of the level-up task is this device's count of the day.
    /// </summary>
    public void GetLanguageTxt(int taskId, int taskType)
    {
        if (taskData == null)
        {
            return;
        }

        txtBtn.Value = I18N.GetStr(ClaimText);
        txtTitle.Value = taskData.taskTitle ?? string.Empty;
        txtNum.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", taskData.taskRewardGold);
        bool daily = taskType == 0;
        UIRoot.SetActive(txtTimes, daily);
        reward.AnchoredPosition = new Vector2(daily ? RewardBesideProgressX : RewardUnderTitleX, reward.AnchoredPosition.Y);
        if (daily)
        {
            int count = taskId == LevelUpsTaskId ? DataManager.TodayUpdateBuildingTimes : taskData.currentNum;
            txtTimes.Value = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", count, taskData.taskCondition);
        }
    }

    /// <summary>The claim button: usable once the server's progress reaches the target.</summary>
    public void SetBtnState()
    {
        bool done = taskData != null && taskData.currentNum >= taskData.taskCondition;
        lookGet.SetUsable(done && !Claiming);
        txtBtn.Color = done ? txtWhiteColor : txtGrayColor;
        imgAdv.Color = done ? spAdvLight : spAdvGray;
        txtAdvMark.Color = done ? UiLook.Green : txtGrayColor;
    }

    /// <summary>The claim: the rewarded ad first; once watched, the server pays the task's coins.</summary>
    public void BtnEvent()
    {
        if (taskData == null || Claiming || !BtnGet.Interactable)
        {
            return;
        }

        Claiming = true;
        lookGet.SetUsable(false);
        spinner = Run(ShowNetLoadingTip(1.5f, lookGet.Content));
        int mine = ++claimSerial;
        RewardedAd.Show(() => AdWatched(mine), () => NoAds(mine));
    }

    /// <summary>Releases the row: its claim handler dropped and its object destroyed.</summary>
    public void UnInit()
    {
        BtnGet.onClick.RemoveListener(onClick);
        SceneObject.DestroyImmediate(SceneObject);
    }

    /// <summary>After <paramref name="sec"/> seconds the button's label and ad mark give way to the spinner.</summary>
    public IEnumerator ShowNetLoadingTip(float sec, SceneObject btn)
    {
        yield return Wait.Seconds(sec);
        SetChildren(btn, false);
        tip?.Init();
    }

    /// <summary>The button's label and ad mark back, the spinner hidden.</summary>
    public void CloseNetLoadingTip(SceneObject btn)
    {
        SetChildren(btn, true);
        tip?.UnInit();
    }

    private void AdWatched(int mine)
    {
        if (mine != claimSerial || IsDestroyed || taskData == null)
        {
            return;
        }

        if (NetManager.Instance is not { } net)
        {
            ClaimFailed(mine);
            return;
        }

        var task = taskData;
        net.InvokeNetActionDic(nameof(NetMsgType.GetTaskPrize), () => ClaimFailed(mine), task.taskId.ToString(CultureInfo.InvariantCulture), _ => Claimed(mine, task));
    }

    private void NoAds(int mine)
    {
        if (mine != claimSerial || IsDestroyed)
        {
            return;
        }

        StopSpinner();
        GameManager.afterAdv = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        Claiming = false;
        SetBtnState();
    }

    private void ClaimFailed(int mine)
    {
        if (mine != claimSerial || IsDestroyed)
        {
            return;
        }

        StopSpinner();
        Claiming = false;
        SetBtnState();
    }

    private void Claimed(int mine, TaskItem task)
    {
        if (mine != claimSerial || IsDestroyed)
        {
            return;
        }

        if (task.taskBigType == 1 && task.taskId == 2)
        {
            DataManager.TodayUpdateBuildingTimes = 0;
        }

        StopSpinner();
        Claiming = false;
        UnInit();
        owner?.RowRemoved();
    }

    private void StopSpinner()
    {
        spinner?.Stop();
        spinner = null;
        CloseNetLoadingTip(lookGet.Content);
    }

    private void SetChildren(SceneObject btn, bool active)
    {
        for (int i = 0; i < btn.ChildCount; i++)
        {
            var child = btn.GetChild(i);
            if (tip == null || child != tip.SceneObject)
            {
                UIRoot.SetActive(child, active);
            }
        }
    }

    /// <summary>The row template: a plate with the title, the progress, the reward and the claim button.</summary>
    public static SceneObject Build(SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var plate = Ui.CreateImage("MissionUnit", parent, Size, Vector2.Zero, UiLook.CreamDark, UiArt.Round);
        plate.Type = ImageType.Sliced;
        var row = plate.SceneObject;
        var unit = row.AddComponent<TaskUnit>();
        float left = -Size.X * 0.5f;
        unit.txtTitle = UiWidgets.Label("txtTitle", row, string.Empty, MissionPanel.LatinTitleSize, new Vector2(540, 96), new Vector2(left + 30 + 270, 38), UiLook.Ink, TextAnchor.MiddleLeft);
        unit.txtTitle.Wrap = true; // a long title takes a second line instead of running under the button
        unit.txtTimes = UiWidgets.Label("txtTimes", row, string.Empty, UiLook.SmallSize + 2, new Vector2(200, 60), new Vector2(left + 30 + 100, -42), UiLook.InkSoft, TextAnchor.MiddleLeft);
        unit.reward = UiWidgets.Rect("Reward", row, new Vector2(260, 60), new Vector2(RewardBesideProgressX, -42));
        UiWidgets.CoinIcon("Coin", unit.reward.SceneObject, 54, new Vector2(-100, 0));
        unit.txtNum = UiWidgets.Label("txtNum", unit.reward.SceneObject, string.Empty, UiLook.BodySize, new Vector2(200, 60), new Vector2(40, 0), UiLook.Ink, TextAnchor.MiddleLeft);

        unit.lookGet = UiWidgets.Button("BtnGet", row, new Vector2(230, 116), new Vector2((Size.X * 0.5f) - 140, 0), UiLook.Green, UiLook.GreenEdge);
        unit.BtnGet = unit.lookGet.Button;
        var content = unit.lookGet.Content;
        unit.imgAdv = UiWidgets.Picture("imgAdv", content, UiArt.Round, new Vector2(62, 46), new Vector2(-68, 0), UiLook.White);
        unit.imgAdv.Type = ImageType.Sliced;
        unit.imgAdv.PixelsPerUnitMultiplier = 3f;
        unit.txtAdvMark = UiWidgets.Label("Play", unit.imgAdv.SceneObject, "\u25B6", 30f, new Vector2(62, 46), new Vector2(2, 0), UiLook.Green);
        unit.txtBtn = UiWidgets.Label("txtBtn", content, string.Empty, UiLook.BodySize - 4, new Vector2(140, 90), new Vector2(32, 0), UiLook.White);
        var spin = UiWidgets.Picture("tip", content, UiArt.Spinner, new Vector2(72, 72), Vector2.Zero, UiLook.White).SceneObject;
        unit.tip = spin.AddComponent<NetLoading>();
        spin.SetActive(false);
        return row;
    }
}
