using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The user ids that older installs of the desktop sign-in gave an e-mail address: derived from the address with a
/// key every install shared. They are only recognised, never issued or trusted: an account an older install bound to
/// such an id is kept by the device that holds it when that device signs in with the address (password and all),
/// instead of being left behind for a new game.
/// </summary>
internal static class LegacyDesktopIds
{
    private static readonly byte[] OldSharedKey = Encoding.UTF8.GetBytes("fernhollow-desktop-signin-secret");

    public static string UserIdOf(string email)
    {
        var mac = HMACSHA256.HashData(OldSharedKey, Encoding.UTF8.GetBytes("user:" + email.Trim().ToLowerInvariant()));
        var n = BitConverter.ToUInt64(mac, 0) % 10_000_000_000_000_000_000UL;
        return "1" + n.ToString("D19", CultureInfo.InvariantCulture);
    }
}
