/*
 * Checks the phone bridge where only vibration does something: it is raised as an event, while
 * login, picture and token calls fail softly. Init makes the object the static Instance, so the
 * statics are reset before and after the test.
 */
using Fernhollow.Framework.Bridge;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Framework;

[Collection("Game")]
public sealed class PhoneBridgeTests : IDisposable
{
    public PhoneBridgeTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void Vibration_is_announced_and_the_rest_answers_not_available_with_neutral_results()
    {
        using var log = new LogCapture();
        var bridge = new VornOnlineGameHelper();
        bridge.Init(isDebug: true);
        Assert.Same(bridge, VornOnlineGameHelper.Instance);

        (long Ms, int Amp)? felt = null;
        VornOnlineGameHelper.Vibrated += (ms, amp) => felt = (ms, amp);
        VornOnlineGameHelper.Instance.StartVibrate(130, 100);
        Assert.Equal((130L, 100), felt);

        // Starts as null so that the expected failure type 0 can be told from a callback that
        // never ran.
        int? failedType = null;
        bool cancelled = false;
        bridge.GoogleLogin("t", null, type => failedType = type);
        bridge.OpenPictureSelector(null, () => cancelled = true);
        Assert.Equal(0, failedType);
        Assert.True(cancelled);
        Assert.Equal(string.Empty, bridge.GetToken());
        Assert.False(bridge.GetHasToken());
        Assert.True(log.Has("not available"));
    }
}
