namespace Hearthwood.Engine;

/// <summary>A member of a <see cref="SlotList{T}"/>: it remembers its index there, -1 while out.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
