/*
 * Writes small C# sources into a temporary folder and scans them as if they were the game's code.
 * One test takes the forms in which an id can be written, the other takes text that looks similar
 * but must yield nothing. Each test case has its own folder, so files from one cannot add ids to
 * another.
 */
namespace Fernhollow.Game.Tests.Content;

/// <summary>The scanner finds a text id in every form the code writes one, so no text goes unchecked.</summary>
public sealed class TextIdScannerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fh-textids-" + Guid.NewGuid().ToString("N"));

    public TextIdScannerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("var s = I18N.GetStr(4101);", 4101)]
    [InlineData("var s = I18N.GetStr(4102, level);", 4102)]
    [InlineData("Hooks.PopNoAdvTip(NetErrorText, 0);", 85)]
    [InlineData("Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);", 85)]
    [InlineData("var s = I18N.GetStr(Panels.Texts.TitleId);", 4103)]
    [InlineData("label.SetId(4104);", 4104)]
    [InlineData("label.SetId(Ids.Hint);", 4105)]
    [InlineData("var b = new I18NBinding(4106, t => x = t);", 4106)]
    [InlineData("var b = new I18NBinding(Ids.Hint, t => x = t);", 4105)]
    [InlineData("var b = new I18NBinding ( 4107 , Set);", 4107)]
    [InlineData("text.I18NId = 4108;", 4108)]
    [InlineData("public const int SoldOutTip = 4109;", 4109)]
    public void EveryFormOfAnIdIsFound(string line, int id)
    {
        // The constants live in a different file from their use, so a named id is found only if
        // constants are gathered from the whole folder first.
        File.WriteAllText(Path.Combine(folder, "Ids.cs"), "static class Ids { public const int Hint = 4105; public const int TitleId = 4103; const int NetErrorText = 85; }");
        File.WriteAllText(Path.Combine(folder, "Use.cs"), "class Use { void M() { " + line + " } }");
        // Tests for membership, not equality, because NetErrorText is itself named like a text id
        // and adds 85 to each of these scans.
        Assert.Contains(id, TextIdScanner.Scan(folder).Keys);
    }

    [Fact]
    public void CommentsAndOtherCallsAreNotIds()
    {
        // The newline ends the line comment; without it the rest of the source would be stripped
        // too. SetIdle begins like SetId, but the lookup name must be followed directly by its
        // parenthesis.
        File.WriteAllText(Path.Combine(folder, "Use.cs"), "class Use { void M() { // GetStr(4201)\n /* SetId(4202) */ Math.Max(4203, 1); SetIdle(4204); } }");
        Assert.Empty(TextIdScanner.Scan(folder));
    }
}
