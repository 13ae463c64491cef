/*
 * Checks that save names made from text and a key stay stable, hold only ASCII letters and digits,
 * and depend on the key. The names have lost characters and can't be decrypted, so the round-trip
 * tests run the same cipher through a helper that keeps the whole Base64 text and pass that to
 * Decrypt.
 */
using System.Security.Cryptography;
using System.Text;
using SO;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

public sealed class TextEncryptionTests : SaveTestBase
{
    private const string Key = Saveable.DefaultPassword;

    private static string UnfilteredBase64(string text, string key)
    {
        using var cipher = TextEncryption.GetCryptoProvider(key);
        return Convert.ToBase64String(cipher.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    // Reference values from an independent two-key Triple DES ECB over the MD5 of the key text:
    // existing save files are named by them.
    [Theory]
    [InlineData("Level", "NCEdTnzwRIA")]
    [InlineData("", "Ov0ybG7LyY")]
    [InlineData("ShowcaseLevel", "QX5VRhldwd80IR1OfPBEgA")]
    public void Encrypt_gives_the_stable_filtered_name(string plain, string expected) =>
        Assert.Equal(expected, TextEncryption.Encrypt(plain, Key));

    [Theory]
    [InlineData("")]
    [InlineData("Level")]
    [InlineData("Hearthwood Gold Coins ±")]
    [InlineData("a much longer asset name that spans several cipher blocks")]
    public void Result_is_letters_and_digits_only_and_unfiltered_form_decrypts(string plain)
    {
        var name = TextEncryption.Encrypt(plain, Key);
        Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c), $"'{c}' in {name}"));

        var base64 = UnfilteredBase64(plain, Key);
        // PKCS7 adds 1 to 8 bytes, so a text that already fills its blocks grows by one more: the
        // sample ending in "±" is 24 bytes in UTF-8 and gives 32.
        Assert.Equal(8 * (Encoding.UTF8.GetByteCount(plain) / 8 + 1), Convert.FromBase64String(base64).Length);
        Assert.Equal(plain, TextEncryption.Decrypt(base64, Key));
    }

    [Fact]
    public void Same_text_and_key_repeat_and_another_key_differs()
    {
        Assert.Equal(TextEncryption.Encrypt("Coins", Key), TextEncryption.Encrypt("Coins", Key));
        Assert.NotEqual(TextEncryption.Encrypt("Coins", Key), TextEncryption.Encrypt("Coins", "another key text"));
    }

    [Fact]
    public void Texts_sharing_their_first_eight_bytes_share_the_first_ten_base64_characters()
    {
        var a = UnfilteredBase64("Showcase-A", Key);
        var b = UnfilteredBase64("Showcase-B", Key);
        // Eight equal bytes make one equal 64-bit block. Ten Base64 characters carry 60 of those
        // bits; the eleventh already mixes in bits of the next block.
        Assert.Equal(a[..10], b[..10]);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Decrypt_with_another_key_fails_or_gives_other_text()
    {
        var base64 = UnfilteredBase64("Level", Key);
        string? result = null;
        var error = Record.Exception(() => result = TextEncryption.Decrypt(base64, "another key text"));
        // A wrong key usually breaks the padding and throws, but the padding can come out valid by
        // chance, so both outcomes are accepted.
        if (error == null) Assert.NotEqual("Level", result);
        else Assert.IsAssignableFrom<CryptographicException>(error);
    }

    [Fact]
    public void RemoveNonAlphanumericChars_keeps_letters_digits_dash_and_underscore() =>
        Assert.Equal("aB3-_x", TextEncryption.RemoveNonAlphanumericChars("a+B/3=-_ x"));
}
