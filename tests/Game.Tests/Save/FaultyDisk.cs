/*
 * Makes file creation or writing fail on demand for a test that gives it to a saved value as its
 * file access. The two factory methods fix the kind of failure and a path filter. `Create` then
 * throws, wraps the real stream in one with limited room, or hands an unaffected path to the base
 * class. Bytes that fit do reach the real file, so a test can check on disk what a failed save
 * left behind.
 */
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

/// <summary>
/// The save store's files on a disk that fails, for the paths a test picks, as a full disk does
/// (writes past a few bytes fail) or a read-only one (nothing can be created).
/// </summary>
internal sealed class FaultyDisk : SaveFiles
{
    private readonly bool _readOnly;
    private readonly int _bytesThatFit;
    private readonly Func<string, bool> _affects;

    private FaultyDisk(bool readOnly, int bytesThatFit, Func<string, bool>? affects)
    {
        _readOnly = readOnly;
        _bytesThatFit = bytesThatFit;
        // Without a filter the fault applies to every path.
        _affects = affects ?? (_ => true);
    }

    public static FaultyDisk Full(int bytesThatFit = 0, Func<string, bool>? affects = null) => new(false, bytesThatFit, affects);

    public static FaultyDisk ReadOnly(Func<string, bool>? affects = null) => new(true, 0, affects);

    public override Stream Create(string path)
    {
        if (!_affects(path)) return base.Create(path);
        // Thrown before the base call, so a read-only disk leaves no file behind. On a full disk
        // the file already exists when its first write fails.
        if (_readOnly) throw new IOException($"Read-only file system : '{path}'");
        return new FullStream(base.Create(path), _bytesThatFit, path);
    }

    private sealed class FullStream(Stream inner, int room, string path) : Stream
    {
        private long _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _written; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that does not fit is refused whole. With room for 48 bytes, writes of 16 and
            // 32 succeed and one more byte throws. The room is counted per stream, so each created
            // file starts with all of it.
            if (_written + buffer.Length > room) throw new IOException($"No space left on device : '{path}'");
            inner.Write(buffer);
            _written += buffer.Length;
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
