using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Util;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The sunshine panel's keyed table: under a prize kind's name the action that hands its text id to a callback,
/// under the name and "Btn" the claim of that kind, given the mode (0 after an ad, 1 for diamonds) and the amount.
/// It also holds the ad button's spinner routine while a claim runs, and closes a claim's spinner.
/// </summary>
public sealed class LanguageTxtContent : MapGenericsFunc<int, int, Action<int>?>
{
    public const string ClaimSuffix = "Btn";

    /// <summary>The ad button's spinner routine, handed over after the ad.</summary>
    public RoutineHandle? cor;

    /// <summary>Stops a routine of the panel.</summary>
    public Action<RoutineHandle?>? stop;

    /// <summary>The panel's way of closing a button's spinner.</summary>
    public Action<SceneObject, NetLoading?>? CloseNetLoadingTip;

    public SceneObject? btnAdv;
    public SceneObject? btnDiamond;
    public NetLoading? netLoading;
    public NetLoading? netLoadingDiamond;

    /// <summary>
    /// The claim's request as the server reads it: mode, prop id, amount, and the time in ms a discount adds (0 for
    /// the others); null for a kind that cannot be claimed.
    /// </summary>
    public static string? ClaimRequest(StarType kind, int mode, int amount) => kind switch
    {
        StarType.Yield => string.Format(CultureInfo.InvariantCulture, "{0}#10001#{1}#0", mode, amount),
        StarType.Diamond => string.Format(CultureInfo.InvariantCulture, "{0}#2#{1}#0", mode, amount),
        StarType.Discount => string.Format(CultureInfo.InvariantCulture, "{0}#10007#{1}#{2}", mode, amount, (long)amount * 60000L),
        _ => null,
    };

    /// <summary>Closes the spinner of the claim's button (the ad's for mode 0, the diamonds' otherwise), then stops and forgets <see cref="cor"/>.</summary>
    public void CloseClaimSpinner(int mode)
    {
        var button = mode == 0 ? btnAdv : btnDiamond;
        if (button != null)
        {
            CloseNetLoadingTip?.Invoke(button, mode == 0 ? netLoading : netLoadingDiamond);
        }

        if (cor != null)
        {
            stop?.Invoke(cor);
            cor = null;
        }
    }
}
