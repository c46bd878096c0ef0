using System.Numerics;

namespace KORVEN.Content.Levels;

/// <summary>A box that pushes the balls inside along a direction drawn on the ground, with arrows.</summary>
public sealed class PushVolumeDesign : BoxDesign
{
    /// <summary>The push direction on the ground (x, z); only its direction counts.</summary>
    public Vector2 Direction = new(0f, 1f);
    public float Force = 5f;
}
