/*
 * Turns a JSON settings file into one object that tells the ad layer which networks to start,
 * under which ids and with what weights. Load reads the text and hands it to Parse, which returns
 * either a filled object with an empty problem or null with a short reason. Below the root, errors
 * are tolerated: a missing or mistyped entry falls back to its default, so one bad value does not
 * cost the rest. The enabled flags and the weights are read independently, so a network can be off
 * and still carry a weight.
 */
using System.Globalization;
using System.Text.Json;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>
/// The ad settings: which networks start, each network's app id, placement ids and weight, the analytics and
/// statistics keys, and how the desktop stand-ins behave. Read from "VornAdsAndroidData.json" in the resource folder,
/// a file the player may edit.
/// </summary>
public sealed class AdsDataIDManager
{
    /// <summary>
    /// Appended to the resource path constant to build DefaultPath, so that constant must come
    /// without an extension.
    /// </summary>
    public const string FileExtension = ".json";

    /// <summary>
    /// The names of these public fields double as the JSON keys, because Parse looks them up with
    /// nameof. Renaming one stops existing settings files from setting it.
    /// </summary>
    public bool GoogleAds;
    public bool FacebookAds;
    public bool IronSourceAds;
    public bool UnityAds;
    public bool PangleAds;

    public string GoogleAppID = string.Empty;
    public string GoogleBannerID = string.Empty;
    public string GoogleInterstitialID = string.Empty;
    public string GoogleRewardID = string.Empty;
    /// <summary>
    /// Stays 0 when the file gives no usable number, and AnyWeightUsable accepts 0. A network is
    /// left out of that test by writing a negative weight such as -1, the value Weight also returns
    /// for a platform it does not know.
    /// </summary>
    public int GoogleWeight;

    public string FacebookAppID = string.Empty;
    public string FacebookBannerID = string.Empty;
    public string FacebookInterstitialID = string.Empty;
    public string FacebookRewardID = string.Empty;
    public int FacebookWeight;

    public string IronSourceAppID = string.Empty;
    public int IronSourceWeight;

    public string UnityAppID = string.Empty;
    public string UnityBannerID = string.Empty;
    public string UnityInterstitialID = string.Empty;
    public string UnityRewardID = string.Empty;
    public int UnityWeight;

    public string PangleAppID = string.Empty;
    public string PangleBannerID = string.Empty;
    public string PangleInterstitialID = string.Empty;
    public string PangleRewardID = string.Empty;
    public int PangleWeight;

    public string UMengID = string.Empty;
    public string MobileApiKey = string.Empty;

    /// <summary>The desktop stand-ins' load delay, fill rate and ad length.</summary>
    public AdServiceSettings StandIn { get; set; } = new();

    /// <summary>The asset in the resource folder.</summary>
    public static string DefaultPath => Path.Combine(Engine.Graphics.Sprites.Root, VornAdsConstants.AdsDataIDManagerAndroidResPath + FileExtension);

    /// <summary>True when at least one network is enabled.</summary>
    public bool AnyEnabled => GoogleAds || FacebookAds || IronSourceAds || UnityAds || PangleAds;

    /// <summary>True when at least one weight is 0 or more, so the weighted choice can pick a network.</summary>
    public bool AnyWeightUsable => GoogleWeight >= 0 || FacebookWeight >= 0 || IronSourceWeight >= 0 || UnityWeight >= 0 || PangleWeight >= 0;

    /// <summary>A network's weight.</summary>
    public int Weight(AdsPlatform platform) => platform switch
    {
        AdsPlatform.Google => GoogleWeight,
        AdsPlatform.FaceBook => FacebookWeight,
        AdsPlatform.IronSource => IronSourceWeight,
        AdsPlatform.Unity => UnityWeight,
        AdsPlatform.Pangle => PangleWeight,
        _ => -1,
    };

    /// <summary>Reads the settings file; null with the reason when it is missing, unreadable or not a settings object.</summary>
    public static AdsDataIDManager? Load(string path, out string problem)
    {
        string text;
        try
        {
            // Reads the whole file and closes it before parsing starts.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing folder counts as a missing file; other failures are told apart by
            // exception type name, so a locked file gives "the file cannot be read (IOException)".
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read (" + e.GetType().Name + ")";
            return null;
        }

        return Parse(text, out problem);
    }

