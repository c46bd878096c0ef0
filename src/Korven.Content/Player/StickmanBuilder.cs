/*
 * Assembles the stickman as a tree of joint objects with meshes hung on them. Build works from the
 * hips outwards: torso and head, then legs and arms, then the boots on the feet, and last the
 * animator and the rig that turns the joints. Leg and Arm return the transforms the rig needs, and
 * Part attaches each skin or face mesh to its joint. Capsules hang from their origin, so a limb
 * turns about its upper round end. Left is -X and forward is +Z throughout.
 */
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Animation;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content.Player;

/// <summary>
/// The stickman from capsules and a round head, jointed at hips, knees, shoulders and elbows, with
/// his boots: pairs of boots on the feet, left boot of pair k at entry 2k and right at 2k + 1, all hidden.
/// </summary>
public static class StickmanBuilder
{
    /// <summary>
    /// Root carries the animator and the rig, while the visible figure hangs under Body.
    /// </summary>
    public sealed record Parts(GameObject Root, GameObject Body, Animator Animator, StickmanRig Rig, IReadOnlyList<GameObject> Boots);

    /// <summary>
    /// The leg lengths must fit this height: 0.7 - 0.34 - 0.32 leaves the ankle 0.04 above the
    /// body's origin.
    /// </summary>
    public const float HipHeight = 0.7f;
    public const float ThighLength = 0.34f;
    public const float ShinLength = 0.32f;
    public const float LimbRadius = 0.055f;

    // boots by speed: worn leather, red trainers, golden racers
    private static readonly (Color Main, Color Sole, float Size)[] BootLooks =
    {
        (new Color(0.55f, 0.33f, 0.18f), new Color(0.3f, 0.18f, 0.1f), 1f),
        (new Color(0.92f, 0.2f, 0.25f), new Color(0.98f, 0.98f, 0.98f), 1.08f),
        (new Color(1f, 0.8f, 0.15f), new Color(0.25f, 0.75f, 0.95f), 1.16f),
    };

    /// <summary>
    /// Creates a new figure under the parent on each call, with its own meshes, materials and
    /// controller. The skin colour goes to one material that the body and limb parts share.
    /// </summary>
    public static Parts Build(GameObject parent, Vector3 localPosition, Color skin)
    {
        var root = parent.CreateChild("Stickman", localPosition);
        var body = root.CreateChild("Body");
        var material = new Material("Toon", "Stickman") { Color = skin };
        var dark = new Material("Toon", "StickmanFace") { Color = new Color(0.13f, 0.15f, 0.22f) };

        var hips = body.CreateChild("Hips", new Vector3(0f, HipHeight, 0f));
        Part(hips, "Pelvis", PlayerShapes.Capsule("Pelvis", 0.085f, 0.02f), material, new Vector3(0f, 0.01f, 0f));

        var torso = hips.CreateChild("Torso");
        // Hangs from shoulder height, 0.43, down to 0.09, where its lower round end overlaps the
        // pelvis.
        var chest = Part(torso, "Chest", PlayerShapes.Capsule("Chest", 0.095f, 0.34f), material, new Vector3(0f, 0.43f, 0f));
        var head = torso.CreateChild("Head", new Vector3(0f, 0.6f, 0f));
        // The skull's centre is 0.66 above the hips, so its underside at 0.52 just dips into the
        // chest's top at 0.525 and no neck is needed.
        Part(head, "Skull", PlayerShapes.Capsule("Head", 0.14f, 0f, 16, 8), material, new Vector3(0f, 0.06f, 0f));
        // eyes and a cap brim point the way he faces
        foreach (var side in new[] { -1f, 1f })
            Part(head, side < 0 ? "EyeL" : "EyeR", PlayerShapes.Capsule("Eye", 0.022f, 0f, 8, 4), dark, new Vector3(0.05f * side, 0.09f, 0.125f));

        // Index 0 is the left side and 1 the right; the boots loop and the rig assignments below
        // rely on it.
        var legs = new[] { Leg(hips, -1f, material), Leg(hips, 1f, material) };
        var arms = new[] { Arm(torso, -1f, material), Arm(torso, 1f, material) };

        // The pair is the outer loop and the side the inner one, which yields the 2k and 2k + 1
        // order: pair 1 lands at entries 2 and 3.
        var boots = new List<GameObject>();
        for (var k = 0; k < PlayerContent.BootsPairs; k++)
            for (var side = 0; side < 2; side++)
                boots.Add(Boot(legs[side].Foot, k, side == 0 ? "L" : "R"));

        // The animator and the rig must share one object, because the state callbacks look up the
        // rig from the animator.
        var animator = root.AddComponent<Animator>();
        animator.Controller = StickmanAnimation.Controller();
        var rig = root.AddComponent<StickmanRig>();
        // The rig's Awake reads the hips' position as its rest height, so the joints have to be
        // assigned before it runs.
        rig.hips = hips.Transform;
        rig.torso = torso.Transform;
        rig.head = head.Transform;
        rig.legL = legs[0].Hip; rig.legR = legs[1].Hip;
        rig.kneeL = legs[0].Knee; rig.kneeR = legs[1].Knee;
        rig.shoulderL = arms[0].Shoulder; rig.shoulderR = arms[1].Shoulder;
        rig.elbowL = arms[0].Elbow; rig.elbowR = arms[1].Elbow;
        _ = chest;
        return new Parts(root, body, animator, rig, boots);
    }

