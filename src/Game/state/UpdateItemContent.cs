using System.Numerics;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// One upgrade item offered in the all-upgrades panel: its kind, its price, the multiplier it applies (0 for automatic
/// yield, 3 for yield items, 2 for speed items), the house it was offered for (none for plot items restored from a
/// save) and its name.
/// </summary>
public sealed class UpdateItemContent
{
    public UpdateUnitType type;
    public BigInteger price;
    public int mulpitleNum;
    public (MapType map, string plot, int place)? tuple;
    public string unitName;

    public UpdateItemContent(UpdateUnitType type, BigInteger price, int mulpitleNum, (MapType map, string plot, int place)? tuple, string unitName)
    {
        this.type = type;
        this.price = price;
        this.mulpitleNum = mulpitleNum;
        this.tuple = tuple;
        this.unitName = unitName;
    }
}
