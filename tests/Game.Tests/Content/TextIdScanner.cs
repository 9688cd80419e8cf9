using System.Text.RegularExpressions;

namespace Fernhollow.Game.Tests.Content;

/// <summary>
/// Finds the text ids the game's code refers to: a number, or an integer constant, passed to a text lookup or a
/// tip (<c>GetStr(85)</c>, <c>PopNoAdvTip(NetErrorText, 0)</c>), every integer constant named like a tip or text id
/// (<c>TipSelect = 86</c>, <c>NetErrorText = 85</c>), label ids (<c>I18NId = 1200</c>, <c>SetId(1200)</c>,
/// <c>new I18NBinding(1200, ...)</c>), and constants named with their class (<c>BackendHooks.NetErrorText</c>).
/// </summary>
public static partial class TextIdScanner
{
    public static SortedDictionary<int, string> Scan(string sourceFolder)
    {
        var files = Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, f => StripComments(File.ReadAllText(f)));

        var constants = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var text in files.Values)
        {
            foreach (Match m in IntConstant().Matches(text))
            {
                constants.TryAdd(m.Groups[1].Value, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        var ids = new SortedDictionary<int, string>();
        foreach (var (file, text) in files)
        {
            var where = Path.GetFileName(file);
            foreach (Match m in TextCall().Matches(text))
            {
                // A qualified constant (BackendHooks.NetErrorText) is looked up by its own name.
                var arg = m.Groups[3].Value;
                arg = arg[(arg.LastIndexOf('.') + 1)..];
                if (int.TryParse(arg, out var id) || constants.TryGetValue(arg, out id))
                {
                    ids.TryAdd(id, where);
                }
            }

            foreach (Match m in IntConstant().Matches(text))
            {
                if (IdName().IsMatch(m.Groups[1].Value))
                {
                    ids.TryAdd(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), where);
                }
            }

            foreach (Match m in LabelId().Matches(text))
            {
                ids.TryAdd(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), where);
            }
        }

        return ids;
    }

    private static string StripComments(string text) => Comment().Replace(text, string.Empty);

    [GeneratedRegex(@"(?:\b(GetStr|getResString|PopNoAdvTip|PopNoAdvTipInMiddle|PopSqlTip|SetSqlTip|SetTipAni|ShowTip|SetId)|\bnew\s+(I18NBinding))\s*\(\s*([A-Za-z_][\w.]*|\d+)\s*[,)]")]
    private static partial Regex TextCall();

    [GeneratedRegex(@"\bconst\s+int\s+([A-Za-z_]\w*)\s*=\s*(\d+)\s*;")]
    private static partial Regex IntConstant();

    [GeneratedRegex(@"(Tip|Text|TextId|StrId)$|^(Tip|Text)[A-Z]")]
    private static partial Regex IdName();

    [GeneratedRegex(@"\b[Ii]18[Nn]Id\s*=\s*(\d+)")]
    private static partial Regex LabelId();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();
}
