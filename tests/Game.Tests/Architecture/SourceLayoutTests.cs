/*
 * Holds the C# sources under src/ to a fixed layout by matching their text with two regular
 * expressions, without compiling anything. Check judges one file from its relative path and its
 * text and adds a line to a shared list for each broken rule. One theory walks the real project
 * folders and expects that list to stay empty. The other two pass invented paths and texts through
 * AssertCheck, to show that Check lets good files through and reports bad ones. The Projects table
 * supplies the root namespace in both cases, so a new project needs an entry there and an
 * InlineData row.
 */
using System.Text.RegularExpressions;
using Fernhollow.Game.Tests.Content;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// The source files of the game, the engine and the local backend: one top-level type per file, the file named after
/// it (parts of one partial type as "Type.Part.cs"), and the namespace following the folder from the project's root
/// namespace (src/Game/framework/events is Fernhollow.Framework.Events, src/Engine/World is Fernhollow.Engine.World).
/// The engine's Core folder holds the engine's root namespace itself (Fernhollow.Engine), so every engine file sees
/// the scene, component and frame-loop types without a using.
/// </summary>
public sealed partial class SourceLayoutTests
{
    /// <summary>Each project under src/: its folder, its root namespace and the folders that hold the root namespace.</summary>
    private static readonly Dictionary<string, SourceProject> Projects = new(StringComparer.Ordinal)
    {
        ["Game"] = new SourceProject("Fernhollow", []),
        ["Engine"] = new SourceProject("Fernhollow.Engine", ["Core"]),
        ["LocalBackend"] = new SourceProject("Fernhollow.LocalBackend", []),
    };

    [Theory]
    [InlineData("Game")]
    [InlineData("Engine")]
    [InlineData("LocalBackend")]
    public void Each_file_holds_one_top_level_type_named_after_it_in_the_namespace_of_its_folder(string project)
    {
        // The sources are read from the repository itself, not from the test's output folder.
        // EnumerateFiles throws if the project folder does not exist.
        var folder = Path.Combine(ContentBundle.RepoRoot, "src", project);
        var problems = new List<string>();
        var files = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the prefix tests below and the namespace rule
            // in Check work with a single separator.
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            // Build output holds generated .cs files that follow none of these rules. Only obj and
            // bin directly under the project folder are skipped; a folder of that name deeper down
            // is checked like any other.
            if (!relative.StartsWith("obj/", StringComparison.Ordinal) && !relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                files++;
                Check(Projects[project], relative, File.ReadAllText(file), problems);
            }
        }

