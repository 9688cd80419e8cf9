namespace Fernhollow.LocalBackend;

/// <summary>
/// The server's side of the game design: currencies, prices, prizes, limits and tasks. README.md explains each rule.
/// </summary>
internal static class GameRules
{
    // ---- Maps, plots, houses ----
    public const int FirstMap = 1001;
    public const int LastMap = 1003;
    public const int FirstArea = 101;
    public const int LastArea = 104;

    public static bool IsMap(int map) => map is >= FirstMap and <= LastMap;

    public static bool IsArea(int area) => area is >= FirstArea and <= LastArea;

    /// <summary>Houses per plot: A 12, B 10, C 8, D 6.</summary>
    public static int HouseCount(int area) => area switch { 101 => 12, 102 => 10, 103 => 8, 104 => 6, _ => 0 };

    public static string MapPrefix(int map) => map switch { 1002 => "SeaSide", 1003 => "City", _ => "InLand" };

    public static char PlotLetter(int area) => (char)('A' + (area - FirstArea));

    public static string HouseName(int map, int area, int house) => MapPrefix(map) + "_" + PlotLetter(area) + house;

    /// <summary>Tickets that unlock a map (InLand is always open).</summary>
    public static int MapTicketCost(int map) => map switch { 1002 => 50, 1003 => 110, _ => 0 };

    // ---- Account start ----
    public const int StartGold = 0;
    public const int StartDiamond = 20;
    public const int StartTicket = 0;

    /// <summary>Coins granted with the first uploaded progress, so that an account that has played is never taken
    /// for a first game (the client treats 0 coins or fewer as a new player).</summary>
    public const int WelcomeGold = 100;

    // ---- Build rewards ----
    public static (int Gold, int Diamond, int Ticket) BuildReward(int map, int area, int house)
    {
        var mapStep = map - FirstMap;                 // 0, 1, 2
        var plotStep = area - FirstArea;              // 0..3
        var gold = (20 << mapStep) * (2 + plotStep) + 5 * house * (1 + mapStep);
        var ticket = 2 + mapStep;                     // InLand 2, SeaSide 3, City 4 per house
        var diamond = house == HouseCount(area) ? 2 + plotStep : 0; // the last house of a plot
        return (gold, diamond, ticket);
    }

    // ---- Lucky wheel ----
    public const int WheelSpinsPerDay = 6;

    /// <summary>Prize kinds shared by the wheel and the shop.</summary>
    public const int KindCoin = 1;
    public const int KindDiamond = 2;
    public const int KindTicket = 3;
    public const int KindYield = 4;

    public sealed record WheelPrize(int ItemId, string Title, string Icon, int Number, int Kind, int Weight);

    public static readonly WheelPrize[] Wheel =
    [
        new(7, "Coins", "wheel-coin", 60, KindCoin, 30),
        new(8, "Diamonds", "wheel-diamond", 3, KindDiamond, 24),
        new(9, "Diamond chest", "wheel-diamonds", 15, KindDiamond, 5),
        new(10, "Income 30 min", "wheel-yield", 30, KindYield, 24),
        new(11, "Income 2 h", "wheel-yields", 120, KindYield, 8),
        new(12, "Tickets", "wheel-ticket", 10, KindTicket, 9),
    ];

    // ---- Treasure box ----
    public static readonly TimeSpan BoxCooldown = TimeSpan.FromHours(4);

    /// <summary>Coins of a box, with weights.</summary>
    public static readonly (int Gold, int Weight)[] BoxPrizes = [(30, 40), (50, 30), (80, 18), (150, 9), (300, 3)];

    // ---- Sunshine prize ----
    public const int SunDiamondPrice = 5;

    /// <summary>A sunshine offer stays valid this long; asking earlier gives the same offer again.</summary>
    public static readonly TimeSpan SunOfferLifetime = TimeSpan.FromMinutes(4);

    /// <summary>Sunshine prizes: prop id (10001 income minutes, 10007 discount minutes, 2 diamonds), amount, weight.</summary>
    public static readonly (int Type, int Num, int Weight)[] SunPrizes =
    [
        (10001, 10, 30), (10001, 30, 15), (10007, 10, 20), (10007, 30, 10), (2, 2, 20), (2, 5, 5),
    ];

    // ---- Ads and their daily goal ----
    public const int MainPageAdsGoal = 5;
    public const int MainPageDiamonds = 10;

    // ---- Boosts (timed props) ----
    public const int PropYield = 10001;
    public const int PropDiscount = 10007;
    public const int PropDoubleYield = 10008;
    public const int PropDoubleSpeed = 10009;
    public const int PropDoublePower = 10010;
    public const int PropHero = 10011;
    public const int PropDoubleOffline = 10012;

    /// <summary>Minutes one boost ad adds.</summary>
    public const int BoostMinutesPerAd = 15;

    /// <summary>A boost never holds more than this.</summary>
    public static readonly TimeSpan BoostCap = TimeSpan.FromHours(4);

    public static bool IsAdBoost(int prop) => prop is PropDoubleYield or PropDoubleSpeed or PropDoublePower;

    public static bool IsTimedProp(int prop) => prop is PropDiscount or PropDoubleYield or PropDoubleSpeed or PropDoublePower;

