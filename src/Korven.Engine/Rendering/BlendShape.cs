using System.Numerics;

namespace KORVEN.Engine.Rendering;

/// <summary>A named set of per-vertex offsets; a weight of 100 applies them fully.</summary>
public sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);
