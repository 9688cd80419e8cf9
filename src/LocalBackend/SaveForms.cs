using System.Text.Json;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Checks of the save texts the client uploads (map rows, plot item lists, house rows). The server keeps them as they
/// came, so a restore gives back exactly what was saved; it only refuses texts that are not the expected JSON object,
/// that name another map or house, or that carry a negative amount.
/// </summary>
internal static class SaveForms
{
    private static readonly string[] MapMoney = ["totalRevenue", "totalRevenueRate", "workersPrice"];
    private static readonly string[] HouseMoney = ["buildPower", "buildingYield", "updatePrice", "viewUpdatePrice"];
    private static readonly string[] ItemLists = ["holdLst", "hadCompleteLst"];

    public static void CheckMap(int map, string text) => Check(text, "map save", root =>
    {
        if (root.TryGetProperty("mapType", out var t) && t.ValueKind == JsonValueKind.Number && (!t.TryGetInt32(out var m) || m != map))
        {
            throw Refusal.Invalid($"The map save is for another map than {map}.");
        }

        CheckAmounts(root, MapMoney, "map save");
    });

    public static void CheckHouse(int map, int area, int house, string text) => Check(text, "house save", root =>
    {
        var name = GameRules.HouseName(map, area, house);
        if (root.TryGetProperty("type", out var t) && (t.ValueKind != JsonValueKind.String || t.GetString() != name))
        {
            throw Refusal.Invalid($"The house save is not for {name}.");
        }

        CheckAmounts(root, HouseMoney, "house save");
    });

    /// <summary>A plot's item lists; the text "null" stands for a plot without lists when <paramref name="allowNullText"/>.</summary>
    public static void CheckArea(string text, bool allowNullText)
    {
        if (allowNullText && text == "null")
        {
            return;
        }

        Check(text, "plot save", root =>
        {
            foreach (var key in ItemLists)
            {
                if (!root.TryGetProperty(key, out var list))
                {
                    continue;
                }

                if (list.ValueKind != JsonValueKind.Array)
                {
                    throw Refusal.Invalid($"\"{key}\" of the plot save must be a list.");
                }

                foreach (var item in list.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String)
                    {
                        throw Refusal.Invalid($"\"{key}\" of the plot save must hold names.");
                    }
                }
            }
        });
    }

    private static void Check(string text, string what, Action<JsonElement> more)
    {
        if (text.Length > GameRules.MaxSaveJsonChars)
        {
            throw Refusal.Invalid($"The {what} is too large.");
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw Refusal.Invalid($"The {what} must be a JSON object.");
            }

            if (!JsonReading.IsReadable(doc.RootElement))
            {
                throw Refusal.Invalid($"The {what} holds a text that is not valid Unicode.");
            }

            more(doc.RootElement);
        }
        catch (JsonException)
        {
            throw Refusal.Invalid($"The {what} is not JSON.");
        }
    }

    /// <summary>Money travels as texts of decimal digits; a sign or anything else is refused.</summary>
    private static void CheckAmounts(JsonElement root, string[] keys, string what)
    {
        foreach (var key in keys)
        {
            if (!root.TryGetProperty(key, out var v))
            {
                continue;
            }

            var ok = v.ValueKind switch
            {
                JsonValueKind.String => IsDigits(v.GetString()!),
                JsonValueKind.Number => v.TryGetDouble(out var d) && d >= 0,
                _ => false,
            };
            if (!ok)
            {
                throw Refusal.Invalid($"\"{key}\" of the {what} must be a non-negative amount.");
            }
        }
    }

    private static bool IsDigits(string s)
    {
        if (s.Length is 0 or > 4096)
        {
            return false;
        }

        foreach (var ch in s)
        {
            if (!char.IsAsciiDigit(ch))
            {
                return false;
            }
        }

        return true;
    }
}
