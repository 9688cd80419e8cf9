using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Scenes;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Bench;

/// <summary>
/// A scripted new player: every quarter of a second of game time it taps what the tutorial's finger points at
/// (a button, a house, a price grid), collects a build reward, closes a level panel it opened, and otherwise hires
/// when it can, buys an affordable house and unlocks the next plot. It notes the play time (from the map's first
/// frame) at which the second house was bought and the first plot unlocked, and can stop acting once the middle
/// text of a given tutorial step shows.
/// </summary>
internal sealed class TutorialPlayer : Component
{
    private const float ActEvery = 0.25f;
    private float wait;
    private float played;
    private float shownFor;

    /// <summary>The text id of the step at which the player stops acting (none: plays on).</summary>
    public int? stopAtText;

    /// <summary>Runs once, after the stop step's text has shown for a moment.</summary>
    public Action? stopped;

    public float? SecondHouseAt { get; private set; }

    public float? FirstPlotAt { get; private set; }

    public static bool InMap => MapHub.Instance is { Started: true };

    protected override void Tick(float dt)
    {
        if (!InMap || UIManager.instance is not { } ui || DataManager.Instance?.CurrentMapYield is not { } map)
        {
            return;
        }

        played += dt;
        Note(map);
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

        wait -= dt;
        if (wait > 0f)
        {
            return;
        }

        wait = ActEvery;
        Act(ui, map);
    }

    private void Note(MapYield map)
    {
        if (SecondHouseAt == null && map.BuildingCfg.buildingData.Count(r => r.isBuild) >= 2)
        {
            SecondHouseAt = played;
        }

        if (FirstPlotAt == null && !map.mapSaveData.lockPlotB)
        {
            FirstPlotAt = played;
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

        if (ui.guideFinger is not { ActiveInHierarchy: true } && ui.CurrentPopUp is { IsOpen: true } open)
        {
            open.CloseFromButton();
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

        if (ui.guideFinger is { ActiveInHierarchy: true } finger)
        {
            Tap(finger.GetComponent<RectTransform>()!.Position - new Vector2(UIManager.FingerOffsetX, 0f));
            return;
        }

        var below = ui.belowPanel!;
        if (below.btnEmploy.Interactable && below.btnEmploy.SceneObject.ActiveInHierarchy)
        {
            Tap(below.btnEmploy.RectTransform.ScreenCenter);
            return;
        }

        var money = map.TotalRevenue.BigValue;
        if (BuildManager.Instance is { } build && Camera.Main is { } cam)
        {
            foreach (var grid in build.priceGridDic.Values)
            {
                if (!grid.CanBuy || !grid.IsUp || grid.isTouch || grid.buildingExpense > money)
                {
                    continue;
                }

                var p = cam.WorldToScreenPoint(grid.Transform.Position);
                if (OnScreen(new Vector2(p.X, p.Y)))
                {
                    Tap(new Vector2(p.X, p.Y));
                }
                else
                {
                    // Off screen: the view glides there first.
                    CamController.Instance?.CamMoveToGrid(grid.Transform);
                }

                return;
            }
        }

        foreach (var found in UnitGroupManager.Instance?.unlockComUnitDic.Values ?? Enumerable.Empty<LogicUnit>())
        {
            if (found is UnlockComUnit { SceneObject.ActiveInHierarchy: true } unlock && unlock.btnUnlock is { } btn && btn.SceneObject.ActiveInHierarchy && btn.Interactable && unlock.unlockAreaPrice <= money)
            {
                var at = btn.GetComponent<RectTransform>()!.ScreenCenter;
                if (OnScreen(at))
                {
                    Tap(at);
                }
                else if (unlock.follow is { } sign)
                {
                    CamController.Instance?.CamMoveToGrid(sign);
                }

                return;
            }
        }
    }

    private bool OnScreen(Vector2 p) => p.X > 0f && p.Y > 0f && p.X < Runtime.Screen.Width && p.Y < Runtime.Screen.Height;

    private void Tap(Vector2 at)
    {
        Runtime.Input.PostPointerDown(at);
        Runtime.Input.PostPointerUp(at);
    }
}
