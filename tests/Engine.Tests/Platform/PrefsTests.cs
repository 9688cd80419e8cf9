/*
 * Checks how Prefs keeps typed values in a JSON file and how it recovers when that file is
 * missing, damaged, half written or impossible to write. Most tests write through one Prefs and
 * open a second on the same path, which stands for a restart. No save call comes between the two,
 * so a set or delete must reach the disk by itself. The recovery tests prepare files by hand
 * before opening Prefs, and some count log lines to catch repeated reports.
 */
using Fernhollow.Engine.Platform;

namespace Fernhollow.Engine.Tests.Platform;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no file carries over between cases.
    /// </summary>
    private readonly TempFolder folder = new();

    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        var prefs = new Prefs(PrefsPath);
        prefs.SetInt("PlayTimes", 6);
        prefs.SetFloat("volume", 0.25f);
        // Text that looks like a date must come back as the same string, not reformatted.
        prefs.SetString("day", "2026-01-01 08:00:00");
        prefs.SetString("quotes", "a \"b\" \n 金币");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        var again = new Prefs(PrefsPath);
        Assert.Equal(6, again.GetInt("PlayTimes"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("2026-01-01 08:00:00", again.GetString("day"));
        Assert.Equal("a \"b\" \n 金币", again.GetString("quotes"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("gone", -1));
    }

    [Fact]
    public void ReadingAKeyAsAnotherTypeGivesTheDefault()
    {
        var prefs = new Prefs(PrefsPath);
        prefs.SetString("PlayTimes", "3");
        // The stored text "3" is not parsed as a number; the caller's default 7 comes back
        // instead.
        Assert.Equal(7, prefs.GetInt("PlayTimes", 7));
        Assert.Equal(1.5f, prefs.GetFloat("PlayTimes", 1.5f));
        Assert.Equal("3", prefs.GetString("PlayTimes"));
        // A key holds one value of one type, so storing an int replaces the text and GetString
        // falls back to its empty default.
        prefs.SetInt("PlayTimes", 3);
        Assert.Equal(string.Empty, prefs.GetString("PlayTimes"));
        Assert.Equal(3, prefs.GetInt("PlayTimes"));
    }

    [Fact]
    public void DeleteAllEmptiesTheFile()
    {
        var prefs = new Prefs(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.DeleteAll();
        Assert.False(new Prefs(PrefsPath).HasKey("a"));
    }

    [Fact]
    public void AMissingFileStartsEmptyWithOneInfoLine()
    {
        using var capture = new LogCapture();
        var prefs = new Prefs(PrefsPath);
        Assert.False(prefs.HasKey("PlayTimes"));
        Assert.Equal(1, capture.Count(LogLevel.Info, "No preferences file yet"));
        Assert.Single(capture.Messages);
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"PlayTimes\":{\"type\":\"int\",\"val")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"type\":\"blob\",\"value\":1}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}")]
    public void ATornOrCorruptFileIsLoggedOnceKeptAsideAndReplaced(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var capture = new LogCapture();
        var prefs = new Prefs(PrefsPath);
        Assert.False(prefs.HasKey("PlayTimes"));
        Assert.Equal(1, capture.Count(LogLevel.Warning, "damaged"));
        // The damaged content must survive unchanged under the .corrupt name, because the next
        // save writes a new main file.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));

        prefs.SetInt("PlayTimes", 1);
        Assert.Equal(1, new Prefs(PrefsPath).GetInt("PlayTimes"));
        // The capture is still open while the new file is read, so a second warning would mean the
        // save had not replaced the damaged content.
        Assert.Equal(1, capture.Count(LogLevel.Warning, "damaged"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromAnUnfinishedWriteIsIgnored()
    {
        var prefs = new Prefs(PrefsPath);
        prefs.SetInt("PlayTimes", 4);
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"valu");

        var again = new Prefs(PrefsPath);
        Assert.Equal(4, again.GetInt("PlayTimes"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void ACompleteTemporaryFileIsUsedWhenTheMainFileIsGone()
    {
        var prefs = new Prefs(PrefsPath);
        prefs.SetInt("PlayTimes", 5);
        // Leaves a whole, valid file under the temporary name only, so the value 5 can come from
        // nowhere else.
        File.Move(PrefsPath, PrefsPath + ".tmp");

        var again = new Prefs(PrefsPath);
        Assert.Equal(5, again.GetInt("PlayTimes"));
        Assert.True(File.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndLogsOnce()
    {
        // A plain file takes the place of the parent folder, so saving below it must fail.
        File.WriteAllText(folder.File("blocker"), "a file where a folder should be");
        string path = Path.Combine(folder.File("blocker"), "prefs.json");
        using var capture = new LogCapture();
        var prefs = new Prefs(path);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        Assert.Equal(1, prefs.GetInt("a"));
        Assert.Equal(2, prefs.GetInt("b"));
        // Both sets fail to reach the disk, yet the error is reported once, not once per set.
        Assert.Equal(1, capture.Count(LogLevel.Error, "cannot be saved"));
    }
}
