namespace KORVEN.Content.Player;

/// <summary>Joint angles of one stickman pose, in degrees (see <see cref="StickmanRig"/>), and the hips' drop in units.</summary>
public readonly record struct StickmanPose(
    float HipsDrop, float Sway, float Lean,
    float LegL, float LegR, float KneeL, float KneeR,
    float ArmL, float ArmR, float Elbow)
{
    public static StickmanPose Lerp(in StickmanPose a, in StickmanPose b, float t) => new(
        L(a.HipsDrop, b.HipsDrop, t), L(a.Sway, b.Sway, t), L(a.Lean, b.Lean, t),
        L(a.LegL, b.LegL, t), L(a.LegR, b.LegR, t), L(a.KneeL, b.KneeL, t), L(a.KneeR, b.KneeR, t),
        L(a.ArmL, b.ArmL, t), L(a.ArmR, b.ArmR, t), L(a.Elbow, b.Elbow, t));

    private static float L(float a, float b, float t) => a + (b - a) * t;
}