    /// <summary>Diamonds for a special prop bought without an ad (hero worker, double offline earnings).</summary>
    public const int SpecialPropDiamondPrice = 5;

    // ---- Shop ----
    public const int ShopCoinAdsPerDay = 20;
    public const int ShopDiamondAdsPerDay = 5;

    public sealed record ShopItem(string ShopId, string Icon, int Kind, int Num, int Price, int TransactionType);

    public const int PayDiamonds = 2;
    public const int PayAd = 4;

    public static readonly ShopItem[] Shop =
    [
        new("11001", "shop-coin", KindCoin, 100, ShopCoinAdsPerDay, PayAd),
        new("11002", "shop-diamond", KindDiamond, 5, ShopDiamondAdsPerDay, PayAd),
        new("12001", "shop-ticket-s", KindTicket, 10, 20, PayDiamonds),
        new("12002", "shop-ticket-m", KindTicket, 30, 50, PayDiamonds),
        new("12003", "shop-ticket-l", KindTicket, 60, 90, PayDiamonds),
        new("13001", "shop-yield-s", KindYield, 30, 10, PayDiamonds),
        new("13002", "shop-yield-m", KindYield, 120, 30, PayDiamonds),
        new("13003", "shop-yield-l", KindYield, 480, 90, PayDiamonds),
    ];

    // ---- Worker skins ----
    public static readonly string[] SkinNames = ["A", "B", "C", "D", "E", "F", "G", "H"];

    /// <summary>Diamonds of each skin; A is owned from the start.</summary>
    public static int SkinPrice(string skin) => skin switch
    {
        "A" => 0, "B" => 10, "C" => 20, "D" => 30, "E" => 40, "F" => 60, "G" => 80, "H" => 100, _ => -1,
    };

    /// <summary>The owned-skin list as the client reads it: names joined by the character "1".</summary>
    public const char SkinSeparator = '1';

    // ---- Advanced functions ----
    public const bool AdvancedRequireLogin = true;
    public const int AdvancedRequireWheelSpins = 6;
    public const int AdvancedRequireHouses = 10;

    // ---- Tasks ----
    public const int TaskDaily = 1;
    public const int TaskAchievement = 2;

    /// <summary>What a task counts.</summary>
    public enum TaskMeasure
    {
        AdsToday = 1,
        WheelToday = 2,
        BoxToday = 3,
        LevelUpsToday = 4,
        Houses = 5,
        Maps = 6,
        WheelTotal = 7,
        Skins = 8,
    }

    public sealed record TaskDef(int TaskId, int BigType, string Title, TaskMeasure Measure, int Condition, int RewardGold);

    /// <summary>Id 29 counts the building level-ups the client reports for the day.</summary>
    public static readonly TaskDef[] Tasks =
    [
        new(21, TaskDaily, "Watch 3 rewarded ads", TaskMeasure.AdsToday, 3, 30),
        new(22, TaskDaily, "Spin the lucky wheel twice", TaskMeasure.WheelToday, 2, 40),
        new(23, TaskDaily, "Open the treasure box", TaskMeasure.BoxToday, 1, 30),
        new(29, TaskDaily, "Level up buildings 20 times", TaskMeasure.LevelUpsToday, 20, 50),
        new(1, TaskAchievement, "Build 5 houses", TaskMeasure.Houses, 5, 100),
        new(2, TaskAchievement, "Build 20 houses", TaskMeasure.Houses, 20, 300),
        new(3, TaskAchievement, "Build 60 houses", TaskMeasure.Houses, 60, 800),
        new(4, TaskAchievement, "Unlock a second map", TaskMeasure.Maps, 2, 200),
        new(5, TaskAchievement, "Unlock all three maps", TaskMeasure.Maps, 3, 600),
        new(6, TaskAchievement, "Spin the lucky wheel 30 times", TaskMeasure.WheelTotal, 30, 300),
        new(7, TaskAchievement, "Own 3 worker skins", TaskMeasure.Skins, 3, 200),
    ];

    /// <summary>The day's building level-ups the server accepts from a client in one report.</summary>
    public const int MaxLevelUpsPerDay = 100_000;

    // ---- Request limits ----
    public const int MaxParamChars = 48 * 1024;

    /// <summary>The web server's own caps on the request line and body: generous, so that an over-long parameter or
    /// form still reaches the checks that answer with an envelope; beyond them the web server answers a bare 4xx.</summary>
    public const int MaxRequestLineChars = 1024 * 1024;
    public const int MaxRequestBodyBytes = 1024 * 1024;
    public const int MaxSaveJsonChars = 32 * 1024;
    public const int MaxHouseJsonChars = 4 * 1024;
    public const int MaxFormValueChars = 64 * 1024;

    /// <summary>Draws one entry by weight.</summary>
    public static int Draw(ReadOnlySpan<int> weights)
    {
        var total = 0;
        foreach (var w in weights)
        {
            total += w;
        }

        var roll = System.Security.Cryptography.RandomNumberGenerator.GetInt32(total);
        for (var i = 0; i < weights.Length; i++)
        {
            roll -= weights[i];
            if (roll < 0)
            {
                return i;
            }
        }

        return weights.Length - 1;
    }
}
