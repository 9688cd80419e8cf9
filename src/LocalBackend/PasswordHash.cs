using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Passwords of the desktop sign-in, kept only as a salted slow hash: PBKDF2 with HMAC-SHA-512, a 16-byte random salt
/// per e-mail and <see cref="Iterations"/> rounds (stored with the hash, so a later raise still reads old rows).
/// </summary>
internal static class PasswordHash
{
    public const int Iterations = 210_000;
    public const int MinLength = 8;
    public const int MaxLength = 128;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash, int Iterations) Create(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, Iterations), Iterations);
    }

    public static bool Matches(string password, byte[] salt, byte[] hash, int iterations) =>
        iterations is > 0 and <= 10_000_000 && hash.Length == HashBytes
        && CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, HashBytes);
}
