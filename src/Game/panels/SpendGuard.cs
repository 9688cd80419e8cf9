using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.State;

namespace Fernhollow.Panels;

/// <summary>
/// The money check of a purchase button, made at the click. Purchases are events that the model applies at the
/// next drain of the event bus, so the money read now does not yet show what this panel spent since that drain:
/// the guard keeps that sum and lets a purchase through only while the money left after it still pays the price.
/// Without it a second purchase in the same frame (two rows, a tap and a held button) would be granted for money
/// the map no longer has, since the model floors the money at 0.
/// </summary>
public sealed class SpendGuard
{
    private BigInteger pending;
    private int drains = -1;

    /// <summary>The map's money less what was spent since the last drain.</summary>
    public BigInteger Available(MapYield? map)
    {
        Forget();
        return map == null ? BigInteger.Zero : map.TotalRevenue.BigValue - pending;
    }

    /// <summary>True (and the price counted as spent) when the money pays <paramref name="price"/>; false, with a log line, when not.</summary>
    public bool TrySpend(MapYield? map, BigInteger price)
    {
        if (map == null || price.Sign < 0 || Available(map) < price)
        {
            Log.Info("Purchase refused: " + price + " costs more than the money left");
            return false;
        }

        pending += price;
        drains = GameManager.EvtBus.msger.Drains;
        return true;
    }

    private void Forget()
    {
        if (drains != GameManager.EvtBus.msger.Drains)
        {
            pending = BigInteger.Zero;
            drains = GameManager.EvtBus.msger.Drains;
        }
    }
}
