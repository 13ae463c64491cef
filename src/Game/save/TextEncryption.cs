using System.Security.Cryptography;
using System.Text;

namespace SO;

/// <summary>
/// Turns a short text into a stable name of letters and digits under a key text (two-key
/// Triple DES in ECB, keyed by the MD5 of the key text). Save files are named this way, so the
/// mapping must never change.
/// </summary>
public static class TextEncryption
{
    public static string Encrypt(string plainString, string keyStr)
    {
        var plain = Encoding.UTF8.GetBytes(plainString);
        using var cipher = GetCryptoProvider(keyStr);
        var encrypted = cipher.EncryptEcb(plain, PaddingMode.PKCS7);
        return RemoveNonAlphanumericChars(Convert.ToBase64String(encrypted));
    }

    /// <summary>Reverses the unfiltered Base64 form of an encryption.</summary>
    public static string Decrypt(string encryptedString, string keyStr)
    {
        var encrypted = Convert.FromBase64String(encryptedString);
        using var cipher = GetCryptoProvider(keyStr);
        return Encoding.UTF8.GetString(cipher.DecryptEcb(encrypted, PaddingMode.PKCS7));
    }

    internal static TripleDES GetCryptoProvider(string keyStr)
    {
#pragma warning disable CA5350, CA5351 // Existing save file names depend on this exact cipher; it protects nothing secret.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(keyStr));
        var cipher = TripleDES.Create();
#pragma warning restore CA5350, CA5351
        // The digest is a two-key (K1, K2) key; spelled out as K1 K2 K1 because not every
        // platform's cipher accepts the 16-byte form.
        cipher.Key = [.. digest, .. digest.AsSpan(0, 8)];
        cipher.Mode = CipherMode.ECB;
        cipher.Padding = PaddingMode.PKCS7;
        return cipher;
    }

    internal static string RemoveNonAlphanumericChars(string str)
    {
        var kept = new StringBuilder(str.Length);
        foreach (var c in str)
            if (char.IsLetterOrDigit(c) || c == '-' || c == '_') kept.Append(c);
        return kept.ToString();
    }
}
