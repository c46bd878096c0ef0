using System.Numerics;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>
/// Keeps the player camera's view on the field. The camera follows and looks at a framing point a
/// little ahead of the scoop, from a fixed offset (so a fixed pitch and distance); the point is
/// clamped so that the view's top edge never reaches further than <see cref="edgeMargin"/> past the
/// field's far end, its bottom edge no further past the near end, and its sides no further past
/// the side edges, measured on the ground. When the field is shorter than the view the point sits
/// midway, so both ends show. The vertical field of view is <see cref="baseFieldOfView"/> in
/// landscape and widens on narrow (portrait) screens until <see cref="minVisibleWidth"/> of ground
/// is seen across at the framing point, up to <see cref="maxFieldOfView"/>. Runs in LateUpdate,
/// before the virtual cameras take their pose.
/// </summary>
public sealed class FollowCameraFraming : Component
{
    public VirtualCamera playerCam = null!;
    public Transform target = null!;
    public Transform framingPoint = null!;
    /// <summary>The field: x, z centre and size on the ground (y = <see cref="groundHeight"/>).</summary>
    public Vector2 fieldCenter;
    public Vector2 fieldSize = new(14f, 24f);
    public float groundHeight;
    public Vector3 followOffset = new(0f, 13.2f, -7f);
    public float lookAhead = 2f;
    public float baseFieldOfView = 50f;
    public float minVisibleWidth = 11f;
    public float maxFieldOfView = 75f;
    public float edgeMargin = 1.5f;

    private InputSystem? _input;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (target is null || playerCam is null || framingPoint is null) return;
        var input = _input ??= RequireHost.GetSystem<InputSystem>();
        var aspect = input.ScreenWidth / (float)Math.Max(1, input.ScreenHeight);
        var fov = FieldOfViewFor(aspect);
        var wanted = target.Position + new Vector3(0f, 0f, lookAhead);
        framingPoint.Position = Clamp(new Vector3(wanted.X, groundHeight, wanted.Z), fov, aspect);
        playerCam.Follow = framingPoint;
        playerCam.LookAt = framingPoint;
        playerCam.FollowOffset = followOffset;
        playerCam.LookAtOffset = Vector3.Zero;
        playerCam.Lens = playerCam.Lens with { FieldOfView = fov };
    }

    /// <summary>The vertical field of view, in degrees, for a screen of this width / height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        var distance = followOffset.Length();
        if (aspect <= 0f || distance <= 0f) return baseFieldOfView;
        var halfWidthTan = minVisibleWidth * 0.5f / distance;
        var needed = 2f * MathF.Atan(halfWidthTan / aspect) * 180f / MathF.PI;
        return Math.Clamp(needed, baseFieldOfView, Math.Max(baseFieldOfView, maxFieldOfView));
    }

    /// <summary>The framing point nearest <paramref name="wanted"/> whose view stays on the field (plus the margin).</summary>
    public Vector3 Clamp(Vector3 wanted, float fieldOfView, float aspect)
    {
        var height = followOffset.Y;
        var back = -followOffset.Z;
        var pitch = MathF.Atan2(height, back);
        var distance = followOffset.Length();
        var halfV = fieldOfView * 0.5f * MathF.PI / 180f;
        var nearZ = fieldCenter.Y - fieldSize.Y * 0.5f - edgeMargin;
        var farZ = fieldCenter.Y + fieldSize.Y * 0.5f + edgeMargin;

        // where the top and bottom edges of the view meet the ground, ahead of the framing point
        var top = pitch - halfV;
        var bottom = pitch + halfV;
        var topAhead = top > 0.02f ? height / MathF.Tan(top) - back : float.PositiveInfinity;
        var bottomAhead = height / MathF.Tan(bottom) - back;
        var maxZ = farZ - topAhead;
        var minZ = nearZ - bottomAhead;
        var z = minZ <= maxZ ? Math.Clamp(wanted.Z, minZ, maxZ) : float.IsInfinity(maxZ) ? minZ : (minZ + maxZ) * 0.5f;

        var halfWidth = distance * MathF.Tan(halfV) * aspect;
        var sideRoom = Math.Max(0f, fieldSize.X * 0.5f + edgeMargin - halfWidth);
        var x = Math.Clamp(wanted.X, fieldCenter.X - sideRoom, fieldCenter.X + sideRoom);
        return new Vector3(x, wanted.Y, z);
    }

    protected override void OnCloned() => _input = null;
}
