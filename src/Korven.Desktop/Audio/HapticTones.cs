namespace KORVEN.Desktop.Audio;

/// <summary>The sounds that stand in for the phone's vibrations.</summary>
public static class HapticTones
{
    public static Tone Selection { get; } = new(1600f, 1500f, 0.025f, 0.25f, Waveform.Sine, 0.002f, 0.015f);
    public static Tone Light { get; } = new(900f, 820f, 0.04f, 0.3f, Waveform.Triangle, 0.002f, 0.025f);
    public static Tone Medium { get; } = new(520f, 420f, 0.07f, 0.4f, Waveform.Triangle, 0.003f, 0.04f);
    public static Tone Failure { get; } = new(330f, 140f, 0.22f, 0.35f, Waveform.Square, 0.004f, 0.08f);

    /// <summary>The tone of a haptic kind: "selection", "light", "medium" or "failure".</summary>
    public static Tone? For(string kind) => kind switch
    {
        "selection" => Selection,
        "light" => Light,
        "medium" => Medium,
        "failure" => Failure,
        _ => null,
    };
}
