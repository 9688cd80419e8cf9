using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.State;

namespace Fernhollow.Backend;

/// <summary>
/// The game's progress goes only to the account it belongs to. The backend knows the account by the device's login,
/// and an account login may move the device to another account (one that already has a game): from the moment such
/// a login is sent until the validation after it says who the device is, and for as long as the signed-in account is
/// not the one whose progress the model holds (<see cref="DataManager.uid"/>), the operations that write progress are
/// not sent. Each takes its failure route instead, on the next frame, as a request that failed would.
/// </summary>
public sealed partial class NetManager
{
    private bool loginUnderWay;
    private string? heldLogged;

    /// <summary>True while an account login is on its way or the signed-in account is not the one the model's progress belongs to.</summary>
    public bool ProgressHeld => loginUnderWay || !ModelIsSignedInAccount();

    /// <summary>Whether the operation writes the game's progress (maps, plots, houses and their rewards) to the account.</summary>
    private static bool WritesProgress(string operation) => operation is nameof(NetMsgType.UnlockMap) or nameof(NetMsgType.ChangeMap)
        or nameof(NetMsgType.UpdateMapInfo) or nameof(NetMsgType.UnlockArea) or nameof(NetMsgType.UpdteAreaInfo)
        or nameof(NetMsgType.UnlockBuilding) or nameof(NetMsgType.UpDateBuilding) or nameof(NetMsgType.GetBuildReward)
        or nameof(NetMsgType.GetBuildRewardTriple);

    /// <summary>
    /// True when the model's account (<see cref="DataManager.uid"/>) is the signed-in one. Before the model knows its
    /// account (0) nothing is held: no progress exists yet.
    /// </summary>
    private static bool ModelIsSignedInAccount() =>
        DataManager.uid == 0
        || (int.TryParse(UserInfo.uid, NumberStyles.None, CultureInfo.InvariantCulture, out int signedIn) && signedIn == DataManager.uid);

    /// <summary>True (and the failure route taken on the next frame) when <paramref name="operation"/> must not be sent now.</summary>
    private bool HoldsBack(string operation, Action? failCB)
    {
        if (!WritesProgress(operation))
        {
            return false;
        }

        if (!ProgressHeld)
        {
            heldLogged = null;
            return false;
        }

        // One line for each stretch of held uploads and reason, not one for each upload.
        string why = loginUnderWay
            ? "Progress uploads wait: an account login is on its way."
            : "Progress uploads stopped: the game's progress belongs to another account than the one signed in.";
        if (!ReferenceEquals(why, heldLogged))
        {
            heldLogged = why;
            Log.Warn(why);
        }

        if (failCB != null)
        {
            Runtime.Post(failCB);
        }

        return true;
    }
}
