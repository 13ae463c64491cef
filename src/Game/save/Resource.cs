using Hearthwood.Engine;
using ZarnGames.SaveSystem;

/// <summary>A bounded integer that announces every change and saves itself at once.</summary>
public class Resource : Saveable
{
    [SerializeField] private int maximum = int.MaxValue;
    [SerializeField] private int minimum = 0;
    [SerializeField] private int amount = 0;

    private readonly Action<BinaryWriter> _writeData;
    private readonly Action<BinaryReader> _readData;

    public Resource()
    {
        _writeData = WriteData;
        _readData = ReadData;
    }

    public event Action<int>? OnValueChanged;

    /// <summary>Plain access: neither clamps the amount, nor announces, nor saves.</summary>
    public int Maximum
    {
        get => maximum;
        set => maximum = value;
    }

    /// <summary>Clamped to [minimum, maximum], announced and saved, even when unchanged.</summary>
    public int Amount
    {
        get => amount;
        set => SetAmount(value);
    }

    public void Increase(int increaseAmount)
    {
        if (amount >= maximum) return;
        SetAmount((long)amount + Clamp(increaseAmount));
    }

    public void MaximumIncrease()
    {
        if (amount >= maximum) return;
        SetAmount(maximum);
    }

    public void Decrease(int count)
    {
        if (amount <= minimum) return;
        SetAmount((long)amount - count);
    }

    public void ResetValue() => SetAmount(minimum);

    public void WriteData(BinaryWriter writer) => writer.Write(amount);

    /// <summary>Takes the stored amount as it is; the next write clamps it.</summary>
    public void ReadData(BinaryReader reader)
    {
        amount = reader.ReadInt32();
        OnValueChanged?.Invoke(amount);
    }

    protected override void OnEnable()
    {
        Initialize(name);
        Load(_readData);
    }

    // Sums are taken in 64 bits so that an increment near the ends of the integer range
    // saturates at the bound instead of wrapping around.
    private void SetAmount(long value)
    {
        amount = (int)(value < minimum ? minimum : value > maximum ? maximum : value);
        OnValueChanged?.Invoke(amount);
        Save(_writeData);
    }

    private int Clamp(int value) => value < minimum ? minimum : value > maximum ? maximum : value;
}
