using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.State;

/// <summary>
/// The fixed vocabulary and the economic rules of the game: names of scene objects, tags and templates, the house
/// naming scheme, fixed numbers and the price, yield and interval formulas. Everything is a pure function of its
/// arguments except <see cref="CalcWorkerPrice"/>, which keeps three counters for the whole run.
/// </summary>
public static partial class Constant
{
    public const float yieldUnitBtnFlyTime = 0.3f;
    public const int firstGameUnlockBtnCondition = 5000;
    public const int BuildingUpdateAdvLevelLimit = 50;
    /// <summary>How many houses one ad-upgrade pass offers at most; a count, so not a <c>const int Tip...</c> that reads as a text id.</summary>
    public static readonly int TipToShowBuildingNums = 3;
    public const int CommDoubleExtraMul = 2;
    public const int CommTripleExtraMul = 3;
    public const int CommFourthExtraMul = 4;
    public const int unlockMapTicketNum1002 = 50;
    public const int unlockMapTicketNum1003 = 110;
    public const int MaxMainPageReadAdvTimes = 5;
    public const int GuideBtnMoveYDis = 229;
    public const float CamMoveOffset = 40f;
    public const float TemporaryAccelerationTime = 1f;
    public const int PasserMoveSpeed = 3;
    public static readonly Vector3 MainCamInitialPos = new(289f, 37.4f, 203f);
    public static readonly Vector3 BuildingLowPos = new(0f, -1500f, 0f);
    public static readonly Vector3 BuildingUpPos = new(0f, 1500f, 0f);
    public static readonly Vector3 AdvPanelDefaultPos = new(0f, 100f, 0f);
    public static readonly Vector3 AdvPanelMovePos = new(0f, -250f, 0f);

    // Worker-price counters: shared by all maps, never saved (see CalcWorkerPrice).
    public static int factor = 1;
    public static int buyTimesMore;
    public static int buyTimesLess;

    public const string TagWorker = "Worker";
    public const string TagSuperWorker = "SuperWorker";
    public const string TagWorkerHero = "WorkerHero";
    public const string TagNavPoint = "Point";
    public const string TagCheckPoint = "CheckPoint";
    public const string TagCanBuyGrid = "CanBuy";
    public const string TagCantBuyGrid = "CantBuy";
    public const string TagBuilding = "Building";
    public const string TagUntagged = "Untagged";
    public const string TagHadSet = "HadSet";

    public const string inlandBuildingNamePrefix = "InLand_";
    public const string seaSideBuildingNamePrefix = "SeaSide_";
    public const string cityBuildingNamePrefix = "City_";

    public const string TheNewGameFirstBuildingLand = "InLand_A1";
    public const string TheNewGameFirstBuildingSea = "SeaSide_A1";
    public const string TheNewGameFirstBuildingCity = "City_A1";

    public const string InLandACommFirstBuilding = "InLand_A1";
    public const string InLandBCommFirstBuilding = "InLand_B1";
    public const string InLandCCommFirstBuilding = "InLand_C1";
    public const string InLandDCommFirstBuilding = "InLand_D1";
    public const string SeaSideACommFirstBuilding = "SeaSide_A1";
    public const string SeaSideBCommFirstBuilding = "SeaSide_B1";
    public const string SeaSideCCommFirstBuilding = "SeaSide_C1";
    public const string SeaSideDCommFirstBuilding = "SeaSide_D1";
    public const string CityACommFirstBuilding = "City_A1";
    public const string CityBCommFirstBuilding = "City_B1";
    public const string CityCCommFirstBuilding = "City_C1";
    public const string CityDCommFirstBuilding = "City_D1";

    public const string InLandACommLastBuilding = "InLand_A12";
    public const string InLandBCommLastBuilding = "InLand_B10";
    public const string InLandCCommLastBuilding = "InLand_C8";
    public const string InLandDCommLastBuilding = "InLand_D6";
    public const string SeaSideACommLastBuilding = "SeaSide_A12";
    public const string SeaSideBCommLastBuilding = "SeaSide_B10";
    public const string SeaSideCCommLastBuilding = "SeaSide_C8";
    public const string SeaSideDCommLastBuilding = "SeaSide_D6";
    public const string CityACommLastBuilding = "City_A12";
    public const string CityBCommLastBuilding = "City_B10";
    public const string CityCCommLastBuilding = "City_C8";
    public const string CityDCommLastBuilding = "City_D6";

    public const string Town = "Town";
    public const string Oasis = "Oasis";
    public const string City = "City";
    public const string WorkerAModel = "WorkerA";
    public const string WorkerBModel = "WorkerB";
    public const string WorkerCModel = "WorkerC";
    public const string WorkerDModel = "WorkerD";
    public const string WorkerEModel = "WorkerE";
    public const string WorkerFModel = "WorkerF";
    public const string WorkerGModel = "WorkerG";
    public const string WorkerHModel = "WorkerH";
    public const string WorkerHeroModel = "HeroWorker";
    public const string Passer1 = "Passer1";
    public const string Passer2 = "Passer2";
    public const string YieldUnit = "YieldUnit";
    public const string PrgBuildingYieldUnit = "PrgBuildingYieldUnit";
    public const string TipBuildPrg = "TipBuildPrg";
    public const string BuyGrid = "BuyGrid";
    public const string AdvUpdateLevelUnit = "AdvUpdateLevelUnit";

