using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Bench;

/// <summary>
/// The greedy rule the player keeps when no finger shows: of everything on offer (the next house's price grid, the
/// next plot's unlock sign, worker capacity and hiring speed while a house is being built, a level of any finished
/// house, the cheapest row of the upgrade list) it picks the cheapest; it buys it as soon as the money covers it and
/// buys nothing else meanwhile. A house level is bought in the house's panel (a tap on the house, then its buy
/// button), a list row in the upgrade list (its button on the bottom bar, then the row). A house or grid the view
/// cannot bring between the bars (ten taps or glides without a purchase) is left aside for half a minute.
/// </summary>
internal sealed partial class TutorialPlayer
{
    private float nextSummary;
    private TutorialBuy lastBought;
    private int sameInRow;
    private object? aimedAt;
    private int aims;
    private readonly Dictionary<object, float> asideUntil = new(8);

    private void PlayOn(UIManager ui, MapYield map)
    {
        var best = Cheapest(ui, map);
        if (best.Kind == TutorialBuy.None || !Affordable(best, map))
        {
            return;
        }

        var below = ui.belowPanel!;
        switch (best.Kind)
        {
            case TutorialBuy.House when best.Target is PriceGrid grid:
                TapWorld(grid, grid.Transform);
                break;
            case TutorialBuy.Plot when best.Target is UnlockComUnit unlock:
                var at = unlock.btnUnlock!.GetComponent<RectTransform>()!.ScreenCenter;
                if (OnScreen(at))
                {
                    Tap(at);
                    Bought(best, map);
                }
                else if (unlock.follow is { } sign)
                {
                    CamController.Instance?.CamMoveToGrid(sign);
                }

                break;
            case TutorialBuy.Capacity:
                Tap(below.BtnWorkerCapacity.RectTransform.ScreenCenter);
                Bought(best, map);
                break;
            case TutorialBuy.HiringSpeed:
                Tap(below.BtnEmploySpeed.RectTransform.ScreenCenter);
                Bought(best, map);
                break;
            case TutorialBuy.HouseLevel when best.Target is Building house:
                TapWorld(house, house.Transform);
                break;
            case TutorialBuy.ListItem:
                Tap(below.btnUpdateBuilding.RectTransform.ScreenCenter);
                break;
        }
    }

    /// <summary>Taps in a panel the player opened for its purchase; false when the panel has nothing for it (then it closes).</summary>
    private bool UsePanel(UIRoot open, MapYield map)
    {
        if (UIManager.instance is not { } ui)
        {
            return false;
        }

        var best = Cheapest(ui, map);
        if (!Affordable(best, map))
        {
            return false;
        }

        if (open is UpdateBuildingPanel panel && best.Kind == TutorialBuy.HouseLevel && ReferenceEquals(best.Target, panel.building))
        {
            var buy = panel.btnUpdateByYield;
            if (!buy.SceneObject.ActiveInHierarchy || !buy.Interactable)
            {
                return false;
            }

            Tap(buy.RectTransform.ScreenCenter);
            Bought(best, map);
            return true;
        }

        if (open is AllUpdatePanel && best.Kind == TutorialBuy.ListItem && best.Target is UpdateUnit row)
        {
            var at = row.btnUpdate.RectTransform.ScreenCenter;
            if (!row.Affordable || !OnScreen(at))
            {
                return false;
            }

            Tap(at);
            Bought(best, map);
            return true;
        }

        return false;
    }

