using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Bench;

/// <summary>
/// A scripted new player: every quarter of a second of game time it taps what the tutorial's finger points at
/// (a button, a house, a price grid), collects a build reward and the houses' bubbles, and hires when it can. Between
/// the tutorial's steps and after them it plays on greedily (see <see cref="PlayOn"/>): it buys the cheapest thing on
/// offer once it can afford it, and saves for it otherwise. It watches no ads. It notes the play time (from the map's
/// first frame) at which the capacity and hiring-speed buttons rose, the second house was bought and the first plot
/// unlocked, with a time-line of its purchases; it can stop acting once the middle text of a given tutorial step shows.
/// </summary>
internal sealed partial class TutorialPlayer : Component
{
    private const float ActEvery = 0.25f;
    private const float SummaryEvery = 300f;
    private float wait;
    private float played;
    private float shownFor;
    private int housesBought;

    /// <summary>The text id of the step at which the player stops acting (none: plays on).</summary>
    public int? stopAtText;

    /// <summary>Runs once, after the stop step's text has shown for a moment.</summary>
    public Action? stopped;

    public float? ButtonsRoseAt { get; private set; }

    public float? SecondHouseAt { get; private set; }

    public float? FirstPlotAt { get; private set; }

    /// <summary>What was bought when, with the money left, one line a purchase (runs of the same kind as one) and a summary every five minutes.</summary>
    public List<string> Timeline { get; } = new(256);

    public static bool InMap => MapHub.Instance is { Started: true };

    protected override void Tick(float dt)
    {
        if (!InMap || UIManager.instance is not { } ui || DataManager.Instance?.CurrentMapYield is not { } map)
        {
            return;
        }

        played += dt;
        Note(ui, map);
        if (stopAtText is { } id && ui.Tip?.MiddleText == I18N.GetStr(id))
        {
            shownFor += dt;
            if (shownFor > 0.6f && stopped is { } done)
            {
                stopped = null;
                done();
            }

            return;
        }

        // A drag under way goes on, one pointer event a frame.
        if (gesture.TryDequeue(out var e))
        {
            Runtime.Input.Post(e);
            return;
        }

        wait -= dt;
        if (wait > 0f)
        {
            return;
        }

        wait = ActEvery;
        Act(ui, map);
    }

    private void Note(UIManager ui, MapYield map)
    {
        if (ButtonsRoseAt == null && ui.belowPanel is { } below && below.BtnWorkerCapacity.SceneObject.ActiveInHierarchy && below.BtnEmploySpeed.SceneObject.ActiveInHierarchy)
        {
            ButtonsRoseAt = played;
        }

        int bought = 0;
        foreach (var row in map.BuildingCfg.buildingData)
        {
            bought += row.isBuild ? 1 : 0;
        }

        if (bought > housesBought)
        {
            housesBought = bought;
            Log("house " + bought.ToString(CultureInfo.InvariantCulture) + " bought", map);
            if (bought >= 2)
            {
                SecondHouseAt ??= played;
            }
        }

        if (FirstPlotAt == null && !map.mapSaveData.lockPlotB)
        {
            FirstPlotAt = played;
            Log("plot B unlocked", map);
        }

        if (played >= nextSummary)
        {
            nextSummary += SummaryEvery;
            Log(Summary(map), map);
        }
    }

    private void Act(UIManager ui, MapYield map)
    {
        if (ui.GetPanel(Panel.UnlockBuildingPanel) is UnlockBuildingPanel reward && reward.IsOpen)
        {
            if (reward.btnOK.SceneObject.ActiveInHierarchy && reward.btnOK.Interactable)
            {
                Tap(reward.btnOK.RectTransform.ScreenCenter);
            }

            return;
        }

        bool guided = ui.guideFinger is { ActiveInHierarchy: true };
        // Until the second house the player does what the tutorial asks and saves for that house.
        bool free = SecondHouseAt != null;
        if (!guided && ui.CurrentPopUp is { IsOpen: true } open)
        {
            if (!free || !UsePanel(open, map))
            {
                open.CloseFromButton();
            }

            return;
        }

        // A house's bubble is its income: collected first, so the player has money for what the finger asks.
        foreach (var bubble in UnitGroupManager.Instance?.yieldUnitDic.Values ?? Enumerable.Empty<YieldUnit>())
        {
            if (!bubble.SceneObject.ActiveInHierarchy || bubble.IsCollecting || bubble.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            if (OnScreen(rt.ScreenCenter))
            {
                Tap(rt.ScreenCenter);
                return;
            }

            // Off screen: the player looks there, then taps it.
            bubble.Collect();
            return;
        }

        if (guided)
        {
            Tap(ui.guideFinger!.GetComponent<RectTransform>()!.Position - new Vector2(UIManager.FingerOffsetX, 0f));
            return;
        }

        var below = ui.belowPanel!;
        if (below.btnEmploy.Interactable && below.btnEmploy.SceneObject.ActiveInHierarchy)
        {
            Tap(below.btnEmploy.RectTransform.ScreenCenter);
            return;
        }

        if (GameManager.Instance is { isTeaching: true })
        {
            // A step is about to show its finger: the player waits for it.
            return;
        }

        PlayOn(ui, map, housesOnly: !free);
    }

    private void Log(string what, MapYield map) => Timeline.Add(
        Clock(played) + "  " + what + "  (money " + UtilManager.FormatCurrency(map.TotalRevenue.BigValue) + ")");

    private static string Summary(MapYield map)
    {
        var row = map.mapSaveData;
        int houses = 0;
        int levels = 0;
        foreach (var b in map.BuildingCfg.buildingData)
        {
            if (b.isBuildComplete)
            {
                houses++;
                levels += b.level;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"{houses} houses, {levels} levels in all, workers {row.currentWorkerAmount}/{row.WorkersCapacity}, capacity level {row.workersCapacity}, hiring-speed level {row.workersProductionRate}");
    }

    public static string Clock(float? seconds) => seconds is { } s
        ? ((int)s / 60).ToString(CultureInfo.InvariantCulture) + ":" + ((int)s % 60).ToString("00", CultureInfo.InvariantCulture)
        : "not reached";

    private bool OnScreen(Vector2 p) => p.X > 0f && p.Y > 0f && p.X < Runtime.Screen.Width && p.Y < Runtime.Screen.Height;

    private void Tap(Vector2 at)
    {
        Runtime.Input.PostPointerDown(at);
        Runtime.Input.PostPointerUp(at);
    }
}
