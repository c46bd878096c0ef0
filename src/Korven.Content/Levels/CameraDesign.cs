using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>
/// How the level is framed: the player camera's offset from the point it looks at (which fixes its
/// pitch and distance), how far ahead of the scoop that point lies, its vertical field of view in
/// landscape, and the ground width a narrow screen must still show across (the view widens for it).
/// </summary>
public sealed class CameraDesign : SettingsRecord
{
    public Vector3 FollowOffset = new(0f, 13.2f, -7f);
    public float LookAhead = 2f;
    public float FieldOfView = 50f;
    public float MinVisibleWidth = 11f;
}
