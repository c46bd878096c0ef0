namespace KORVEN.Content.Player;

/// <summary>The stickman's poses along each state's cycle (t from 0 to 1).</summary>
public static class StickmanPoses
{
    private const float Tau = MathF.PI * 2f;

    // arms reach down-forward onto the handle bar; the lean is added by the torso
    public static StickmanPose Idle(float t)
    {
        var breath = MathF.Sin(t * Tau);
        return new StickmanPose(HipsDrop: -0.01f + 0.008f * breath, Sway: 0f, Lean: 8f + 1.5f * breath,
            LegL: -3f, LegR: 3f, KneeL: 6f, KneeR: 4f,
            ArmL: -62f - 2f * breath, ArmR: -62f - 2f * breath, Elbow: -22f);
    }

    public static StickmanPose Push(float t) => Stride(t, lean: 24f, swing: 30f, knee: 45f, bob: 0.035f, arms: -78f, elbow: -14f);

    public static StickmanPose Run(float t) => Stride(t, lean: 34f, swing: 48f, knee: 80f, bob: 0.06f, arms: -92f, elbow: -8f);

    /// <summary>Low and leaning hard into the load, with long, heavy steps.</summary>
    public static StickmanPose HardPush(float t)
    {
        var p = Stride(t, lean: 46f, swing: 36f, knee: 55f, bob: 0.025f, arms: -112f, elbow: -4f);
        return p with { HipsDrop = p.HipsDrop - 0.07f, LegL = p.LegL + 12f, LegR = p.LegR + 12f };
    }

    /// <summary>Standing on the board, knees soft, rocking gently.</summary>
    public static StickmanPose Riding(float t)
    {
        var s = MathF.Sin(t * Tau);
        return new StickmanPose(HipsDrop: -0.04f + 0.01f * s, Sway: 4f * s, Lean: 14f,
            LegL: -14f, LegR: -14f, KneeL: 26f, KneeR: 26f,
            ArmL: -70f, ArmR: -70f, Elbow: -18f);
    }

    private static StickmanPose Stride(float t, float lean, float swing, float knee, float bob, float arms, float elbow)
    {
        var p = t * Tau;
        var s = MathF.Sin(p);
        // a leg bends while it swings forward through the air
        var liftL = MathF.Max(0f, MathF.Cos(p));
        var liftR = MathF.Max(0f, -MathF.Cos(p));
        return new StickmanPose(
            HipsDrop: -bob * MathF.Abs(s), Sway: 3f * s, Lean: lean,
            LegL: -swing * s, LegR: swing * s, KneeL: 8f + knee * liftL, KneeR: 8f + knee * liftR,
            ArmL: arms + 4f * s, ArmR: arms - 4f * s, Elbow: elbow);
    }
}
