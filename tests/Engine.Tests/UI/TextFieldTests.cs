/*
 * Drives a text field through a headless host, from key press to stored value. Make builds the
 * host first, then a canvas and a field on its runtime, and hands back a driver whose frames run
 * through that host. A test taps the field to start editing, sends characters and keys to the
 * host, and calls Step before it reads the value, the caret or the callbacks. Each test owns its
 * host and disposes it through the discard-like variable.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class TextFieldTests
{
    private static (HeadlessHost Host, TextField Field, UiTestDriver Driver) Make(bool masked = false)
    {
        var host = new HeadlessHost();
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        var canvas = Ui.CreateCanvas("StaticCanvas");
        var field = TextField.Create("inputName", canvas.SceneObject, new Vector2(700f, 120f), Vector2.Zero, 48f, Rgba.White, Rgba.Black, masked: masked);
        var driver = new UiTestDriver(host.Runtime, dt => host.Step(1, dt));
        return (host, field, driver);
    }

    /// <summary>
    /// Erased counts whole characters, not UTF-16 units: "a😀" is three units long, yet one erase
    /// leaves "a". The last row erases twice in an empty field, which must stay empty with the
    /// caret at 0.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", 0, "Ann Lee")]
    [InlineData("王小明", 0, "王小明")]
    [InlineData("王小明", 1, "王小")]
    [InlineData("ann@example.com", 4, "ann@example")]
    [InlineData("a😀", 1, "a")]
    [InlineData("", 2, "")]
    public void TypedCharactersGoInAndBackspaceTakesWholeCharactersOut(string typed, int erased, string expected)
    {
        var (host, field, driver) = Make();
        using var _ = host;
        driver.Tap(driver.Get("inputName"));
        Assert.True(field.IsEditing);
        host.Type(typed);
        host.Step();
        for (int i = 0; i < erased; i++)
        {
            host.PressKey(Key.Erase);
        }

        host.Step();
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected.Length, field.CaretIndex);
        Assert.True(field.ImgCaret.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CaretMovesAndTypingGoesInAtIt()
    {
        // The caret stands at 2 after "中文" and at 1 after Left, so "A" lands between the two
        // characters and moves the caret back to 2.
        var (host, field, driver) = Make();
        using var _ = host;
        driver.Tap(driver.Get("inputName"));
        host.Type("中文");
        host.PressKey(Key.Left);
        host.Step();
        host.Type("A");
        host.Step();
        Assert.Equal("中A文", field.Value);
        Assert.Equal(2, field.CaretIndex);
    }

    [Fact]
    public void PasteTakesTheClipboardsFirstLineUpToTheLimit()
    {
        var (host, field, driver) = Make();
        using var _ = host;
        // "x" plus the first clipboard line is 1 + 7 = 8 characters, exactly the limit, so the
        // second paste must add nothing.
        field.MaxLength = 8;
        driver.Tap(driver.Get("inputName"));
        host.Type("x");
        host.Step();
        Device.Clipboard = "粘贴 text\nsecond line";
        host.PressKey(Key.Paste);
        host.Step();
        Assert.Equal("x粘贴 text", field.Value);
        host.PressKey(Key.Paste);
        host.Step();
        Assert.Equal("x粘贴 text", field.Value);
    }

    [Fact]
    public void AMaskedFieldShowsStarsButKeepsTheValue()
    {
        var (host, field, driver) = Make(masked: true);
        using var _ = host;
        driver.Tap(driver.Get("inputName"));
        host.Type("pä密😀");
        host.Step();
        Assert.Equal("pä密😀", field.Value);
        // One star stands for one whole character: the emoji takes two UTF-16 units but shows a
        // single star, and one erase removes it.
        Assert.Equal("****", field.TxtValue.Value);
        host.PressKey(Key.Erase);
        host.Step();
        Assert.Equal("***", field.TxtValue.Value);
    }

    [Fact]
    public void EnterAndEscapeAnswerAndNothingReachesOtherFieldsOrTheGame()
    {
        var (host, field, driver) = Make();
        using var _ = host;
        int submitted = 0, cancelled = 0;
        field.Submitted = () => submitted++;
        field.Cancelled = () => cancelled++;
        // Nothing has tapped the field yet, so neither the text nor Submit may reach it.
        host.Type("ab");
        host.PressKey(Key.Submit);
        host.Step();
        Assert.Equal(string.Empty, field.Value);
        Assert.Equal(0, submitted);

        driver.Tap(driver.Get("inputName"));
        host.Type("ab");
        host.PressKey(Key.Submit);
        host.Step();
        Assert.Equal(1, submitted);
        // There is no second tap before Back, so the field must still take keys after Submit. It
        // also consumes Back, which is why the key is absent from the frame's keys, and cancelling
        // keeps "ab".
        host.PressKey(Key.Back);
        host.Step();
        Assert.Equal(1, cancelled);
        Assert.DoesNotContain(Key.Back, host.Runtime.Input.FrameKeys);
        Assert.Equal("ab", field.Value);
    }
}
