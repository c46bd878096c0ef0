/*
 * Checks a hole's fill display: its label, bar and level, the tick and chime it plays, and the
 * burst and punch when the hole fills. Each test builds holes through the fixture, feeds their
 * collecting volumes by hand and then runs a frame before reading the display. A recording output
 * replaces the host's audio, and its list grows over the whole test, so sound counts are totals.
 */
using System.Numerics;
using KORVEN.Content;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Game.Tests.Core;

namespace KORVEN.Game.Tests.Forms;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class HoleFillDisplayTests : IDisposable
{
    private readonly FormFixture _f = new FormFixture().StartLevel();
    private readonly RecordingAudioOutput _audio = new();

    public HoleFillDisplayTests() => _f.Host.GetSystem<PlatformServices>().AudioOutput = _audio;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The display is built in the configure callback, so it is already part of the hole when the
    /// fixture injects it and runs the first frame.
    /// </summary>
    private HoleFillDisplay AddHole(Enums.LevelColor color, int needed, float x)
    {
        HoleFillDisplay display = null!;
        _f.AddHole(color, needed, h => display = HoleFillDisplayBuilder.Build(h.GameObject, h, 1.8f), new Vector3(x, 0, 10));
        return display;
    }

    private void Frame() => _f.Host.Frame(1f / 60f);

    [Fact]
    public void Each_hole_counts_its_own_balls_in_its_colour_and_ticks_as_they_enter()
    {
        var a = AddHole(Enums.LevelColor.LevelColor1, 25, 0f);
        var b = AddHole(Enums.LevelColor.LevelColor2, 20, 5f);
        Frame();
        Assert.Equal("0/25", a.countLabel.Value);
        Assert.Equal("0/20", b.countLabel.Value);
        // An empty level is flat in X and Z only; its Y scale stays 1.
        Assert.Equal(Vector3.Zero with { Y = 1f }, a.fillLevel.LocalScale);

        _f.Collect(a.hole.formBallTrigger, 12, Enums.LevelColor.LevelColor1);
        _f.Collect(b.hole.formBallTrigger, 5, Enums.LevelColor.LevelColor2);
        Frame();
        Assert.Equal("12/25", a.countLabel.Value);
        Assert.Equal("5/20", b.countLabel.Value);
        Assert.Equal(12f / 25f, a.fillBar.FillAmount, 5);
        Assert.Equal(0.25f, b.fillBar.FillAmount, 5);
        // Scaling by the square root makes the covered area follow the count: 12 of 25 is 0.48, so
        // the scale is about 0.693.
        Assert.Equal(MathF.Sqrt(12f / 25f), a.fillLevel.LocalScale.X, 4);
        // one tick per hole in a frame, however many balls came in
        Assert.Equal(2, _audio.Sounds.Count(s => s == GameSounds.Tick));

        // the display wears the hole's own colour, and the two holes differ
        var rimA = a.hole.holeRenderer.Materials[a.hole.holeRendererColorMaterialID]!.Color;
        Assert.Equal(rimA, a.fillBar.Color);
        Assert.Equal(rimA, a.fillLevelRenderer.Material!.Color);
        Assert.NotEqual(a.fillBar.Color, b.fillBar.Color);

        Frame();
        // A frame without new balls adds no tick, so the total stays at two.
        Assert.Equal(2, _audio.Sounds.Count(s => s == GameSounds.Tick));
    }

    [Fact]
    public void A_filling_hole_bursts_from_a_particle_buffer_made_when_it_started()
    {
        var a = AddHole(Enums.LevelColor.LevelColor1, 25, 0f);
        Frame();
        var simulation = _f.Host.GetSystem<ParticleSimulation>();
        var size = a.popBurst.Main.MaxParticles;
        var spare = simulation.SpareBufferCount(size);
        Assert.True(spare >= 1, $"no spare buffer of {size} particles for the pop");
        _f.Collect(a.hole.formBallTrigger, 25, Enums.LevelColor.LevelColor1);
        Frame();
        Assert.True(a.popBurst.IsAlive);
        // One spare fewer shows that the burst took a ready buffer; a freshly made one would leave
        // the count as it was.
        Assert.Equal(spare - 1, simulation.SpareBufferCount(size));
    }

    [Fact]
    public void A_filling_hole_pops_with_a_burst_and_a_chime_and_its_board_goes_when_it_has_closed()
    {
        var a = AddHole(Enums.LevelColor.LevelColor1, 25, 0f);
        Frame();
        // Five balls more than needed: the label and bar must stop at full.
        _f.Collect(a.hole.formBallTrigger, 30, Enums.LevelColor.LevelColor1);
        Frame();
        Assert.Equal("25/25", a.countLabel.Value);
        Assert.Equal(1f, a.fillBar.FillAmount);
        Assert.Contains(GameSounds.Chime, _audio.Sounds);
        Assert.True(a.popBurst.IsAlive);

        // The punch is brief, so the largest scale over 20 frames is kept instead of sampling a
        // single frame.
        var punched = 0f;
        for (var i = 0; i < 20; i++)
        {
            Frame();
            punched = MathF.Max(punched, a.popTarget.LocalScale.X);
        }
        Assert.InRange(punched, 1.1f, 1.6f);
        Assert.True(a.popTarget.GameObject.ActiveInHierarchy);
        // With the 21 frames before, this comes to about 2.95 s since the balls went in.
        _f.Host.RunSeconds(2.6f);
        Assert.Equal(Vector3.One, a.popTarget.LocalScale);
        Assert.False(a.popTarget.GameObject.ActiveInHierarchy);
        Assert.Equal(1, _audio.Sounds.Count(s => s == GameSounds.Chime));
    }
}
