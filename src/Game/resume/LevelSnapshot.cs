using Hearthwood.Engine;
using ZarnGames.SaveSystem;

/// <summary>
/// The level in progress, kept as one more saved value: the same container and atomic write as
/// every save, written by a worker thread from bytes the main thread captured, so a save costs a
/// frame only the capture. Only the newest record waits to be written; a drop outranks it.
/// </summary>
public sealed class LevelSnapshot : Saveable
{
    public const string AssetName = "LevelInProgress";

    private readonly object _gate = new();
    private byte[]? _pending;
    private bool _hasPending;
    private bool _writing;
    private Task _writer = Task.CompletedTask;
    private string? _failure;

    /// <summary>The one snapshot of the game, loaded from the data directory on first use.</summary>
    public static LevelSnapshot Shared => Content.Asset<LevelSnapshot>(AssetName);

    /// <summary>
    /// The record the next level start is checked against: read from the stored file, then
    /// replaced by every capture; null once dropped or when the run starts fresh.
    /// </summary>
    public byte[]? Current { get; private set; }

    /// <summary>What the run starts from instead of the stored file: a replay's recorded record, or null for a fresh start.</summary>
    public void StartWith(byte[]? record) => Current = record;

    /// <summary>Takes a captured record as the level in progress and has it written in the background.</summary>
    public void Keep(byte[] record)
    {
        Current = record;
        Enqueue(record);
    }

    /// <summary>Forgets the level in progress and deletes its stored file in the background.</summary>
    public void Drop()
    {
        Current = null;
        Enqueue(null);
    }

    /// <summary>Waits until everything kept or dropped so far is on disk.</summary>
    public void Flush()
    {
        Task writer;
        lock (_gate) writer = _writer;
        writer.Wait();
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
        Load(reader => Current = reader.ReadBytes((int)reader.BaseStream.Length));
    }

    private void Enqueue(byte[]? record)
    {
        lock (_gate)
        {
            _pending = record;
            _hasPending = true;
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WriteWhilePending);
        }
    }

    private void WriteWhilePending()
    {
        while (true)
        {
            byte[]? record;
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _writing = false;
                    return;
                }
                record = _pending;
                _pending = null;
                _hasPending = false;
            }
            try
            {
                if (record == null) RemoveStoredFile();
                else SaveRecord(record);
            }
#pragma warning disable CA1031 // A failed write keeps the previous file; the main thread reports it and the next capture tries again.
            catch (Exception e)
#pragma warning restore CA1031
            {
                lock (_gate) _failure = e.Message;
            }
        }
    }
}