    /// <summary>The ad level bubble, under the name the panels use.</summary>
    public const string AdvUpdateLevelUnit_ = AdvUpdateLevelUnit;
    public const string UnlockComUnitB = "UnlockComUnitB";
    public const string UnlockComUnitC = "UnlockComUnitC";
    public const string UnlockComUnitD = "UnlockComUnitD";
    public const string TipToInterComUnitB = "TipToComUnit_B";
    public const string TipToInterComUnitC = "TipToComUnit_C";
    public const string TipToInterComUnitD = "TipToComUnit_D";
    public const string UpdateUnit = "UpdateUnit";

    /// <summary>The upgrade item row template, under the name the panels use.</summary>
    public const string UpdateUnit_ = UpdateUnit;
    public const string TaskPanelUnitPath = "MissionUnit";
    public const string BtnWorkerPowerDoubleAdv = "BtnWorkerPowerDoubleAdv";
    public const string BtnWorkerSpeedDoubleAdv = "BtnWorkerSpeedDoubleAdv";
    public const string BtnYieldDoubleAdv = "BtnYieldDoubleAdv";
    public const string ShowDoubleTime = "ShowDoubleTime";
    public const string BuildingAutoYield = "auto";
    public const string BuildingYield = "yield";
    public const string commA = "a";
    public const string commB = "b";
    public const string commC = "c";
    public const string commD = "d";
    public const string UpdateBuildingEffect = "UpdateBuildingEffect";
    public const string HeroEffect = "HeroEffect";
    public const string WorkerHitEffect = "WorkerHitEffect";

    /// <summary>Puts the worker-price counters back to their program-start values (a fresh game in tests).</summary>
    public static void ResetWorkerPriceCounters()
    {
        factor = 1;
        buyTimesMore = 0;
        buyTimesLess = 0;
    }

    public static float CalcWorkerViewSpeed(float curSpeed, float extraSpeedMul, float advSpeedMul) =>
        extraSpeedMul * advSpeedMul * curSpeed;

    public static float CalcWorkerPower(float curPower, float extraPowerMul, float advPowerMul) =>
        extraPowerMul * advPowerMul * curPower;

    /// <summary>
    /// The next worker price. Below 1000 the price rises by 1 on every tenth hire; from 1000 on every hire adds
    /// <see cref="factor"/>, and every 35th hire first raises it by 1.
    /// </summary>
    public static BigInteger CalcWorkerPrice(BigInteger curPrice)
    {
        if (curPrice < 1000)
        {
            buyTimesLess++;
            if (buyTimesLess >= 10)
            {
                buyTimesLess = 0;
                return curPrice + 1;
            }

            return curPrice;
        }

        buyTimesMore++;
        if (buyTimesMore >= 35)
        {
            factor++;
            buyTimesMore = 0;
        }

        return curPrice + factor;
    }

    /// <summary>The next level price: cost × rate / 100, then × the discount percentage / 100, in integers.</summary>
    public static BigInteger CalcUpdateBuildingPrice(BigInteger lastUpdateCost, float discount)
    {
        var p = lastUpdateCost * AppInfo.updateBuildingCostRate / 100;
        var d = TruncateSingle(discount * 100f);
        return p * d / 100;
    }

    /// <summary>
    /// A house's yield with multiplier m = extra × global × plot (32-bit): divided by m when
    /// <paramref name="isDivison"/>, else (current + initial) × m.
    /// </summary>
    public static BigInteger CalcBuidlingYield(BigInteger curYield, BigInteger initialYield, bool isDivison, int globalMul, int buildingExtra, int communityExtra)
    {
        var m = unchecked(buildingExtra * globalMul * communityExtra);
        if (isDivison)
        {
            // A multiplier of 0 only comes from broken data; leave the yield as it is rather than fail.
            return m == 0 ? curYield : BigInteger.Divide(curYield, m);
        }

        return (curYield + initialYield) * m;
    }

    /// <summary>
    /// The production interval after a level-up: halved at levels 25, 50 and every multiple of 100, rounded to
    /// 2 decimals (halves to even) and not below <paramref name="minOffset"/>; other levels only round.
    /// </summary>
    public static (bool changed, float interval) CalcUpdateBuildingYieldOffset(int level, float curOffset, float minOffset)
    {
        if (level == 25 || level == 50 || (level != 0 && level % 100 == 0))
        {
            var half = Single(curOffset * 0.5f);
            var rounded = RoundTwoDecimals(half);
            var interval = rounded <= minOffset ? minOffset : rounded;
            Log.Info("收入间隔速度：" + interval.ToString(CultureInfo.InvariantCulture));
            return (true, interval);
        }

        return (false, RoundTwoDecimals(curOffset));
    }

    /// <summary>
    /// The screen point of a world object through the main camera, moved by the offsets, at depth 0. Without a
    /// camera there is nothing to project through: the offsets alone.
    /// </summary>
    public static Vector3 CalcCoordinateConversion(Transform target, float xOffset, float yOffset)
    {
        var camera = Camera.Main;
        var screen = camera == null ? Vector3.Zero : camera.WorldToScreenPoint(target.Position);
        return new Vector3(screen.X + xOffset, screen.Y + yOffset, 0f);
    }

    /// <summary>A float rounded to 2 decimals in double precision, halves to the even neighbour, back to single.</summary>
    public static float RoundTwoDecimals(float value) => (float)Math.Round((double)value, 2, MidpointRounding.ToEven);

    /// <summary>A single-precision product, fraction dropped toward zero.</summary>
    internal static int TruncateSingle(float value) => (int)Single(value);

    // Forces a value through a 32-bit float so no wider intermediate can leak into a truncation.
    private static float Single(float value) => (float)value;
}
