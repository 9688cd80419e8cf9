using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The cipher of the "param" values and of the web ids in bind links: AES-128, CBC, PKCS7 padding, standard Base64.
/// The key is the key text's UTF-8 bytes cut or zero-filled to 16 bytes; the IV is the IV text's UTF-8 bytes (16).
/// Thread-safe: each thread keeps its own AES instance.
/// </summary>
public sealed class BackendCipher
{
    private readonly byte[] key;
    private readonly byte[] iv;
    private readonly ThreadLocal<Aes> aes;

    public BackendCipher(string keyText, string ivText)
    {
        ArgumentNullException.ThrowIfNull(keyText);
        ArgumentNullException.ThrowIfNull(ivText);
        key = new byte[16];
        var keyBytes = Encoding.UTF8.GetBytes(keyText);
        Array.Copy(keyBytes, key, Math.Min(16, keyBytes.Length));
        iv = Encoding.UTF8.GetBytes(ivText);
        if (iv.Length != 16)
        {
            throw new ArgumentException("The IV text must be exactly 16 bytes in UTF-8.", nameof(ivText));
        }

        aes = new ThreadLocal<Aes>(() =>
        {
            var a = Aes.Create();
            a.Key = key;
            return a;
        });
    }

    /// <summary>UTF-8 text to Base64 cipher text.</summary>
    public string Encrypt(string plain)
    {
        var bytes = aes.Value!.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>The "?param=" form: Base64 with every "+" written as "%2B"; "/" and "=" stay as they are.</summary>
    public string EncryptForQuery(string plain) => Encrypt(plain).Replace("+", "%2B", StringComparison.Ordinal);

    /// <summary>Base64 cipher text back to UTF-8 text; false (never an exception) when it is not Base64, not a whole
    /// number of blocks, badly padded or not UTF-8.</summary>
    public bool TryDecrypt(string? cipherText, out string plain)
    {
        plain = "";
        if (string.IsNullOrEmpty(cipherText) || cipherText.Length % 4 != 0)
        {
            return false;
        }

        var buffer = new byte[cipherText.Length / 4 * 3];
        if (!Convert.TryFromBase64String(cipherText, buffer, out var length) || length == 0 || length % 16 != 0)
        {
            return false;
        }

        try
        {
            var bytes = aes.Value!.DecryptCbc(buffer.AsSpan(0, length), iv, PaddingMode.PKCS7);
            plain = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, true);
}
