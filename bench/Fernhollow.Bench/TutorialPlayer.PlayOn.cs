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
/// The greedy rule the player keeps when no finger shows, once the second house is bought (before, it buys only a
/// house): of everything on offer (the next house's price grid, the
/// next plot's unlock sign, worker capacity and hiring speed while a house is being built, a level of any finished
/// house, the cheapest row of the upgrade list) it picks the cheapest; it buys it as soon as the money covers it and
/// buys nothing else meanwhile. A house level is bought in the house's panel (a tap on the house, then its buy
/// button), a list row in the upgrade list (its button on the bottom bar, then the row). A house, grid or sign off
/// the part of the screen between the bars is brought there by dragging the view. An offer aimed at twenty times
/// without the money going down (a row scrolled out of view, a house the view cannot reach) is left aside for half a
/// minute.
/// </summary>
internal sealed partial class TutorialPlayer
{
    private const float DragStroke = 250f;
    private readonly Queue<PointerEvent> gesture = new(8);
    private float nextSummary;
    private TutorialBuy lastBought;
    private int sameInRow;
    private object? aimedAt;
    private int aims;
    private BigInteger aimMoney;
    private readonly Dictionary<object, float> asideUntil = new(8);

    private void PlayOn(UIManager ui, MapYield map, bool housesOnly)
    {
        var best = Cheapest(ui, map);
        if (housesOnly && best.Kind != TutorialBuy.House)
        {
            return;
        }

        if (best.Kind == TutorialBuy.None || !Affordable(best, map))
        {
            return;
        }

        // The same offer aimed at twenty times without the money going down: it is out of reach for now.
        object aim = best.Target ?? best.Kind;
        var money = map.TotalRevenue.BigValue;
        aims = aim.Equals(aimedAt) && money >= aimMoney ? aims + 1 : 1;
        aimedAt = aim;
        aimMoney = money;
        if (aims > 20)
        {
            asideUntil[aim] = played + 30f;
            aims = 0;
            return;
        }

        var below = ui.belowPanel!;
        switch (best.Kind)
        {
            case TutorialBuy.House when best.Target is PriceGrid grid:
                TapWorld(grid.Transform);
                break;
            case TutorialBuy.Plot when best.Target is UnlockComUnit unlock:
                if (TapOrDrag(unlock.btnUnlock!.GetComponent<RectTransform>()!.ScreenCenter))
                {
                    Bought(best, map);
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
                TapWorld(house.Transform);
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
            if (asideUntil.TryGetValue(target ?? kind, out float until) && played < until)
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

    private void TapWorld(Transform target)
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }


        var p = cam.WorldToScreenPoint(target.Position);
        TapOrDrag(new Vector2(p.X, p.Y));
    }

    /// <summary>Taps a point between the bars, or drags the view towards it (false).</summary>
    private bool TapOrDrag(Vector2 at)
    {

        // Between the bars: a tap at the top or bottom of the screen lands on the HUD, not the world.
        if (OnScreen(at) && at.Y > Runtime.Screen.Height * 0.2f && at.Y < Runtime.Screen.Height * 0.7f)
        {
            Tap(at);
            return true;
        }
        else
        {
            // Out of reach: the player drags the view towards it, a few hundred pixels a stroke.
            var centre = new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.45f);
            var delta = centre - at;
            if (delta.Length() > DragStroke)
            {
                delta *= DragStroke / delta.Length();
            }

            gesture.Enqueue(new PointerEvent(PointerEventKind.Down, centre));
            for (int i = 1; i <= 6; i++)
            {
                gesture.Enqueue(new PointerEvent(PointerEventKind.Move, centre + (delta * (i / 6f))));
            }

            gesture.Enqueue(new PointerEvent(PointerEventKind.Up, centre + delta));
            return false;
        }
    }

    /// <summary>Notes a purchase in the time-line: each house and plot, runs of the same kind as one line.</summary>
    private void Bought(TutorialOffer offer, MapYield map)
    {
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
