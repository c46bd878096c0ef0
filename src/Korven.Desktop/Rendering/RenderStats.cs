/*
 * Holds one frame's counters, all zero by default, and formats them as a line of text; being a
 * struct, assignment copies a snapshot.
 */
namespace KORVEN.Desktop.Rendering;

/// <summary>Counts of one drawn frame.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int ShadowDrawCalls;
    public int ShadowCasters;
    public int Triangles;
    public int Objects;
    public int Batches;

    public override readonly string ToString() =>
        $"{DrawCalls} draws + {ShadowDrawCalls} shadow draws, {Objects} objects in {Batches} batches, {ShadowCasters} shadow casters, {Triangles} triangles";
}
