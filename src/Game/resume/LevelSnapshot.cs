using Hearthwood.Engine;
using ZarnGames.SaveSystem;

/// <summary>
/// The level in progress, kept as one more saved value: the same container and atomic write as
/// every save, written by a worker thread from bytes the main thread captured, so a save costs a
/// frame only the capture. Only the newest record waits to be written; a drop outranks it.
/// The record is copied into buffers kept for the purpose, so a capture allocates nothing once
/// they are large enough.
/// </summary>
public sealed class LevelSnapshot : Saveable
{
    public const string AssetName = "LevelInProgress";

    private readonly object _gate = new();
    private readonly Writer _worker;

    // The main thread's copy of the newest record.
    private byte[] _current = [];
    private int _currentLength = -1;

    // Under the gate: the record waiting for the worker, swapped with the one it wrote last.
    private byte[] _pending = [];
    private int _pendingLength = -1;
    private bool _hasPending;
    private bool _writing;
    private string? _failure;

    // The worker's own: the record it is writing.
    private byte[] _written = [];

    public LevelSnapshot() => _worker = new Writer(this);

    /// <summary>The one snapshot of the game, loaded from the data directory on first use.</summary>
    public static LevelSnapshot Shared => Content.Asset<LevelSnapshot>(AssetName);

    /// <summary>
    /// The record the next level start is checked against: read from the stored file, then
    /// replaced by every capture; null once dropped or when the run starts fresh. A copy, made for
    /// each call (a level start asks once).
    /// </summary>
    public byte[]? Current => _currentLength < 0 ? null : _current.AsSpan(0, _currentLength).ToArray();

    /// <summary>What the run starts from instead of the stored file: a replay's recorded record, or null for a fresh start.</summary>
    public void StartWith(byte[]? record)
    {
        if (record == null) _currentLength = -1;
        else CopyInto(ref _current, ref _currentLength, record);
    }

    /// <summary>Takes a captured record as the level in progress and has it written in the background.</summary>
    public void Keep(ReadOnlySpan<byte> record)
    {
        CopyInto(ref _current, ref _currentLength, record);
        lock (_gate)
        {
            CopyInto(ref _pending, ref _pendingLength, record);
            Enqueue();
        }
    }

    /// <summary>Forgets the level in progress and deletes its stored file in the background.</summary>
    public void Drop()
    {
        _currentLength = -1;
        lock (_gate)
        {
            _pendingLength = -1;
            Enqueue();
        }
    }

    /// <summary>Waits until everything kept or dropped so far is on disk.</summary>
    public void Flush()
    {
        lock (_gate)
            while (_writing) Monitor.Wait(_gate);
    }

    /// <summary>Why the last background write failed, once; null when none did since the last call.</summary>
    public string? TakeFailure()
    {
        lock (_gate)
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }
    }

    protected override void OnEnable()
    {
        Initialize(name);
        Load(reader => StartWith(reader.ReadBytes((int)reader.BaseStream.Length)));
    }

    // A buffer grows to twice what it needs, so a record that grows a little does not grow it again.
    private static void CopyInto(ref byte[] buffer, ref int length, ReadOnlySpan<byte> record)
    {
        if (buffer.Length < record.Length) buffer = new byte[record.Length * 2];
        record.CopyTo(buffer);
        length = record.Length;
    }

    // Called under the gate.
    private void Enqueue()
    {
        _hasPending = true;
        if (_writing) return;
        _writing = true;
        // The kept work item queues without a task or a delegate per save.
        ThreadPool.UnsafeQueueUserWorkItem(_worker, preferLocal: false);
    }

    private void WriteWhilePending()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (_pending, _written) = (_written, _pending);
                length = _pendingLength;
                _hasPending = false;
            }
            try
            {
                if (length < 0) RemoveStoredFile();
                else SaveRecord(_written, length);
            }
#pragma warning disable CA1031 // A failed write keeps the previous file; the main thread reports it and the next capture tries again.
            catch (Exception e)
#pragma warning restore CA1031
            {
                lock (_gate) _failure = e.Message;
            }
        }
    }

    private sealed class Writer(LevelSnapshot snapshot) : IThreadPoolWorkItem
    {
        public void Execute() => snapshot.WriteWhilePending();
    }
}
