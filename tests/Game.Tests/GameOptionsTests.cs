/*
 * Checks GameOptions.Parse on plain argument arrays, with no game started. One test feeds every
 * value option in a single line and reads the parsed values back. A theory puts one bad argument
 * before a good "--lang en" and expects a reported problem, while the rest keeps its defaults. The
 * last covers help.
 */
namespace Fernhollow.Game.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        // The mix covers "--name value" and "--name=value". Two values change on the way: the
        // backend address loses its trailing slash and zh_TW comes back as zh_tw.
        var o = GameOptions.Parse([
            "--data", "/tmp/fh", "--backend=https://api.example.com/", "--lang", "zh_TW",
            "--deeplink", "fernhollow://bind?code=1", "--screenshot", "out.png", "--frames=30", "--fps", "50:20", "--ads", "off",
            "--devtest", "UITest",
        ]);
        Assert.Empty(o.Problems);
        Assert.Equal("/tmp/fh", o.DataFolder);
        Assert.Equal("https://api.example.com", o.BackendUrl);
        Assert.Equal("zh_tw", o.Language);
        Assert.Equal("fernhollow://bind?code=1", o.DeepLink);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(30, o.ScreenshotFrames);
        // "50:20" gives only two of the three rates, so the third has to come from the default
        // pacing.
        Assert.Equal((50, 20, GameOptions.DefaultPacing.UnfocusedFps), (o.Pacing.ActiveFps, o.Pacing.IdleFps, o.Pacing.UnfocusedFps));
        Assert.False(o.Ads);
        Assert.True(GameOptions.Parse(["--ads=ON"]).Ads);
        Assert.Equal("UITest", o.DevTest);
        Assert.False(o.ShowHelp);
    }

    [Theory]
    [InlineData("--colour", "Unknown option")]
    [InlineData("--lang fr", "--lang takes")]
    [InlineData("--backend file:///etc/passwd", "--backend needs")]
    [InlineData("--frames -3", "--frames takes")]
    [InlineData("--frames many", "--frames takes")]
    [InlineData("--deeplink not-a-link", "--deeplink needs")]
    [InlineData("--fps 60:30:10:5", "--fps takes")]
    [InlineData("--fps fast", "--fps takes")]
    [InlineData("--fps 60:-1", "--fps takes")]
    [InlineData("--fps 5000", "--fps takes")]
    [InlineData("--ads maybe", "--ads takes")]
    [InlineData("--data", "needs a value")]
    [InlineData("--data --lang en", "needs a value")]
    public void ABadOptionIsReportedAndTheRestStillApplies(string bad, string message)
    {
        // The good option goes last, so a parser that stopped at the first problem would leave
        // Language unset. It also follows a bare "--data", which must report a missing value
        // instead of taking "--lang" as its folder.
        var args = bad.Split(' ').Concat(["--lang", "en"]).ToArray();
        var o = GameOptions.Parse(args);
        Assert.Contains(o.Problems, p => p.Contains(message, StringComparison.Ordinal));
        Assert.Equal("en", o.Language);
        Assert.Null(o.BackendUrl);
        Assert.Equal(GameOptions.DefaultScreenshotFrames, o.ScreenshotFrames);
        // Same, not Equal: a rejected rate such as "60:-1" must not leave a new pacing with only
        // its first number applied.
        Assert.Same(GameOptions.DefaultPacing, o.Pacing);
        Assert.True(o.Ads);
    }

    [Fact]
    public void HelpIsRecognised()
    {
        Assert.True(GameOptions.Parse(["--help"]).ShowHelp);
        Assert.Contains("--screenshot PATH", GameOptions.Usage, StringComparison.Ordinal);
    }
}
