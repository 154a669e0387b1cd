/*
 * Advances a particle system by one time step: Simulate first ages and moves the live particles,
 * then emits new ones for the same step, and destroys the object once emission has stopped and the
 * last particle is gone. Live particles fill the first _count slots of _particles, which Age
 * compacts and Spawn appends to. EmitOverTime keeps the cycle position in _time and hands spans of
 * it to EmitBetween, which fires bursts and turns the rate into whole particles.
 */
using System.Numerics;

namespace Popbot.Platform.Rendering;

// Emission and integration, one call per frame from the render scene's late-frame hook.
public sealed partial class ParticleSystem
{
    private const float Deg2Rad = MathF.PI / 180f;

    internal void Simulate(float dt)
    {
        // Runs before the dt check, so a first call with zero dt can still start playback.
        if (!_simulatedOnce)
        {
            _simulatedOnce = true;
            if (PlayOnAwake && !_playedOnce)
                Play();
        }
        if (dt <= 0f)
            return;

        // Ageing precedes emission, so particles emitted below keep age 0 and their spawn position
        // until the next step.
        Age(dt);
        if (_emitting)
            EmitOverTime(dt);

        if (!_emitting && _count == 0 && _used && DestroyOnFinish)
            World.Destroy(GameObject);
    }

    private void Age(float dt)
    {
        var gravity = Gravity * GravityModifier;
        // Local particles store positions in the object's frame, so gravity must be turned into
        // that frame to keep its world direction.
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var colors = ColorOverLifetime;
        var sizes = SizeOverLifetime;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i stays put, so the moved one is aged
                // in this pass too; particle order is not kept.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = sizes is null ? p.StartSize : p.StartSize * sizes.Evaluate(t);
            p.Color = colors is null ? p.StartColor : p.StartColor * colors.Evaluate(t);
            i++;
        }
    }

    /// <summary>
    /// Splits a step at cycle ends. With a looping Duration of 1, _time 0.9 and dt 0.25, it emits
    /// for [0.9, 1), wraps, emits for [0, 0.15) and stores 0.15.
    /// </summary>
    private void EmitOverTime(float dt)
    {
        double from = _time;
        double remaining = dt;
        // The floor keeps the loop advancing when Duration is zero or negative.
        double duration = Math.Max(Duration, 1e-3f);
        while (remaining > 0)
        {
            double to = Math.Min(from + remaining, duration);
            EmitBetween(from, to);
            remaining -= to - from;
            if (to < duration)
            {
                from = to;
                break;
            }
            if (!Looping)
            {
                _emitting = false;
                from = duration;
                break;
            }
            from = 0;
        }
        _time = from;
    }

    /// <summary>Bursts whose time lies in [from, to) and the rate's share of that span.</summary>
    private void EmitBetween(double from, double to)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            if (bursts[b].Time >= from && bursts[b].Time < to)
                Emit(bursts[b].Count);
        }
        if (RateOverTime <= 0f)
            return;
        // Fractions carry over: at 10 per second, a 0.25 s span adds 2.5, emits 2 and leaves 0.5.
        _emitAccumulator += RateOverTime * (to - from);
        // The small allowance keeps 10 per second × 60 frames of 1/60 s at exactly 10.
        int n = (int)Math.Floor(_emitAccumulator + 1e-6);
        if (n <= 0)
            return;
        _emitAccumulator -= n;
        // Stops when the system is full; the rest of n is dropped, being already subtracted.
        for (int i = 0; i < n && Spawn(); i++)
        {
        }
    }

    private bool Spawn()
    {
        if (_count >= _maxParticles)
            return false;
        if (_particles.Length < _maxParticles)
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));

        var random = World.Random;
        Vector3 position, direction;
        if (Shape == ParticleShape.Sphere)
        {
            float z = random.Range(-1f, 1f);
            float a = random.Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            direction = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
            // The cube root spreads particles evenly through the ball's volume instead of crowding
            // its centre.
            position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
        }
        else
        {
            // The square root does the same for the disc's area.
            float radial = MathF.Sqrt(random.Value);
            float a = random.Range(0f, 2f * MathF.PI);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            position = new Vector3(cos, sin, 0f) * (ShapeRadius * radial);
            // Particles from the rim lean out the most, so the spray fans like a cone.
            float spread = ShapeAngle * Deg2Rad * radial;
            direction = new Vector3(MathF.Sin(spread) * cos, MathF.Sin(spread) * sin, MathF.Cos(spread));
        }
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        float size = StartSize.Sample(random);
        var color = StartColorMax is { } max ? Color.Lerp(StartColor, max, random.Value) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Sample(random),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(random)),
            StartSize = size,
            StartColor = color,
            Size = SizeOverLifetime is null ? size : size * SizeOverLifetime.Evaluate(0f),
            Color = ColorOverLifetime is null ? color : color * ColorOverLifetime.Evaluate(0f),
        };
        return true;
    }
}
