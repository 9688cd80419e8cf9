/*
 * Encrypts and decrypts Base64 text with AES-CBC and PKCS7 padding; both directions take their Aes
 * object from Make, so key and IV are prepared the same way.
 */
using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>The request cipher as the backend reads it, so tests can open what the client sent.</summary>
public static class TestCipher
{
    public static string Encrypt(string text, string key, string iv)
    {
        using var aes = Make(key, iv);
        byte[] plain = Encoding.UTF8.GetBytes(text);
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7));
    }

    public static string Decrypt(string base64, string key, string iv)
    {
        using var aes = Make(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(base64), aes.IV, PaddingMode.PKCS7));
    }

    private static Aes Make(string key, string iv)
    {
        var aes = Aes.Create();
        var k = new byte[16];
        byte[] kb = Encoding.UTF8.GetBytes(key);
        // A longer key is cut to 16 bytes and a shorter one keeps zeros at its end; the IV is not
        // adjusted and must be 16 bytes.
        Array.Copy(kb, k, Math.Min(16, kb.Length));
        aes.Key = k;
        aes.IV = Encoding.UTF8.GetBytes(iv);
        return aes;
    }
}
