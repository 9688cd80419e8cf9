using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.Game.Tests;

/// <summary>What the test games that stand a map scene do alike.</summary>
internal static class MapStart
{
    /// <summary>Sets the map's money and announces it, as an income would.</summary>
    public static void AnnounceMoney(MapYield map, BigInteger money)
    {
        map.TotalRevenue.SetBigValue(money);
        GameManager.SendEvt(EvtID.ShowTotalIncome, map.TotalRevenue.BigValue);
    }
}
