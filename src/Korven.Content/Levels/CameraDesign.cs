using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>How the level is framed: the player camera's offset behind the scoop, how far ahead it looks, its field of view.</summary>
public sealed class CameraDesign : SettingsRecord
{
    public Vector3 FollowOffset = new(0f, 13f, -9.5f);
    public float LookAhead = 3.5f;
    public float FieldOfView = 50f;
}