    /// <summary>
    /// Builds hip, knee and foot as a chain, so turning the hip carries the whole leg along. The
    /// side is -1 or 1 and mirrors the X offset.
    /// </summary>
    private static (Transform Hip, Transform Knee, GameObject Foot) Leg(GameObject hips, float side, Material material)
    {
        var s = side < 0 ? "L" : "R";
        var hip = hips.CreateChild($"Leg{s}", new Vector3(0.085f * side, 0f, 0f));
        Part(hip, $"Thigh{s}", PlayerShapes.Capsule("Thigh", LimbRadius, ThighLength), material, Vector3.Zero);
        // The knee sits at the centre of the thigh's lower round end. The thinner shin starts
        // inside that ball, so no gap opens when the knee bends.
        var knee = hip.CreateChild($"Knee{s}", new Vector3(0f, -ThighLength, 0f));
        Part(knee, $"Shin{s}", PlayerShapes.Capsule("Shin", LimbRadius * 0.9f, ShinLength), material, Vector3.Zero);
        var foot = knee.CreateChild($"Foot{s}", new Vector3(0f, -ShinLength, 0f));
        Part(foot, $"Sole{s}", Shapes.Box("Foot", new Vector3(0.09f, 0.05f, 0.17f)), material, new Vector3(0f, -0.03f, 0.04f));
        return (hip.Transform, knee.Transform, foot);
    }

    /// <summary>
    /// Same chain as the leg, but hung from the torso, so the arms follow its lean.
    /// </summary>
    private static (Transform Shoulder, Transform Elbow) Arm(GameObject torso, float side, Material material)
    {
        var s = side < 0 ? "L" : "R";
        var shoulder = torso.CreateChild($"Shoulder{s}", new Vector3(0.16f * side, 0.43f, 0f));
        Part(shoulder, $"UpperArm{s}", PlayerShapes.Capsule("UpperArm", LimbRadius * 0.85f, 0.26f), material, Vector3.Zero);
        var elbow = shoulder.CreateChild($"Elbow{s}", new Vector3(0f, -0.26f, 0f));
        Part(elbow, $"Forearm{s}", PlayerShapes.Capsule("Forearm", LimbRadius * 0.8f, 0.24f), material, Vector3.Zero);
        // The hand's centre is 0.03 beyond the forearm's lower centre, so the two overlap.
        Part(elbow, $"Hand{s}", PlayerShapes.Capsule("Hand", 0.05f, 0f, 10, 5), material, new Vector3(0f, -0.27f, 0f));
        return (shoulder.Transform, elbow.Transform);
    }

    /// <summary>
    /// Parents the boot to the foot, so it follows every step without the rig knowing about it.
    /// </summary>
    private static GameObject Boot(GameObject foot, int pair, string side)
    {
        // Wraps round when there are more pairs than looks: with three looks, pair 3 wears look 0
        // again.
        var (main, sole, size) = BootLooks[pair % BootLooks.Length];
        var boot = foot.CreateChild($"Boots{pair}{side}");
        var shaft = boot.CreateChild("Shaft", new Vector3(0f, 0.05f, 0f));
        // The size factor scales the boxes about their centres but not the offsets between them.
        shaft.AddComponent<MeshRenderer>().Mesh = Shapes.Box("BootShaft", new Vector3(0.13f, 0.16f, 0.14f) * size);
        shaft.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Toon", $"Boot{pair}") { Color = main };
        var toe = boot.CreateChild("Toe", new Vector3(0f, -0.02f, 0.06f));
        toe.AddComponent<MeshRenderer>().Mesh = Shapes.Box("BootToe", new Vector3(0.13f, 0.08f, 0.24f) * size);
        toe.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Toon", $"Boot{pair}") { Color = main };
        var soleGo = boot.CreateChild("Sole", new Vector3(0f, -0.07f, 0.06f));
        soleGo.AddComponent<MeshRenderer>().Mesh = Shapes.Box("BootSole", new Vector3(0.14f, 0.035f, 0.26f) * size);
        soleGo.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Toon", $"BootSole{pair}") { Color = sole };
        boot.SetActive(false);
        return boot;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = parent.CreateChild(name, localPosition);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}
