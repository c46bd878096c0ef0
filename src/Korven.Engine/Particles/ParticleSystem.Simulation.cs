/*
 * Ages, moves and emits the particles of one effect. ParticleSimulation calls Step once a frame;
 * when it returns true, the simulation removes the effect from its running list and then calls
 * Finish. Live particles fill the first _count slots of _particles, _time is the position within
 * the current emission cycle, and _rateCarry holds the fraction of a particle still owed by the
 * steady rate.
 */
using System.Numerics;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Particles;

// One simulation step of a running effect, called by ParticleSimulation.
public sealed partial class ParticleSystem
{
    /// <summary>Advances the effect; returns true once it has stopped (no emission, no particle left).</summary>
    internal bool Step(float dt, ParticleSimulation simulation)
    {
        dt *= Main.SimulationSpeed;
        // Ageing comes before emission, so a new particle is first drawn at age 0 and the slots
        // freed by dead ones can be reused in the same step.
        Age(dt, simulation.Gravity * Main.GravityModifier);
        if (_emitting) EmitDue(dt, simulation.Random);
        return !_emitting && _count == 0;
    }

    /// <summary>The effect has stopped: it is told to its object's components, then the stop action runs.</summary>
    internal void Finish()
    {
        _playing = false;
        if (!_played) return;
        // Cleared before any callback runs, so a repeated Finish returns above unless _played has
        // been set again.
        _played = false;
        var host = Host;
        if (host is null) return;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled) host.Lifecycle.Invoke(c, static x => x.OnParticleSystemStopped(), "OnParticleSystemStopped");
        }
        switch (Main.StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: GameObject.Destroy(); break;
        }
    }

    private void Age(float dt, Vector3 gravity)
    {
        var endSize = OverLifetime.EndSize;
        var endAlpha = OverLifetime.EndAlpha;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i steps back so that it is aged too;
                // slot order is therefore not birth order.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            // A factor running from 1 at birth to endSize at death: with endSize 0.5, half way
            // through life gives 0.75.
            p.Size = p.StartSize * (1f + (endSize - 1f) * t);
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f + (endAlpha - 1f) * t));
        }
    }

    /// <summary>Emits what falls due in [clock, clock + dt), cycle by cycle.</summary>
    private void EmitDue(float dt, RandomSource random)
    {
        var duration = Main.Duration;
        var from = _time;
        var to = _time + dt;
        while (true)
        {
            // A step may cross the end of a cycle. With duration 1, _time 0.9 and dt 0.3, a
            // looping effect covers [0.9, 1), then [0, 0.2), and _time ends near 0.2.
            var until = MathF.Min(to, duration);
            if (Emission.Enabled)
            {
                var bursts = Emission.Bursts;
                for (var b = 0; b < bursts.Count; b++)
                {
                    var burst = bursts[b];
                    // The half-open window keeps a burst on a boundary from firing in both
                    // neighbouring windows; a burst timed at or past the duration does not fire.
                    if (burst.Time >= from && burst.Time < until)
                        for (var k = 0; k < burst.Count; k++)
                            if (!EmitOne(random)) break;
                }
                if (Emission.RateOverTime > 0)
                {
                    // At 10 per second, a 0.25 s window adds 2.5: two particles now, 0.5 carried
                    // over. The carry is spent even when the buffer is full, so no backlog builds
                    // up.
                    _rateCarry += Emission.RateOverTime * (until - from);
                    while (_rateCarry >= 1f)
                    {
                        _rateCarry -= 1f;
                        EmitOne(random);
                    }
                }
            }
            if (to < duration)
            {
                _time = to;
                return;
            }
            if (!Main.Loop)
            {
                _time = duration;
                // Live particles keep ageing in later steps; Step reports the stop once none is
                // left.
                _emitting = false;
                return;
            }
            from = 0f;
            to -= duration;
        }
    }

    private bool EmitOne(RandomSource random)
    {
        // The buffer's length is the cap on live particles.
        if (_count >= _particles.Length) return false;
        var main = Main;
        var (offset, direction) = SampleShape(random);
        var rotation = Transform.Rotation;
        var size = main.StartSize.Pick(random);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + Vector3.Transform(offset, rotation),
            Velocity = Vector3.Transform(direction, rotation) * main.StartSpeed.Pick(random),
            Lifetime = main.StartLifetime.Pick(random),
            StartSize = size,
            Size = size,
            StartColor = main.StartColor,
            Color = main.StartColor,
        };
        return true;
    }

    private (Vector3 Offset, Vector3 Direction) SampleShape(RandomSource random)
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Cone:
            {
                var half = Math.Clamp(shape.Angle, 0f, 180f) * (MathF.PI / 180f);
                // Picking the cosine evenly between cos(half) and 1 spreads directions evenly over
                // the cone's cap instead of crowding its axis.
                var cos = 1f - random.Value * (1f - MathF.Cos(half));
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var phi = random.Value * 2f * MathF.PI;
                var direction = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                // The square root evens out density over the disc: a random value of 0.25 gives
                // half the radius.
                var r = shape.Radius * MathF.Sqrt(random.Value);
                var a = random.Value * 2f * MathF.PI;
                return (new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)), direction);
            }
            default:
            {
                var z = 2f * random.Value - 1f;
                var phi = random.Value * 2f * MathF.PI;
                var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                var direction = new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
                if (shape.Kind == ParticleShapeKind.Hemisphere) direction.Y = MathF.Abs(direction.Y);
                // The cube root does the same for a ball, 0.125 giving half the radius; the offset
                // lies along the direction, so particles fly outwards from the centre.
                var offset = direction * (shape.Radius * MathF.Cbrt(random.Value));
                return (offset, direction);
            }
        }
    }
}
