namespace KORVEN.Desktop.Rendering;

/// <summary>A run of <see cref="Count"/> sorted items from <see cref="First"/> drawn together (one item when batching is off).</summary>
public readonly record struct DrawBatch(int First, int Count, bool Transparent);
