using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Rendering;

/// <summary>
/// Emits camera-facing particles over time and in bursts, simulates them on the game clock after
/// the late frame steps, and hands them to the renderer. Everything random comes from the world's
/// seeded source, so one seed replays the same particles.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IRegistryEntry
{
    /// <summary>Gravity the <see cref="GravityModifier"/> scales, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 100;
    private double _time;
    private double _emitAccumulator;
    private bool _emitting;
    private bool _playedOnce;
    private bool _simulatedOnce;
    private bool _used;
    private int _registryIndex = -1;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start the cycle again when it ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing at the system's first simulated frame, unless played, stopped or emitted from before.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Seconds each particle lives, drawn per particle.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second each particle leaves the shape at, drawn per particle.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>Diameter in world units when born.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Each particle's colour when born (the lower end when <see cref="StartColorMax"/> is set).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is picked at random between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (0 = born, 1 = dies).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the particle's life.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>How much of <see cref="Gravity"/> pulls the particles; 0 floats, 1 falls.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Whether live particles move with the system's transform; change it only while no particle lives.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Where particles start and which way they fly (see <see cref="ShapeAngle"/> and <see cref="ShapeRadius"/>).</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Particles beyond this many are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles.Length > _maxParticles)
            {
                Array.Resize(ref _particles, _maxParticles);
                _count = Math.Min(_count, _maxParticles);
            }
        }
    }

    /// <summary>Drawn on each particle; none draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Adds light instead of covering what is behind (sparks, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>Destroys the object once the system has stopped and its last particle died.</summary>
    public bool DestroyOnFinish { get; set; }

    /// <summary>True while particles are being emitted over time and by bursts.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>
    /// Whether the effect is still going: emitting, or particles still alive. False once the object
    /// is destroyed, so it also answers the usual liveness question.
    /// </summary>
    public bool IsAlive() => !IsDestroyed && (_emitting || _count > 0);

    /// <summary>Starts a new cycle (no effect while already emitting).</summary>
    public void Play()
    {
        if (_emitting)
            return;
        _emitting = true;
        _playedOnce = true;
        _used = true;
        _time = 0;
        _emitAccumulator = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playedOnce = true;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Takes the system back to where a new one stands: no particles, never played or simulated,
    /// at the start of its cycle, so it plays again on its next simulated frame (with
    /// <see cref="PlayOnAwake"/>) exactly as a new one would. Its settings and its particle storage
    /// stay, so an effect used again costs no allocation.
    /// </summary>
    public void Rewind()
    {
        _count = 0;
        _time = 0;
        _emitAccumulator = 0;
        _emitting = false;
        _playedOnce = false;
        _simulatedOnce = false;
        _used = false;
    }

    /// <summary>
    /// Makes the storage for <see cref="MaxParticles"/> particles now, which the first emissions
    /// would otherwise make: a system built ahead of need (a pooled effect) then allocates nothing
    /// when it first plays. What it emits and draws is the same either way.
    /// </summary>
    public void ReserveParticles()
    {
        if (_particles.Length < _maxParticles)
            Array.Resize(ref _particles, _maxParticles);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        _used = true;
        for (int i = 0; i < count && Spawn(); i++)
        {
        }
    }

    /// <summary>Joins the systems simulated (after the late frame steps) and drawn each frame.</summary>
    protected internal override void OnEnable() => World.Rendering.ParticleSystemRegistry.Add(this);

    /// <summary>Leaves the simulated systems: its particles freeze and are not drawn until it is enabled again.</summary>
    protected internal override void OnDisable() => World.Rendering.ParticleSystemRegistry.Remove(this);
}
