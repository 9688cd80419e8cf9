using Fernhollow.Engine;

namespace Fernhollow.Backend;

/// <summary>Small device services: remote pictures, the system language, the store and privacy pages.</summary>
public sealed partial class NetManager
{
    /// <summary>Fills a UI image from a URL through the image cache; the work stops with <paramref name="owner"/>.</summary>
    public static void SetSpriteByUrl(Component owner, IImageTarget image, string? url) => ImageCache.SetSpriteByUrl(owner, image, url);

    /// <summary>Fills a UI image from a URL through the image cache; the work stops with <paramref name="owner"/>.</summary>
    public static void SetSpriteByUrl(Component owner, Fernhollow.Engine.UI.Image image, string? url) =>
        ImageCache.SetSpriteByUrl(owner, new UiImageTarget(image), url);

    /// <summary>The language of the system locale: 0 Simplified Chinese, 1 Traditional Chinese, 2 English.</summary>
    public static int GetSysLanguage() => LanguageOf(Hooks.SystemLocale);

    /// <summary>The language value of a locale tag ("zh-Hans", "zh-TW", "en-US").</summary>
    public static int LanguageOf(string? tag)
    {
        string[] parts = (tag ?? string.Empty).Replace('_', '-').Split('-');
        int result;
        if (!string.Equals(parts[0], "zh", StringComparison.OrdinalIgnoreCase))
        {
            result = 2;
        }
        else if (parts.Length > 1 && string.Equals(parts[1], "Hans", StringComparison.OrdinalIgnoreCase))
        {
            result = 0;
        }
        else if (parts.Length > 1 && string.Equals(parts[1], "Hant", StringComparison.OrdinalIgnoreCase))
        {
            result = 1;
        }
        else
        {
            string country = parts.Length > 1 ? parts[^1] : string.Empty;
            result = string.Equals(country, "CN", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
        }

        Log.Info("System language: " + result);
        return result;
    }

    /// <summary>The game's store page.</summary>
    public static void JumpGoogleMarketShop() => JumpMarketShop(packageName, "com.android.vending");

    /// <summary>A desktop has no store app, so the store's web page for the game opens in the browser.</summary>
    public static void JumpMarketShop(string appPackage, string marketPackage) => OpenPage(settings.StoreWebPage + packageName);

    public static void JumpToPrivacyPolicyWeb() => OpenPage(settings.PrivacyPolicyPage);

    private static void OpenPage(string url)
    {
        if (!IsWebAddress(url) || !Hooks.OpenUrl(url))
        {
            Log.Warn("Page not opened: only http and https pages are opened");
        }
    }
}
