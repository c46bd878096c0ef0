using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Engine;
using KORVEN.Engine.Animation;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN.Content.Player;

/// <summary>
/// The player of a level: a kinematic scoop body (blade and cap as solid triangle meshes, the ball
/// volume as a convex trigger mesh, all three reshaped by their blend shapes), the stickman behind it
/// with his boots, the hoverboard (inactive) and the two handles, and the input, movement,
/// animation and upgrade components on the root. The scoop's colliders sit on the player's layer.
///
/// The scoop is kinematic and moved with MovePosition / MoveRotation, so it pushes balls with
/// unlimited strength and is itself never pushed back; the field has no solid walls inside the
/// movement's rectangle, so there is nothing to pin a ball against and crush it out of the island.
/// </summary>
public static class PlayerContent
{
    public const int BootsPairs = 3;
    public const int WheelPairs = 2;
    /// <summary>Where the stickman's feet stand, behind the blade.</summary>
    public static readonly Vector3 StickmanOffset = new(0f, 0f, -0.78f);

    public static readonly Color ScoopColor = new(1f, 0.78f, 0.16f);
    public static readonly Color CapColor = new(0.95f, 0.42f, 0.16f);
    public static readonly Color SkinColor = new(0.98f, 0.97f, 0.95f);
    public static readonly Color HandleColor = new(0.22f, 0.25f, 0.33f);

    /// <summary>Builds the player with its scoop at <paramref name="scoopStart"/> (under <paramref name="parent"/> when given).</summary>
    public static PlayerTemplate Build(GameObject? parent, Vector3 scoopStart)
    {
        var root = parent?.CreateChild("Player") ?? new GameObject("Player");
        var input = root.AddComponent<PlayerInput>();

        var scoop = root.CreateChild("Scoop", scoopStart);
        var body = scoop.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 20f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;

        var blade = ScoopPart(scoop, "ScoopMesh", ScoopMeshes.Blade(), ScoopColor, trigger: false);
        var cap = ScoopPart(scoop, "ScoopCap", ScoopMeshes.Cap(), CapColor, trigger: false);
        var volume = ScoopPart(scoop, "ScoopBallTrigger", ScoopMeshes.Volume(), Color.White, trigger: true);
        volume.Enabled = false; // the volume is felt, not seen
        var ballTrigger = volume.GameObject.AddComponent<ScoopBallTrigger>();

        var handleSmall = Handle(scoop, "ScoopHandleSmall", barHeight: 0.98f, barZ: StickmanOffset.Z + 0.36f);
        var handleBig = Handle(scoop, "ScoopHandleBig", barHeight: 1.28f, barZ: StickmanOffset.Z + 0.36f);
        handleBig.SetActive(false);

        var stickman = StickmanBuilder.Build(scoop, StickmanOffset, SkinColor);
        var hoverboard = HoverboardBuilder.Build(stickman.Root);
        var boots = stickman.Root.AddComponent<StickmanBoots>();
        boots.boots.AddRange(stickman.Boots);

        var movement = root.AddComponent<PlayerMovement>();
        movement.playerInput = input;
        movement.scoopRB = body;
        movement.inputToRotationCurve = PlayerCurves.InputToRotation();
        movement.rotationKoefToSpeed = PlayerCurves.RotationToSpeed();

        var animation = root.AddComponent<PlayerMoveAnimation>();
        animation.playerMovement = movement;
        animation.hoverboard = hoverboard;
        animation.playerInput = input;
        animation.scoopBallTrigger = ballTrigger;
        animation.scoopHandleSmall = handleSmall;
        animation.scoopHandleBig = handleBig;
        animation.animator = stickman.Animator;

        var view = stickman.Root.AddComponent<StickmanView>();
        view.playerMoveAnimation = animation;
        view.body = stickman.Body;
        view.stickmanBoots = boots;
        view.hoverboard = hoverboard;

        var upgrades = root.AddComponent<PlayerUpgrades>();
        upgrades._playerMovement = movement;
        upgrades._stickmanView = view;
        upgrades._scoopSkinnedRenderer = blade;
        upgrades._scoopCapSkinnedRenderer = cap;
        upgrades._scoopTriggerSkinnedRenderer = volume;

        return new PlayerTemplate(root, input, movement, animation, body,
            blade, cap, volume, ballTrigger,
            stickman.Root, stickman.Body, stickman.Animator, stickman.Boots,
            hoverboard, handleSmall, handleBig, upgrades, view, boots);
    }

    private static SkinnedMeshRenderer ScoopPart(GameObject scoop, string name, Mesh mesh, Color color, bool trigger)
    {
        var go = scoop.CreateChild(name);
        go.Layer = GameLayers.Player; // the shop zone meets only the player's colliders
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("Toon", name) { Color = color };
        var collider = go.AddComponent<MeshCollider>();
        collider.Convex = trigger;
        collider.IsTrigger = trigger;
        // a few convex pieces per shape (cached across reshapes) instead of a sliver per triangle
        collider.ConvexPieces = !trigger;
        collider.SharedMesh = mesh;
        return renderer;
    }

    /// <summary>Two struts from the back of the blade rising to a bar at the stickman's hands.</summary>
    private static GameObject Handle(GameObject scoop, string name, float barHeight, float barZ)
    {
        var handle = scoop.CreateChild(name);
        var material = new Material("Toon", name) { Color = HandleColor };
        var strutFoot = new Vector3(0f, 0.42f, -ScoopMeshes.Thickness);
        foreach (var side in new[] { -1f, 1f })
        {
            var start = strutFoot with { X = 0.32f * side };
            var end = new Vector3(0.3f * side, barHeight, barZ);
            Rod(handle, $"Strut{(side < 0 ? "L" : "R")}", start, end, 0.03f, material);
        }
        Rod(handle, "Bar", new Vector3(-0.36f, barHeight, barZ), new Vector3(0.36f, barHeight, barZ), 0.035f, material);
        return handle;
    }

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static GameObject Rod(GameObject parent, string name, Vector3 a, Vector3 b, float radius, Material material)
    {
        var go = parent.CreateChild(name, a);
        var dir = b - a;
        var length = dir.Length();
        // the capsule hangs down -Y; turn -Y onto the rod's direction
        go.Transform.LocalRotation = FromTo(-Vector3.UnitY, dir / length);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PlayerShapes.Capsule(name, radius, length, 8, 3);
        r.SharedMaterial = material;
        return go;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
