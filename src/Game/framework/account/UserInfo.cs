using System.Globalization;
using System.Text.Json;

namespace Fernhollow.Framework.Account;

/// <summary>
/// The signed-in account as the backend last described it. Not saved locally: each login fills it again and
/// nothing is kept from the previous account.
/// </summary>
public static class UserInfo
{
    /// <summary>The backend's review-mode flag; kept, not read by the game.</summary>
    public static bool DatareviewMode;

    public static bool hasUpdate;

    /// <summary>Account id, decimal digits.</summary>
    public static string uid = string.Empty;

    /// <summary>0 guest, 1 registered account.</summary>
    public static int status;

    public static string userName = string.Empty;

    public static string inviteCode = string.Empty;

    /// <summary>Address of the avatar picture.</summary>
    public static string icon = string.Empty;

    public static int coinNum;

    public static int ticketNum;

    public static int diamondNum;

    /// <summary>The map to start on (a map id, 1001 to 1003).</summary>
    public static int curMap;

    /// <summary>The chosen worker skin's name (A to H or Random).</summary>
    public static string curWorkerSkin = string.Empty;

    /// <summary>The owned worker skins as the backend writes them: names joined by "1", as "A1B1C".</summary>
    public static string workerTypeLst = string.Empty;

    /// <summary>Id of the bound web account; see <see cref="HasWebId"/> for what counts as none.</summary>
    public static string wid = string.Empty;

    /// <summary>
    /// Whether a web id names a web account. The backend writes "none" as an empty text, "0" or "null" (a missing
    /// value's text), and blank text is no account either: every check of a web id asks this one.
    /// </summary>
    public static bool HasWebId(string? webId) =>
        !string.IsNullOrWhiteSpace(webId) && webId != "0" && !string.Equals(webId, "null", StringComparison.OrdinalIgnoreCase);

    public static bool isActivation;

    /// <summary>Today's ad-view reward has been taken.</summary>
    public static bool isReward;

    /// <summary>
    /// The backend access token sent with every request; the backend client's <c>NetManager.token</c> reads and
    /// writes this value.
    /// </summary>
    public static string AccessToken { get; set; } = string.Empty;

    /// <summary>
    /// Fills the record from the backend's user object (values as read from JSON: plain values or JSON elements),
    /// then the backend client's access token from "token" and <see cref="wid"/>. A user object with a value that
    /// cannot be read as text changes nothing and answers false.
    /// </summary>
    public static bool ChangeUserInfo<TValue>(IReadOnlyDictionary<string, TValue> userInfo)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        if (!AllReadable(userInfo))
        {
            return false;
        }

        SetCommon(userInfo);
        AccessToken = Text(userInfo, "token");
        wid = Text(userInfo, "wid");
        return true;
    }

    /// <summary>As <see cref="ChangeUserInfo"/> after a web-account binding: the access token is left alone.</summary>
    public static bool ChangeUserInfoForActivation<TValue>(IReadOnlyDictionary<string, TValue> userInfo)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        if (!AllReadable(userInfo))
        {
            return false;
        }

        SetCommon(userInfo);
        wid = Text(userInfo, "wid");
        return true;
    }

    /// <summary>Back to the state before the first login.</summary>
    public static void Reset()
    {
        DatareviewMode = false;
        hasUpdate = false;
        uid = string.Empty;
        status = 0;
        userName = string.Empty;
        inviteCode = string.Empty;
        icon = string.Empty;
        coinNum = 0;
        ticketNum = 0;
        diamondNum = 0;
        curMap = 0;
        curWorkerSkin = string.Empty;
        workerTypeLst = string.Empty;
        wid = string.Empty;
        isActivation = false;
        isReward = false;
        AccessToken = string.Empty;
    }

    /// <summary>The text form of a value as it came from JSON: a number 12 is "12"; null or missing is the empty text.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        JsonElement e => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString() ?? string.Empty,
            JsonValueKind.Null or JsonValueKind.Undefined => string.Empty,
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => e.GetRawText(),
        },
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static void SetCommon<TValue>(IReadOnlyDictionary<string, TValue> d)
    {
        uid = Text(d, "uid");
        userName = Text(d, "userName");
        status = Int(d, "status");
        coinNum = Int(d, "goldNum");
        ticketNum = Int(d, "ticketNum");
        diamondNum = Int(d, "diamondNum");
        inviteCode = Text(d, "inviteCode");
        icon = Text(d, "icon");
        curMap = Int(d, "curMap");
        curWorkerSkin = Text(d, "curWorkerSkin");
        workerTypeLst = Text(d, "workerSkin");
        isActivation = bool.TryParse(Text(d, "isActivation"), out bool active) && active;
    }

    /// <summary>Every value reads as text (a JSON text with a lone surrogate does not); logged when one does not.</summary>
    private static bool AllReadable<TValue>(IReadOnlyDictionary<string, TValue> d)
    {
        foreach (var (key, value) in d)
        {
            try
            {
                _ = TextOf(value);
            }
            catch (InvalidOperationException)
            {
                Fernhollow.Engine.Log.Error("The account record was not changed: its \"" + key + "\" is not readable text");
                return false;
            }
        }

        return true;
    }

    private static string Text<TValue>(IReadOnlyDictionary<string, TValue> d, string key) => d.TryGetValue(key, out var v) ? TextOf(v) : string.Empty;

    private static int Int<TValue>(IReadOnlyDictionary<string, TValue> d, string key) =>
        int.TryParse(Text(d, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
