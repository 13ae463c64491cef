/*
 * Holds one integer that OnEnable loads from storage and the CurrentLevel setter saves, both paths
 * raising the same event.
 */
using Hearthwood.Engine;
using ZarnGames.SaveSystem;

/// <summary>A level number, starting at 1, that announces every change and saves itself at once.</summary>
public class LevelProgression : Saveable
{
    [SerializeField] private int currentLevel = 1;

    private readonly Action<BinaryWriter> _writeData;
    private readonly Action<BinaryReader> _readData;

    public LevelProgression()
    {
        // Made once, so a save or load creates no new delegate.
        _writeData = WriteData;
        _readData = ReadData;
    }

    public event Action<int>? OnCurrentLevelChanged;

    /// <summary>Unbounded: code may set 0 or less.</summary>
    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            // Set before the event and the save, since WriteData writes this field; an equal value
            // is still announced and saved.
            currentLevel = value;
            OnCurrentLevelChanged?.Invoke(value);
            Save(_writeData);
        }
    }

    public void IncreaseLevel() => CurrentLevel = currentLevel + 1;

    public void WriteData(BinaryWriter writer) => writer.Write(currentLevel);

    public void ReadData(BinaryReader reader)
    {
        // Sets the field, not the property, so loading does not save again.
        currentLevel = reader.ReadInt32();
        OnCurrentLevelChanged?.Invoke(currentLevel);
    }

    protected override void OnEnable()
    {
        Initialize(name);
        Load(_readData);
    }
}
