using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace ZarnGames.SaveSystem;

/// <summary>
/// Turns a plain file into an encrypted, integrity-checked container and back.
/// Layout: IV (16) | salt (16) | AES-256-CBC of [length (8, LE) | tag (8, LE) | data | SHA-256 of data].
/// Saves written by earlier runs must stay readable, so the layout never changes.
/// </summary>
public static class Encryption
{
    /// <summary>Marks a correctly decrypted container; a wrong key almost never reproduces it.</summary>
    public const ulong FcTag = 0x48574F4F44534156;

    /// <summary>The one streaming buffer of each call, so memory does not grow with the file.</summary>
    public const int BufferSize = 0x20000;

    private const int IvSize = 16;
    private const int SaltSize = 16;
    private const int HeaderSize = 16;
    private const int DigestSize = 256 / 8;
    private const int KeyDerivationIterations = 1000;
    private const int KeySize = 32;
    private const string DestroyedMessage = "File destroyed";

    public static readonly RandomNumberGenerator Rand = RandomNumberGenerator.Create();

    public static void EncryptFile(string inFile, string outFile, string password)
    {
        using var input = OpenInput(inFile);
        // Create truncates: a shorter container must not keep the tail of an older, longer one.
        using var output = CreateOutput(outFile);
        Encrypt(input, output, password);
    }

    public static void DecryptFile(string inFile, string outFile, string password)
    {
        using var input = OpenInput(inFile);
        using var output = CreateOutput(outFile);
        Decrypt(input, output, password);
    }

    /// <summary>The container of the rest of <paramref name="input"/> (a stream that knows its length), written to <paramref name="output"/>; both stay open.</summary>
    internal static void Encrypt(Stream input, Stream output, string password)
    {
        long length = input.Length - input.Position;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try { Encrypt(input, output, password, length, buffer); }
        finally { ArrayPool<byte>.Shared.Return(buffer, clearArray: true); }
    }

    // The chunk buffer is rented: one of this size would be a large object, and the level in
    // progress is saved every few seconds, so a fresh one each time brought on full collections.
    private static void Encrypt(Stream input, Stream output, string password, long length, byte[] buffer)
    {
        var iv = GenerateRandomBytes(IvSize);
        var salt = GenerateRandomBytes(SaltSize);
        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        output.Write(iv);
        output.Write(salt);

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var encryptor = aes.CreateEncryptor();
        using var crypto = new CryptoStream(output, encryptor, CryptoStreamMode.Write, leaveOpen: true);
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteInt64LittleEndian(header, length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[8..], FcTag);
        crypto.Write(header);

        int read;
        while ((read = input.Read(buffer, 0, BufferSize)) > 0)
        {
            crypto.Write(buffer, 0, read);
            sha.AppendData(buffer, 0, read);
        }

        Span<byte> digest = stackalloc byte[DigestSize];
        sha.GetHashAndReset(digest);
        crypto.Write(digest);
        crypto.FlushFinalBlock();
    }

    /// <summary>
    /// The data of the container in <paramref name="input"/>, written to <paramref name="output"/>
    /// and flushed before the checks that follow it; both stay open.
    /// </summary>
    internal static void Decrypt(Stream input, Stream output, string password)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try { Decrypt(input, output, password, buffer); }
        finally { ArrayPool<byte>.Shared.Return(buffer, clearArray: true); }
    }

    private static void Decrypt(Stream input, Stream output, string password, byte[] buffer)
    {
        var iv = new byte[IvSize];
        var salt = new byte[SaltSize];
        input.ReadAtLeast(iv, IvSize, throwOnEndOfStream: false);
        input.ReadAtLeast(salt, SaltSize, throwOnEndOfStream: false);
        long cipherLength = input.CanSeek ? input.Length - input.Position : -1;

        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var decryptor = aes.CreateDecryptor();
        using var crypto = new CryptoStream(input, decryptor, CryptoStreamMode.Read, leaveOpen: true);

        Span<byte> header = stackalloc byte[HeaderSize];
        if (ReadFully(crypto, header) < HeaderSize || BinaryPrimitives.ReadUInt64LittleEndian(header[8..]) != FcTag)
            throw new CryptoHelpException(DestroyedMessage);
        long length = BinaryPrimitives.ReadInt64LittleEndian(header);
        // One flipped bit in the first block lands in the length: a length that the ciphertext
        // cannot hold (with its digest and at least one byte of padding) is damage, found before
        // any data is read. Like a file cut short, it has lost its digest.
        if (length < 0 || (cipherLength >= 0 && length > cipherLength - HeaderSize - DigestSize - 1))
            throw new CryptoHelpException(DestroyedMessage);

        long chunks = length / BufferSize;
        int rest = (int)(length - chunks * BufferSize);
        long total = 0;
        var ended = false;
        // A read comes back short only at the end of the stream; whatever the length says, nothing
        // more is asked of it then.
        for (long i = 0; i < chunks && !ended; i++)
        {
            var got = CopyChunk(crypto, buffer.AsSpan(0, BufferSize), output, sha);
            total += got;
            ended = got < BufferSize;
        }
        if (rest > 0 && !ended)
            total += CopyChunk(crypto, buffer.AsSpan(0, rest), output, sha);

        Span<byte> computed = stackalloc byte[DigestSize];
        sha.GetHashAndReset(computed);
        output.Flush();

        Span<byte> stored = stackalloc byte[DigestSize];
        if (ReadFully(crypto, stored) < DigestSize || !CheckByteArrays(stored, computed))
            throw new CryptoHelpException(DestroyedMessage);
        if (total != length)
            throw new CryptoHelpException("File size mismatch");
    }

    public static byte[] GenerateRandomBytes(int count)
    {
        var bytes = new byte[count];
        Rand.GetBytes(bytes);
        return bytes;
    }

    /// <summary>AES-256 in CBC with PKCS#7, keyed by PBKDF2-HMAC-SHA1 over the password and salt; the caller sets the IV.</summary>
    public static Aes CreateRijndael(string password, byte[] salt)
    {
#pragma warning disable CA5379, CA5387 // The stored format fixes this derivation; stronger settings would orphan existing saves.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, KeyDerivationIterations, HashAlgorithmName.SHA1, KeySize);
#pragma warning restore CA5379, CA5387
        var aes = Aes.Create();
        aes.Key = key;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    public static bool CheckByteArrays(ReadOnlySpan<byte> b1, ReadOnlySpan<byte> b2) =>
        CryptographicOperations.FixedTimeEquals(b1, b2);

    private static FileStream OpenInput(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);

    private static FileStream CreateOutput(string path) =>
        new(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);

    private static int CopyChunk(CryptoStream crypto, Span<byte> chunk, Stream output, IncrementalHash sha)
    {
        int got = ReadFully(crypto, chunk);
        output.Write(chunk[..got]);
        sha.AppendData(chunk[..got]);
        return got;
    }

    // A decrypting stream may hand back fewer bytes than asked before its end; only a short read
    // at the real end may count as missing data.
    private static int ReadFully(Stream stream, Span<byte> into) =>
        stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
}
