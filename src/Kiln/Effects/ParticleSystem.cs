using Kiln.Animation;
using Kiln.Core;

namespace Kiln.Effects;

/// <summary>
/// Emits and moves camera-facing particles: a rate over time and bursts during a cycle of
/// <see cref="duration"/> seconds (repeated when <see cref="looping"/>), start values drawn per
/// particle, a shape to be born from, gravity, size and colour over life and tiles of an atlas.
/// It simulates once a frame in LateUpdate with its own seeded random numbers, so it replays
/// exactly, and allocates nothing once its particle buffer exists.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, Rendering.IRenderSource
{
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public MinMaxFloat startLifetime = new(5f);
    public MinMaxFloat startSpeed = new(5f);
    public MinMaxFloat startSize = new(1f);

    /// <summary>Degrees.</summary>
    public MinMaxFloat startRotation = new(0f);

    /// <summary>Degrees per second.</summary>
    public MinMaxFloat rotationOverLifetime = new(0f);

    public MinMaxColor startColor = new(Color.white);

    /// <summary>Multiplies the world's 9.81 m/s² downwards.</summary>
    public float gravityModifier;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public int maxParticles = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = new();

    /// <summary>Multiplies the start size over life (0..1); none keeps it.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Multiplies the start colour over life (0..1); none keeps it.</summary>
    public Gradient? colorOverLifetime;

    public TextureSheet textureSheet = new();

    /// <summary>The atlas; a soft round dot when none.</summary>
    public Rendering.Texture2D? texture;

    /// <summary>How the particles' colour adds up when no <see cref="material"/> is given.</summary>
    public EffectBlend blend = EffectBlend.Alpha;

    /// <summary>Draws the particles instead of the made one (its texture times each particle's colour).</summary>
    public Rendering.Material? material;

    /// <summary>When false, every play replays the same particles from <see cref="randomSeed"/>.</summary>
    public bool useAutoRandomSeed = true;

    public uint randomSeed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private ParticleRandom _random;

    /// <summary>Playing: emitting, or with particles still alive after a stop.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isEmitting => _playing && _emitting && !_paused;

    public bool isPaused => _paused;

    /// <summary>Not playing, not paused and without a live particle.</summary>
    public bool isStopped => !_playing && !_paused && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle, the start delay included.</summary>
    public float time => _time;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    protected internal override void OnEnable()
    {
        Engine.Current.Rendering.AddSource(this);
        if (playOnAwake)
        {
            Play(false);
        }
    }

    protected internal override void OnDisable()
    {
        Engine.Current.Rendering.RemoveSource(this);
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        _paused = false;
    }

    protected internal override void OnDestroy() => _quads.Release(Engine.Current.Rendering);

    protected internal override void LateUpdate() => Simulate(Timing.Time.deltaTime);

    /// <summary>Starts (or resumes after a pause) this system, and its children's when asked.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps.PlayOne();
        }
    }

    /// <summary>Stops emitting; the particles out live on unless asked to go.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._emitting = false;
            ps._paused = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            {
                ps._count = 0;
            }
            ps._playing = ps._count > 0;
        }
    }

    /// <summary>Freezes the particles where they are until the next Play.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            if (ps._playing)
            {
                ps._paused = true;
            }
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._count = 0;
            if (!ps._emitting)
            {
                ps._playing = false;
            }
        }
    }

    private void PlayOne()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting)
        {
            return;
        }
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        uint seed = useAutoRandomSeed ? (uint)Rng.Range(1, int.MaxValue) : randomSeed;
        _random = new ParticleRandom(seed);
        if (bursts.Count > 1)
        {
            bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
        }
    }

    private List<ParticleSystem> Targets(bool withChildren)
    {
        if (!withChildren)
        {
            _self ??= new List<ParticleSystem> { this };
            return _self;
        }
        return gameObject.GetComponentsInChildren<ParticleSystem>();
    }

    private List<ParticleSystem>? _self;
}
