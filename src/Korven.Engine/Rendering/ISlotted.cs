namespace KORVEN.Engine.Rendering;

/// <summary>An item that remembers its index in a <see cref="SlotList{T}"/>; -1 when it is in none.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
