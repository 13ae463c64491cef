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

    /// <summary>Lets tests break an encryption after its header has been written.</summary>
    internal static Action? FaultAfterHeader { get; set; }

    public static void EncryptFile(string inFile, string outFile, string password)
    {
        using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // Create truncates: a shorter container must not keep the tail of an older, longer one.
        using var output = new FileStream(outFile, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        long length = input.Length;
        var buffer = new byte[BufferSize];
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
        FaultAfterHeader?.Invoke();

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

    public static void DecryptFile(string inFile, string outFile, string password)
    {
        using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var output = new FileStream(outFile, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var buffer = new byte[BufferSize];
        var iv = new byte[IvSize];
        var salt = new byte[SaltSize];
        input.ReadAtLeast(iv, IvSize, throwOnEndOfStream: false);
        input.ReadAtLeast(salt, SaltSize, throwOnEndOfStream: false);

        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var decryptor = aes.CreateDecryptor();
        using var crypto = new CryptoStream(input, decryptor, CryptoStreamMode.Read, leaveOpen: true);

        Span<byte> header = stackalloc byte[HeaderSize];
        if (ReadFully(crypto, header) < HeaderSize || BinaryPrimitives.ReadUInt64LittleEndian(header[8..]) != FcTag)
            throw new CryptoHelpException(DestroyedMessage);
        long length = BinaryPrimitives.ReadInt64LittleEndian(header);

        long chunks = length / BufferSize;
        int rest = (int)(length - chunks * BufferSize);
        long total = 0;
        for (long i = 0; i < chunks; i++)
            total += CopyChunk(crypto, buffer.AsSpan(), output, sha);
        if (rest > 0)
            total += CopyChunk(crypto, buffer.AsSpan(0, rest), output, sha);

        Span<byte> computed = stackalloc byte[DigestSize];
        sha.GetHashAndReset(computed);
        output.Dispose();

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

    private static int CopyChunk(CryptoStream crypto, Span<byte> chunk, FileStream output, IncrementalHash sha)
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
