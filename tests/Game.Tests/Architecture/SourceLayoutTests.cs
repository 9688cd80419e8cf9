using System.Text.RegularExpressions;
using Fernhollow.Game.Tests.Content;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// The game's source files: one top-level type per file, the file named after it (parts of one partial type as
/// "Type.Part.cs"), and the namespace following the folder (src/Game/framework/events is Fernhollow.Framework.Events).
/// </summary>
public sealed partial class SourceLayoutTests
{
    private static readonly string GameFolder = Path.Combine(ContentBundle.RepoRoot, "src", "Game");

    [Fact]
    public void Each_file_holds_one_top_level_type_named_after_it_in_the_namespace_of_its_folder()
    {
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(GameFolder, file).Replace('\\', '/');
            if (!relative.StartsWith("obj/", StringComparison.Ordinal) && !relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                Check(relative, File.ReadAllText(file), problems);
            }
        }

        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("ui/HudBar.cs", "namespace Fernhollow.UI;\n\npublic sealed class HudBar\n{\n}\n", null)]
    [InlineData("state/DataManager.Tables.cs", "namespace Fernhollow.State;\n\npublic sealed partial class DataManager\n{\n}\n", null)]
    [InlineData("ui/HudBar.cs", "namespace Fernhollow.UI;\n\npublic sealed class HudBar\n{\n}\n\ninternal enum HudMode\n{\n}\n", "declares 2 top-level types")]
    [InlineData("ui/HudBar.cs", "namespace Fernhollow.UI;\n\npublic sealed class Hud\n{\n}\n", "named Hud")]
    [InlineData("world/layout/MapLayout.cs", "namespace Fernhollow.World;\n\npublic sealed class MapLayout\n{\n}\n", "its folder says Fernhollow.world.layout")]
    public void The_check_reports_a_second_type_a_file_named_otherwise_and_a_namespace_off_its_folder(string relative, string text, string? problem)
    {
        var problems = new List<string>();
        Check(relative, text, problems);

        if (problem == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problem, Assert.Single(problems), StringComparison.Ordinal);
        }
    }

    private static void Check(string relative, string text, List<string> problems)
    {
        var types = TopLevelType().Matches(text).Select(m => m.Groups["name"].Value).ToList();
        var fileType = Path.GetFileName(relative).Split('.')[0];
        if (types.Count != 1)
        {
            problems.Add(relative + " declares " + types.Count + " top-level types: " + string.Join(", ", types));
        }
        else if (types[0] != fileType)
        {
            problems.Add(relative + " is named " + fileType + " but holds the type named " + types[0]);
        }

        var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        var expected = "Fernhollow" + (folder.Length == 0 ? string.Empty : "." + folder.Replace('/', '.'));
        var declared = Namespace().Match(text).Groups["name"].Value;
        if (!string.Equals(expected, declared, StringComparison.OrdinalIgnoreCase))
        {
            problems.Add(relative + " is in namespace " + declared + ", its folder says " + expected);
        }
    }

    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|readonly|partial|unsafe|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,. ]+?)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"^namespace\s+(?<name>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();
}
