using Fernhollow.Engine;

namespace Fernhollow.Backend;

/// <summary>
/// A login token the backend no longer takes (another start of this install, or someone else with its id, was given
/// a new one): the device is validated once more for a fresh token, and when that fails too the player is told that
/// the progress is no longer mirrored, instead of every later upload failing with only a log line.
/// </summary>
public sealed partial class NetManager
{
    /// <summary>The toast that says the server no longer takes the game's login.</summary>
    public const int MirrorStoppedText = 94;

    private bool tokenRenewed;
    private bool tokenRenewing;
    private bool mirrorStoppedShown;

    /// <summary>True once the player was told that progress is no longer mirrored.</summary>
    public bool MirrorStopped => mirrorStoppedShown;

    /// <summary>A refusal of the token itself: an envelope with a failure code whose message is about the login token.</summary>
    internal static bool IsTokenRefusal(string body) =>
        body.Contains("token", StringComparison.OrdinalIgnoreCase) && WireJson.TryReadEnvelope(body, out var rsp) && rsp.code != 1 && rsp.message is { } m
        && m.Contains("token", StringComparison.OrdinalIgnoreCase);

    /// <summary>The first refusal validates the device again; a refusal after that, or a validation that fails, stops the mirror with a toast.</summary>
    private void OnTokenRefused()
    {
        if (tokenRenewing || IsDestroyed)
        {
            return;
        }

        if (tokenRenewed)
        {
            StopMirror("the renewed login token was refused as well");
            return;
        }

        tokenRenewed = true;
        tokenRenewing = true;
        Log.Warn("The backend refused the login token: validating the device again.");
        AutuDevice(
            reply =>
            {
                tokenRenewing = false;
                if (reply.Length > 0 && WireJson.TryReadEnvelope(reply, out var rsp) && rsp.code == 1
                    && ApplyValidationReply(reply, out _) == ValidationOutcome.Applied)
                {
                    Log.Info("Device validated again: a new login token is in use.");
                    return;
                }

                StopMirror("validating the device again was refused");
            },
            () =>
            {
                tokenRenewing = false;
                StopMirror("validating the device again failed");
            });
    }

    private void StopMirror(string why)
    {
        Log.Error("Progress is no longer mirrored to the backend: " + why + ".");
        if (!mirrorStoppedShown)
        {
            mirrorStoppedShown = true;
            Hooks.PopNoAdvTip(MirrorStoppedText, 0);
        }
    }
}