        // Without this count, a folder with no sources would leave the problem list empty and the
        // test would pass having checked nothing.
        Assert.NotEqual(0, files);
        Assert.Empty(problems);
    }

    /// <summary>
    /// A null problem means the file must pass; otherwise the text must occur in the one line
    /// reported. The expected namespace keeps the folder's own spelling, so world/layout is
    /// reported as Fernhollow.world.layout, in lower case.
    /// </summary>
    [Theory]
    [InlineData("ui/HudBar.cs", "namespace Fernhollow.UI;\n\npublic sealed class HudBar\n{\n}\n", null)]
    [InlineData("state/DataManager.Tables.cs", "namespace Fernhollow.State;\n\npublic sealed partial class DataManager\n{\n}\n", null)]
    [InlineData("ui/HudBar.cs", "namespace Fernhollow.UI;\n\npublic sealed class HudBar\n{\n}\n\ninternal enum HudMode\n{\n}\n", "declares 2 top-level types")]
    [InlineData("ui/HudBar.cs", "namespace Fernhollow.UI;\n\npublic sealed class Hud\n{\n}\n", "named Hud")]
    [InlineData("world/layout/MapLayout.cs", "namespace Fernhollow.World;\n\npublic sealed class MapLayout\n{\n}\n", "its folder says Fernhollow.world.layout")]
    public void The_check_reports_a_second_type_a_file_named_otherwise_and_a_namespace_off_its_folder(string relative, string text, string? problem)
    {
        AssertCheck("Game", relative, text, problem);
    }

    /// <summary>
    /// These rows cover what differs by project. Core stands for the engine's root namespace only
    /// as the whole folder path: Core/Scene.cs belongs in Fernhollow.Engine, while UI/Core/Thing.cs
    /// belongs in Fernhollow.Engine.UI.Core. A file directly in the project folder, such as
    /// Reply.cs, takes the root namespace.
    /// </summary>
    [Theory]
    [InlineData("Engine", "World/Ray.cs", "namespace Fernhollow.Engine.World;\n\npublic readonly struct Ray\n{\n}\n", null)]
    [InlineData("Engine", "Core/Scene.cs", "namespace Fernhollow.Engine;\n\npublic sealed class Scene\n{\n}\n", null)]
    [InlineData("Engine", "UI/IDragHandler.cs", "namespace Fernhollow.Engine.UI;\n\n/// <summary>Drag.</summary>\npublic interface IDragHandler\n{\n    void OnDrag(PointerEventData e);\n}\n", null)]
    [InlineData("Engine", "UI/TextLine.cs", "namespace Fernhollow.Engine.UI;\n\npublic readonly record struct TextLine(string Content, float Width);\n", null)]
    [InlineData("Engine", "World/Ray.cs", "namespace Fernhollow.Engine.World;\n\npublic readonly struct Ray\n{\n}\n\npublic readonly struct RaycastHit\n{\n}\n", "declares 2 top-level types")]
    [InlineData("Engine", "Core/Clock.cs", "namespace Fernhollow.Engine;\n\npublic interface IClock\n{\n}\n", "named Clock")]
    [InlineData("Engine", "World/Ray.cs", "namespace Fernhollow.World;\n\npublic readonly struct Ray\n{\n}\n", "its folder says Fernhollow.Engine.World")]
    [InlineData("Engine", "Core/Scene.cs", "namespace Fernhollow.Engine.Core;\n\npublic sealed class Scene\n{\n}\n", "its folder says Fernhollow.Engine")]
    [InlineData("Engine", "UI/Core/Thing.cs", "namespace Fernhollow.Engine;\n\npublic sealed class Thing\n{\n}\n", "its folder says Fernhollow.Engine.UI.Core")]
    [InlineData("LocalBackend", "Reply.cs", "using System.Text.Json.Nodes;\n\nnamespace Fernhollow.LocalBackend;\n\ninternal sealed class Reply\n{\n}\n", null)]
    [InlineData("LocalBackend", "Reply.cs", "namespace Fernhollow.LocalBackend;\n\ninternal sealed class Reply\n{\n}\n\ninternal sealed class Refusal : Exception\n{\n}\n", "declares 2 top-level types")]
    [InlineData("LocalBackend", "Reply.cs", "namespace Fernhollow;\n\ninternal sealed class Reply\n{\n}\n", "its folder says Fernhollow.LocalBackend")]
    public void The_check_follows_each_projects_root_namespace(string project, string relative, string text, string? problem)
    {
        AssertCheck(project, relative, text, problem);
    }

    /// <summary>
    /// Runs Check on one sample with a fresh list. Assert.Single demands exactly one report, so a
    /// failing sample must break one rule only; a wrong type name together with a wrong namespace
    /// would give two lines and fail here.
    /// </summary>
    private static void AssertCheck(string project, string relative, string text, string? problem)
    {
        var problems = new List<string>();
        Check(Projects[project], relative, text, problems);

        if (problem == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problem, Assert.Single(problems), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Adds at most two lines per file: one for the count or name of its types and one for its
    /// namespace. The two rules are judged independently, so a file that fails the first still has
    /// its namespace checked.
    /// </summary>
    private static void Check(SourceProject project, string relative, string text, List<string> problems)
    {
        var types = TopLevelType().Matches(text).Select(m => m.Groups["name"].Value).ToList();
        // Cutting at the first dot gives parts of a partial type the same name:
        // state/DataManager.Tables.cs yields DataManager.
        var fileType = Path.GetFileName(relative).Split('.')[0];
        // A file with no type at all is caught here too, reported as 0 types, which keeps types[0]
        // in the next branch within range.
        if (types.Count != 1)
        {
            problems.Add(relative + " declares " + types.Count + " top-level types: " + string.Join(", ", types));
        }
        else if (types[0] != fileType)
        {
            problems.Add(relative + " is named " + fileType + " but holds the type named " + types[0]);
        }

        var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        // RootFolders is compared with the full relative folder and is case-sensitive. Elsewhere
        // each slash becomes a dot after the root namespace: UI/Core under Engine gives
        // Fernhollow.Engine.UI.Core.
        var expected = project.RootFolders.Contains(folder) || folder.Length == 0
            ? project.RootNamespace
            : project.RootNamespace + "." + folder.Replace('/', '.');
        // When nothing matches, the group's value is an empty string, so a file without a
        // file-scoped namespace is reported as a mismatch.
        var declared = Namespace().Match(text).Groups["name"].Value;
        if (!string.Equals(expected, declared, StringComparison.OrdinalIgnoreCase))
        {
            problems.Add(relative + " is in namespace " + declared + ", its folder says " + expected);
        }
    }

    /// <summary>
    /// The anchor matches at the start of each line and allows no indentation, which is how nested
    /// types stay out of the count. In "public readonly record struct TextLine(" the modifiers take
    /// "public readonly", the keyword part takes "record struct", and the name is TextLine. The
    /// name stops at the first non-word character, so type parameters are left off. A modifier
    /// missing from this list would hide the type from the check.
    /// </summary>
    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|readonly|partial|unsafe|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,. ]+?)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>
    /// The closing semicolon is required, so only the file-scoped form of a namespace counts.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+(?<name>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    /// <summary>A project under src/: its root namespace and the folders (relative to it) that hold that namespace itself.</summary>
    private sealed record SourceProject(string RootNamespace, string[] RootFolders);
}
