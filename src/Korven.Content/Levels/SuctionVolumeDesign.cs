using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>A round volume that pulls bodies towards its centre, strongest there and fading to nothing at its radius.</summary>
public sealed class SuctionVolumeDesign : SettingsRecord
{
    public Vector3 Position;
    public float Radius = 3f;
    public float Force = 4f;
}
