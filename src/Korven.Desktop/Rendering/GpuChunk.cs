namespace KORVEN.Desktop.Rendering;

/// <summary>GL names of one uploaded chunk.</summary>
public readonly record struct GpuChunk(uint Vao, uint Vbo, uint Ebo, int IndexCount);