    private TutorialOffer Cheapest(UIManager ui, MapYield map)
    {
        var best = new TutorialOffer(TutorialBuy.None, BigInteger.Zero, null);
        void Offer(TutorialBuy kind, BigInteger price, object? target)
        {
            if (target != null && asideUntil.TryGetValue(target, out float until) && played < until)
            {
                return;
            }

            if (best.Kind == TutorialBuy.None || price < best.Price)
            {
                best = new TutorialOffer(kind, price, target);
            }
        }

        var build = BuildManager.Instance;
        bool building = false;
        if (build != null)
        {
            foreach (var grid in build.priceGridDic.Values)
            {
                if (grid.CanBuy && grid.IsUp && !grid.isTouch)
                {
                    Offer(TutorialBuy.House, grid.buildingExpense, grid);
                }
            }

            foreach (var plot in (List<Building>[])[build.ABuildLst, build.BBuildLst, build.CBuildLst, build.DBuildLst])
            {
                foreach (var house in plot)
                {
                    building |= house.IsUnderConstruction;
                    if (house.IsComplete && house.buildConfig is { } cfg)
                    {
                        Offer(TutorialBuy.HouseLevel, cfg.viewUpdatePrice, house);
                    }
                }
            }
        }

        foreach (var found in UnitGroupManager.Instance?.unlockComUnitDic.Values ?? Enumerable.Empty<LogicUnit>())
        {
            if (found is UnlockComUnit { SceneObject.ActiveInHierarchy: true } unlock && unlock.btnUnlock is { } btn && btn.SceneObject.ActiveInHierarchy && btn.Interactable)
            {
                Offer(TutorialBuy.Plot, unlock.unlockAreaPrice, unlock);
            }
        }

        var below = ui.belowPanel!;
        var row = map.mapSaveData;
        if (building && DataManager.Instance is { } dm)
        {
            if (below.BtnWorkerCapacity.SceneObject.ActiveInHierarchy && !dm.IsWorkerCapacityLevelMax(row.workersCapacity))
            {
                Offer(TutorialBuy.Capacity, map.updateWorkerCapacityPrice, null);
            }

            if (below.BtnEmploySpeed.SceneObject.ActiveInHierarchy && !dm.IsWorkersProductionRateLevelMax(row.workersProductionRate))
            {
                Offer(TutorialBuy.HiringSpeed, map.updateWorkerProductionPrice, null);
            }
        }

        if (ui.GetPanel(Panel.AllUpdatePanel) is AllUpdatePanel list && list.WasInitialised)
        {
            foreach (var unit in list.ShownRows())
            {
                Offer(TutorialBuy.ListItem, unit.Price, unit);
            }
        }
        else if (below.imgTipsForBuliding.SceneObject.ActiveInHierarchy)
        {
            // The red dot: something in the list is affordable; the player opens it to see.
            Offer(TutorialBuy.ListItem, BigInteger.Zero, null);
        }

        return best;
    }

    private static bool Affordable(TutorialOffer offer, MapYield map) => offer.Kind switch
    {
        TutorialBuy.None => false,
        TutorialBuy.HouseLevel => offer.Price < map.TotalRevenue.BigValue,
        _ => offer.Price <= map.TotalRevenue.BigValue,
    };

    private void TapWorld(object aim, Transform target)
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        aims = ReferenceEquals(aim, aimedAt) ? aims + 1 : 1;
        aimedAt = aim;
        if (aims > 10)
        {
            asideUntil[aim] = played + 30f;
            aims = 0;
            return;
        }

        var p = cam.WorldToScreenPoint(target.Position);
        var at = new Vector2(p.X, p.Y);

        // Between the bars: a tap at the top or bottom of the screen lands on the HUD, not the world.
        if (OnScreen(at) && at.Y > Runtime.Screen.Height * 0.2f && at.Y < Runtime.Screen.Height * 0.7f)
        {
            Tap(at);
        }
        else
        {
            // Off screen: the view glides there first.
            CamController.Instance?.CamMoveToGrid(target);
        }
    }

    /// <summary>Notes a purchase in the time-line: each house and plot, runs of the same kind as one line.</summary>
    private void Bought(TutorialOffer offer, MapYield map)
    {
        aims = 0;
        if (offer.Kind == lastBought)
        {
            sameInRow++;
            return;
        }

        if (lastBought != TutorialBuy.None && sameInRow > 0)
        {
            Log("  ... " + lastBought + " x" + (sameInRow + 1), map);
        }

        lastBought = offer.Kind;
        sameInRow = 0;
        Log("buys " + offer.Kind + " for " + Fernhollow.Framework.Util.UtilManager.FormatCurrency(offer.Price), map);
    }
}
