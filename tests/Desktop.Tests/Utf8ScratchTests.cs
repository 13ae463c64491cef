/*
 * Checks that Utf8Scratch.Encode yields a text's UTF-8 bytes followed by a zero, both when the
 * scratch is reused after a longer text and when the text is long.
 */
using System.Text;
using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class Utf8ScratchTests
{
    [Theory]
    [InlineData("0/6")]
    [InlineData("")]
    [InlineData("Bring 10 stones to the house")]
    [InlineData("Prix: 12 bûches — 木材")]
    public void A_text_comes_out_as_its_utf8_and_a_zero_after_a_longer_one(string text)
    {
        var scratch = new Utf8Scratch();
        // A longer text first leaves bytes behind that must not show through.
        scratch.Encode(new string('x', 300));
        var bytes = scratch.Encode(text);

        var expected = Encoding.UTF8.GetBytes(text);
        Assert.Equal(expected, bytes.AsSpan(0, expected.Length).ToArray());
        // The buffer may be longer than the text, so the zero alone marks its end.
        Assert.Equal(0, bytes[expected.Length]);
    }

    [Fact]
    public void A_text_longer_than_the_buffer_is_whole()
    {
        // 1200 bytes, all ASCII, so the first zero found below can only be the terminator.
        var text = string.Concat(Enumerable.Repeat("stone ", 200));
        var bytes = new Utf8Scratch().Encode(text);
        Assert.Equal(text, Encoding.UTF8.GetString(bytes, 0, Array.IndexOf(bytes, (byte)0)));
    }
}
