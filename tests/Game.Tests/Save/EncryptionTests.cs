/*
 * Checks the encrypted container from both sides: files made by Encryption are taken apart with
 * the platform's AES, PBKDF2 and SHA-256, and a container assembled by hand is given to Encryption
 * to read. Other tests damage a container or use a wrong password and expect a CryptoHelpException
 * saying "File destroyed" or, where the cipher may fail first, a CryptographicException. The tests
 * share the file names plain, box and out under DataDir, so a later write in the same test
 * replaces the earlier file.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

public sealed class EncryptionTests : SaveTestBase
{
    private const string Password = "correct horse battery staple";

    private string PathOf(string file) => Path.Combine(DataDir, file);

    private string WritePlain(byte[] data)
    {
        var path = PathOf("plain");
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// The size is also the seed, so a given size yields the same bytes on every run and a failure
    /// can be repeated.
    /// </summary>
    private static byte[] Data(int size)
    {
        var data = new byte[size];
        new System.Random(size).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Size is 32 bytes of IV and salt plus the padded ciphertext of 48 + size bytes. PKCS7 adds at
    /// least one byte, so 15 gives 63, padded to 64, in total 96, while 16 gives exactly 64, padded
    /// to 80, in total 112. Likewise 131072 already fills its blocks and gets a whole one more, so
    /// 131073 ends at the same size.
    /// </summary>
    [Theory]
    [InlineData(0, 96)]
    [InlineData(4, 96)]
    [InlineData(15, 96)]
    [InlineData(16, 112)]
    [InlineData(131072, 131168)]
    [InlineData(131073, 131168)]
    public void Container_has_the_stored_size_and_round_trips(int size, int containerSize)
    {
        var data = Data(size);
        Encryption.EncryptFile(WritePlain(data), PathOf("box"), Password);
        Assert.Equal(containerSize, new FileInfo(PathOf("box")).Length);

        Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password);
        Assert.Equal(data, File.ReadAllBytes(PathOf("out")));
    }

    [Fact]
    public void Container_layout_is_iv_salt_then_length_tag_data_digest_under_pbkdf2_key()
    {
        var data = Encoding.ASCII.GetBytes("twenty bytes of data");
        Encryption.EncryptFile(WritePlain(data), PathOf("box"), Password);
        var box = File.ReadAllBytes(PathOf("box"));

        // The salt is read from the container itself, bytes 16 to 31, so the password alone is
        // enough to derive the 32-byte key again.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), box[16..32], 1000, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.Key = key;
        var inner = aes.DecryptCbc(box[32..], box[..16], PaddingMode.PKCS7);

        // DecryptCbc has already removed the padding, so the length is exact: 16 + 20 + 32 = 68.
        Assert.Equal(16 + data.Length + 32, inner.Length);
        Assert.Equal(data.Length, BinaryPrimitives.ReadInt64LittleEndian(inner));
        Assert.Equal(Encryption.FcTag, BinaryPrimitives.ReadUInt64LittleEndian(inner.AsSpan(8)));
        Assert.Equal(data, inner[16..^32]);
        Assert.Equal(SHA256.HashData(data), inner[^32..]);
    }

    [Fact]
    public void Reads_a_container_built_independently_to_the_same_layout()
    {
        var data = Data(300);
        var iv = RandomNumberGenerator.GetBytes(16);
        var salt = RandomNumberGenerator.GetBytes(16);
        var inner = new byte[16 + data.Length + 32];
        BinaryPrimitives.WriteInt64LittleEndian(inner, data.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(inner.AsSpan(8), Encryption.FcTag);
        data.CopyTo(inner, 16);
        SHA256.HashData(data).CopyTo(inner, 16 + data.Length);
        using var aes = Aes.Create();
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), salt, 1000, HashAlgorithmName.SHA1, 32);
        // IV and salt are stored unencrypted in front, because a reader needs both before it can
        // decrypt anything.
        File.WriteAllBytes(PathOf("box"), [.. iv, .. salt, .. aes.EncryptCbc(inner, iv, PaddingMode.PKCS7)]);

        Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password);
        Assert.Equal(data, File.ReadAllBytes(PathOf("out")));
    }

    [Fact]
    public void Two_encryptions_of_the_same_data_differ_and_both_decrypt()
    {
        var data = Data(40);
        var plain = WritePlain(data);
        Encryption.EncryptFile(plain, PathOf("a"), Password);
        Encryption.EncryptFile(plain, PathOf("b"), Password);
        var a = File.ReadAllBytes(PathOf("a"));
        var b = File.ReadAllBytes(PathOf("b"));
        // IV and salt are compared apart from the ciphertext, so reusing either one would be
        // noticed even if the rest still differed.
        Assert.NotEqual(a[..16], b[..16]);
        Assert.NotEqual(a[16..32], b[16..32]);
        Assert.NotEqual(a[32..], b[32..]);

        Encryption.DecryptFile(PathOf("a"), PathOf("outA"), Password);
        Encryption.DecryptFile(PathOf("b"), PathOf("outB"), Password);
        Assert.Equal(data, File.ReadAllBytes(PathOf("outA")));
        Assert.Equal(data, File.ReadAllBytes(PathOf("outB")));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5000)]
    public void Wrong_password_fails_with_file_destroyed_or_a_padding_error(int size)
    {
        Encryption.EncryptFile(WritePlain(Data(size)), PathOf("box"), Password);
        // A wrong key turns the plaintext into noise. The salt is random, so whether the padding
        // or the content check fails can vary between runs, and both are accepted.
        var error = Record.Exception(() => Encryption.DecryptFile(PathOf("box"), PathOf("out"), "another password"));
        AssertDestroyedOrCipherError(error);
    }

    [Fact]
    public void Flipped_data_byte_fails_the_digest_and_leaves_the_altered_data_in_the_output()
    {
        var data = Data(1000);
        Encryption.EncryptFile(WritePlain(data), PathOf("box"), Password);
        var box = File.ReadAllBytes(PathOf("box"));
        // In CBC this garbles one block and flips one bit in the next. Ciphertext byte 516 lies in
        // block 32, so data bytes 496 to 511 are scrambled and byte 516 changes by one bit; the
        // digest starts much later.
        box[32 + 16 + 500] ^= 0x01; // inside the data, well clear of the header and digest blocks
        File.WriteAllBytes(PathOf("box"), box);

        var error = Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password));
        Assert.Equal("File destroyed", error.Message);
        var output = File.ReadAllBytes(PathOf("out"));
        Assert.Equal(data.Length, output.Length);
        Assert.NotEqual(data, output);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(17)]
    public void Container_cut_short_inside_the_digest_fails(int bytesCut)
    {
        // 100 bytes of data make 148, padded to 160. Cutting 16 leaves 144, whole blocks but four
        // digest bytes short; cutting 10 or 17 also leaves a broken last block.
        Encryption.EncryptFile(WritePlain(Data(100)), PathOf("box"), Password);
        var box = File.ReadAllBytes(PathOf("box"));
        File.WriteAllBytes(PathOf("box"), box[..^bytesCut]);

        var error = Record.Exception(() => Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password));
        AssertDestroyedOrCipherError(error);
    }

    [Fact]
    public void Cut_short_by_whole_blocks_fails_as_destroyed()
    {
        // Dropping the last two blocks keeps a valid block count but loses the digest.
        Encryption.EncryptFile(WritePlain(Data(100)), PathOf("box"), Password);
        var box = File.ReadAllBytes(PathOf("box"));
        File.WriteAllBytes(PathOf("box"), box[..^32]);

        AssertDestroyedOrCipherError(Record.Exception(() => Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password)));
    }

    /// <summary>
    /// The length is little-endian, so the rows turn 4 into 4 + 65536, into about 2^54, and,
    /// through the sign bit, into a negative number.
    /// </summary>
    [Theory]
    [InlineData(2, 0x01)]
    [InlineData(6, 0x40)]
    [InlineData(7, 0x80)]
    public void A_length_the_file_cannot_hold_fails_before_any_data_is_read(int ivByte, int bit)
    {
        // The IV's bits flip the same bits of the first plaintext block: the length, not the tag.
        Encryption.EncryptFile(WritePlain(Data(4)), PathOf("box"), Password);
        var box = File.ReadAllBytes(PathOf("box"));
        box[ivByte] ^= (byte)bit;
        File.WriteAllBytes(PathOf("box"), box);

        var error = Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password));
        Assert.Equal("File destroyed", error.Message);
        // The output file has been created but is empty, so the length was rejected before any
        // data was written.
        Assert.Empty(File.ReadAllBytes(PathOf("out")));
    }

    [Fact]
    public void A_stream_of_unknown_length_stops_at_its_end_whatever_the_length_says()
    {
        Encryption.EncryptFile(WritePlain(Data(4)), PathOf("box"), Password);
        var box = File.ReadAllBytes(PathOf("box"));
        box[7] ^= 0x40; // a length of about 2^62 bytes
        // The wrapper hides the size, so the claimed length cannot be compared with what the input
        // holds.
        using var input = new ForwardOnlyStream(new MemoryStream(box));
        using var output = new MemoryStream();

        var error = Assert.Throws<CryptoHelpException>(() => Encryption.Decrypt(input, output, Password));

        Assert.Equal("File destroyed", error.Message);
        // The claimed length is never reached, so the 32 digest bytes are copied out as data
        // behind the 4 real ones before the failure.
        Assert.Equal(4 + 32, output.Length);
    }

    [Fact]
    public void Existing_longer_outputs_are_replaced_not_overlaid()
    {
        // The old files are far longer than the new content, so a write that did not truncate
        // would leave a tail and show in the length.
        var stale = Data(10_000);
        File.WriteAllBytes(PathOf("box"), stale);
        File.WriteAllBytes(PathOf("out"), stale);
        var data = Data(4);

        Encryption.EncryptFile(WritePlain(data), PathOf("box"), Password);
        Assert.Equal(96, new FileInfo(PathOf("box")).Length);
        Encryption.DecryptFile(PathOf("box"), PathOf("out"), Password);
        Assert.Equal(data, File.ReadAllBytes(PathOf("out")));
    }

    [Fact]
    public void Missing_input_passes_the_file_error_on()
    {
        Assert.Throws<FileNotFoundException>(() => Encryption.EncryptFile(PathOf("none"), PathOf("box"), Password));
        Assert.Throws<FileNotFoundException>(() => Encryption.DecryptFile(PathOf("none"), PathOf("out"), Password));
    }

    [Theory]
    [InlineData(new byte[] { }, new byte[] { }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 4 }, false)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2 }, false)]
    public void CheckByteArrays_compares_length_and_every_byte(byte[] b1, byte[] b2, bool equal) =>
        Assert.Equal(equal, Encryption.CheckByteArrays(b1, b2));

    private static void AssertDestroyedOrCipherError(Exception? error)
    {
        // Record.Exception returns null when nothing was thrown, so a decryption that succeeds
        // fails the test here.
        Assert.NotNull(error);
        if (error is CryptoHelpException crypto) Assert.Equal("File destroyed", crypto.Message);
        else Assert.IsAssignableFrom<CryptographicException>(error);
    }

    /// <summary>A stream that cannot tell its length, as a pipe or a socket cannot.</summary>
    private sealed class ForwardOnlyStream(Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Throws instead of returning a number, so code that asks for the length without looking
        /// at CanSeek fails the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream and closes it with itself.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