    /// <summary>Reads settings JSON; a value of the wrong kind keeps its default (off, empty, weight 0).</summary>
    public static AdsDataIDManager? Parse(string json, out string problem)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because players edit the file by hand. An
            // empty file is still a JsonException and ends in the catch below.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            problem = "the file is not valid JSON";
            return null;
        }

        // The elements are views into the document's memory, so every value must be copied out
        // before this block ends; no JsonElement may be kept in the result.
        using (doc)
        {
            var r = doc.RootElement;
            // Valid JSON can also be an array or a bare number, and TryGetProperty throws on
            // those, so the kind is checked before any lookup.
            if (r.ValueKind != JsonValueKind.Object)
            {
                problem = "the file holds no settings object";
                return null;
            }

            problem = string.Empty;
            var d = new AdsDataIDManager
            {
                GoogleAds = Flag(r, nameof(GoogleAds)),
                FacebookAds = Flag(r, nameof(FacebookAds)),
                IronSourceAds = Flag(r, nameof(IronSourceAds)),
                UnityAds = Flag(r, nameof(UnityAds)),
                PangleAds = Flag(r, nameof(PangleAds)),
                GoogleAppID = Id(r, nameof(GoogleAppID)),
                GoogleBannerID = Id(r, nameof(GoogleBannerID)),
                GoogleInterstitialID = Id(r, nameof(GoogleInterstitialID)),
                GoogleRewardID = Id(r, nameof(GoogleRewardID)),
                GoogleWeight = Weight(r, nameof(GoogleWeight)),
                FacebookAppID = Id(r, nameof(FacebookAppID)),
                FacebookBannerID = Id(r, nameof(FacebookBannerID)),
                FacebookInterstitialID = Id(r, nameof(FacebookInterstitialID)),
                FacebookRewardID = Id(r, nameof(FacebookRewardID)),
                FacebookWeight = Weight(r, nameof(FacebookWeight)),
                IronSourceAppID = Id(r, nameof(IronSourceAppID)),
                IronSourceWeight = Weight(r, nameof(IronSourceWeight)),
                UnityAppID = Id(r, nameof(UnityAppID)),
                UnityBannerID = Id(r, nameof(UnityBannerID)),
                UnityInterstitialID = Id(r, nameof(UnityInterstitialID)),
                UnityRewardID = Id(r, nameof(UnityRewardID)),
                UnityWeight = Weight(r, nameof(UnityWeight)),
                PangleAppID = Id(r, nameof(PangleAppID)),
                PangleBannerID = Id(r, nameof(PangleBannerID)),
                PangleInterstitialID = Id(r, nameof(PangleInterstitialID)),
                PangleRewardID = Id(r, nameof(PangleRewardID)),
                PangleWeight = Weight(r, nameof(PangleWeight)),
                UMengID = Id(r, nameof(UMengID)),
                MobileApiKey = Id(r, nameof(MobileApiKey)),
            };
            d.StandIn = StandInSettings(r);
            return d;
        }
    }

    /// <summary>
    /// Reads the nested "standIn" object, whose keys are camelCase unlike the root's. Without that
    /// object the built-in settings are returned unchanged.
    /// </summary>
    private static AdServiceSettings StandInSettings(JsonElement root)
    {
        var d = new AdServiceSettings();
        if (!root.TryGetProperty("standIn", out var s) || s.ValueKind != JsonValueKind.Object)
        {
            return d;
        }

        // Each default is passed as its own fallback, so a file that sets just "fillRate" keeps
        // the default delay and ad length.
        return d with
        {
            LoadDelaySeconds = (float)Number(s, "loadDelaySeconds", d.LoadDelaySeconds, 0, 60),
            FillRate = Number(s, "fillRate", d.FillRate, 0, 1),
            AdSeconds = (float)Number(s, "adSeconds", d.AdSeconds, 0.5, 120),
        };
    }

    /// <summary>
    /// Only the JSON literal true switches a flag on; "true" in quotes or 1 reads as off.
    /// </summary>
    private static bool Flag(JsonElement r, string key) => r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// The text is taken as written, without trimming, so spaces inside the quotes become part of
    /// the id.
    /// </summary>
    private static string Id(JsonElement r, string key) =>
        r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

    /// <summary>
    /// A fraction such as 2.5, a quoted "5" or a number beyond the int range such as 3000000000
    /// gives 0. Negative whole numbers pass through.
    /// </summary>
    private static int Weight(JsonElement r, string key) =>
        r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int w) ? w : 0;

    /// <summary>
    /// Both bounds are inclusive, and a value outside them is replaced by the fallback, not
    /// clamped: a fillRate of 1.5 gives the default rate, not 1.
    /// </summary>
    private static double Number(JsonElement s, string key, double fallback, double min, double max) =>
        s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double n) && n >= min && n <= max
            ? n
            : fallback;

    /// <summary>The weights as one line for the log.</summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "Google {0}, FaceBook {1}, IronSource {2}, Unity {3}, Pangle {4}",
        GoogleWeight,
        FacebookWeight,
        IronSourceWeight,
        UnityWeight,
        PangleWeight);
}
