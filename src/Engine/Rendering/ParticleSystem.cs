using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace Swivel.Engine.Rendering;

/// <summary>
/// Emits particles from its object along its +z within a cone, at a rate and in bursts, and moves them every frame
/// (speed, gravity, lifetime, colour over life). The simulation is headless and exact; the drawing layer draws
/// <see cref="Particles"/>. A cycle lasts <see cref="Duration"/> seconds; bursts repeat each cycle of a looping
/// system, and a system that does not loop stops emitting after one.
/// </summary>
public sealed class ParticleSystem : Component, IContentValidation
{
    /// <summary>Gravity in world units per second squared, before <see cref="GravityFactor"/>.</summary>
    public const float Gravity = 9.81f;

    [NotContent] private Particle[] _particles = [];
    [NotContent] private int _count;
    [NotContent] private bool _playing;
    [NotContent] private bool _freshCycle;
    [NotContent] private double _time;
    [NotContent] private float _rateCarry;
    [NotContent] private uint _random;

    /// <summary>Start playing each time the component is switched on.</summary>
    public bool PlayOnSwitchedOn { get; set; } = true;

    /// <summary>The emission switch: while off, nothing new is emitted (neither rate nor bursts) and live particles run out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while playing and emitting.</summary>
    public float RatePerSecond { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 1f;

    /// <summary>Diameter of a new particle in world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Colour at birth; it blends to <see cref="EndColour"/> over the particle's life.</summary>
    public Rgba StartColour { get; set; } = Rgba.White;

    public Rgba EndColour { get; set; } = Rgba.White.WithAlpha(0f);

    /// <summary>How strongly gravity pulls particles down (0 = not at all, 1 = like a falling body).</summary>
    public float GravityFactor { get; set; }

    /// <summary>No more are emitted while this many live.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Half-angle in degrees of the cone around the object's +z in which particles start moving (0 = a straight jet).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc (across the object's x-y plane) particles start from; 0 = a point.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Particles keep their world place when the emitter moves; off, they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Simulate by real time instead of scaled time.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Draw the particles as flat turning squares (confetti, paper) instead of soft round dots.</summary>
    public bool SquareParticles { get; set; }

    /// <summary>Seed of the system's own random sequence; 0 picks one from the object's name and creation order.</summary>
    public int Seed { get; set; }

    /// <summary>Switched-on particle systems, in the order they were switched on.</summary>
    public static IReadOnlyList<ParticleSystem> Active => SwitchedOnList<ParticleSystem>.Items;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds since <see cref="Play"/> (not wrapped at the cycle).</summary>
    public float PlaybackTime => (float)_time;

    public int ParticleCount => _count;

    /// <summary>The live particles (in no particular order).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>True while it plays or any particle lives.</summary>
    public bool IsBusy => _playing || _count > 0;

    /// <summary>The colour of a particle at its age.</summary>
    public Rgba ColourOf(in Particle p) => Rgba.Lerp(StartColour, EndColour, p.LifeFraction);

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : SceneObject.TransformPoint(p.Position);

    /// <summary>Starts a cycle (bursts at time 0 fire at the next step); nothing happens while already playing.</summary>
    public void Play()
    {
        if (_playing)
            return;
        _playing = true;
        _freshCycle = true;
        _time = 0;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
            Spawn(0f);
    }

    /// <summary>Moves the simulation on by <paramref name="deltaSeconds"/>: ages and moves particles, then emits.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f) || !float.IsFinite(deltaSeconds))
            return;
        MoveParticles(deltaSeconds);
        if (!_playing)
            return;
        var from = _time;
        _time += deltaSeconds;
        var fresh = _freshCycle;
        _freshCycle = false;
        var to = Looping ? _time : Math.Min(_time, Duration);
        if (Emitting)
        {
            EmitByRate((float)(to - from), deltaSeconds);
            EmitBursts(from, to, fresh);
        }
        if (!Looping && _time >= Duration)
            _playing = false;
    }

    public string? ValidateContent()
    {
        if (!(RatePerSecond >= 0f) || !float.IsFinite(RatePerSecond))
            return $"ParticleSystem.RatePerSecond must be zero or more, got {RatePerSecond}";
        if (!(Duration > 0f) || !float.IsFinite(Duration))
            return $"ParticleSystem.Duration must be above zero, got {Duration}";
        if (!(Lifetime > 0f) || !float.IsFinite(Lifetime))
            return $"ParticleSystem.Lifetime must be above zero, got {Lifetime}";
        if (!(StartSpeedMin <= StartSpeedMax) || !float.IsFinite(StartSpeedMin) || !float.IsFinite(StartSpeedMax))
            return $"ParticleSystem needs StartSpeedMin <= StartSpeedMax, got {StartSpeedMin} and {StartSpeedMax}";
        if (MaxParticles < 0)
            return $"ParticleSystem.MaxParticles must be zero or more, got {MaxParticles}";
        if (!(ConeAngle >= 0f && ConeAngle <= 180f))
            return $"ParticleSystem.ConeAngle must be 0 to 180 degrees, got {ConeAngle}";
        for (var i = 0; i < Bursts.Count; i++)
            if (Bursts[i] is not { Count: >= 0 } b || !(b.Time >= 0f && b.Time <= Duration))
                return $"ParticleSystem.Bursts/{i} needs a Count of zero or more and a Time within the cycle (0 to {Duration} s)";
        return null;
    }

    protected override void OnCreate()
    {
        _random = MakeSeed();
        if (_particles.Length == 0)
            MakeRoom();
    }

    // A copy's system makes its room as soon as its values are set, so one switched off until a hit makes none then.
    internal override void AfterBuilt() => MakeRoom();

    /// <summary>
    /// Room for as many particles as the settings can keep alive at once, made before play rather than in the middle of
    /// it when the first burst goes off; an emitter asked for more (by Emit) still grows as before.
    /// </summary>
    private void MakeRoom()
    {
        var room = Math.Min(MaxParticles, PeakCount());
        if (room > _particles.Length)
            _particles = new Particle[room];
    }

    internal override void StartOverAsNewCopy() => _random = MakeSeed();

    /// <summary>
    /// The most particles the rate and the bursts can keep alive at once: a lifetime's worth of the rate, and every
    /// burst of each cycle a particle can outlive.
    /// </summary>
    private int PeakCount()
    {
        if (!(Lifetime > 0f) || !float.IsFinite(Lifetime) || !(Duration > 0f) || !float.IsFinite(Duration))
            return 0;
        var byRate = RatePerSecond > 0f && float.IsFinite(RatePerSecond) ? Math.Min(MaxParticles, MathF.Ceiling(RatePerSecond * Lifetime) + 1f) : 0f;
        var perCycle = 0L;
        for (var i = 0; i < Bursts.Count; i++)
            perCycle += Math.Max(0, Bursts[i]?.Count ?? 0);
        var cycles = Looping ? Math.Min(64f, MathF.Ceiling(Lifetime / Duration) + 1f) : 1f;
        return (int)Math.Min(MaxParticles, byRate + Math.Min(MaxParticles, perCycle * cycles));
    }

    protected override void OnSwitchedOn()
    {
        SwitchedOnList<ParticleSystem>.Add(this);
        if (PlayOnSwitchedOn)
            Play();
    }

    protected override void OnSwitchedOff()
    {
        SwitchedOnList<ParticleSystem>.Remove(this);
        Stop(clear: true);
    }

    protected override void OnEveryFrame() => Simulate(UseRealTime ? Clock.UnscaledDelta : Clock.Delta);

    // ---- simulation ----

    private void MoveParticles(float dt)
    {
        var pull = GravityVector() * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Emits the particles due over <paramref name="emittingSeconds"/> of the cycle; each starts as old as it would be had it left on time.</summary>
    private void EmitByRate(float emittingSeconds, float frameSeconds)
    {
        if (RatePerSecond <= 0f || emittingSeconds <= 0f)
            return;
        var total = _rateCarry + RatePerSecond * emittingSeconds;
        var due = (int)MathF.Floor(total);
        _rateCarry = total - due;
        // The k-th crossing of a whole particle happened (total - k) / rate seconds before the end of the stretch.
        var endOffset = frameSeconds - emittingSeconds;
        for (var k = 1; k <= due; k++)
            Spawn(Math.Max(0f, (total - k) / RatePerSecond + endOffset));
    }

    private void EmitBursts(double from, double to, bool includeStart)
    {
        if (Bursts.Count == 0)
            return;
        var duration = (double)Duration;
        var firstCycle = (long)Math.Floor(from / duration);
        var lastCycle = Math.Min((long)Math.Floor(to / duration), firstCycle + 64);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            var start = cycle * duration;
            for (var i = 0; i < Bursts.Count; i++)
            {
                var b = Bursts[i];
                var at = start + b.Time;
                if ((includeStart ? at >= from : at > from) && at <= to && (Looping || cycle == 0))
                    for (var n = 0; n < b.Count; n++)
                        Spawn((float)(to - at));
            }
        }
    }

    private void Spawn(float age)
    {
        if (_count >= MaxParticles || age >= Lifetime)
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));

        // A direction spread evenly over the cone's solid angle, around local +z.
        var cosMax = MathF.Cos(ConeAngle * Rotations.Deg2Rad);
        var cos = 1f - NextFloat() * (1f - cosMax);
        var sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        var phi = NextFloat() * MathF.Tau;
        var direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var r = EmitterRadius * MathF.Sqrt(NextFloat());
        var a = NextFloat() * MathF.Tau;
        var offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        var speed = StartSpeedMin + (StartSpeedMax - StartSpeedMin) * NextFloat();

        Vector3 position, velocity;
        if (WorldSpace)
        {
            position = SceneObject.TransformPoint(offset);
            velocity = SceneObject.TransformDirection(direction) * speed;
        }
        else
        {
            position = offset;
            velocity = direction * speed;
        }
        var g = GravityVector();
        _particles[_count++] = new Particle
        {
            Position = position + velocity * age + g * (0.5f * age * age),
            Velocity = velocity + g * age,
            Age = age,
            Lifetime = Lifetime,
            Size = StartSize,
            Turn = NextFloat() * 360f,
        };
    }

    private Vector3 GravityVector()
    {
        if (GravityFactor == 0f)
            return Vector3.Zero;
        var g = new Vector3(0f, -Gravity * GravityFactor, 0f);
        return WorldSpace ? g : SceneObject.InverseTransformDirection(g);
    }

    /// <summary>A fixed seed, or one made from the object's name and creation order (the same in every run).</summary>
    private uint MakeSeed()
    {
        var seed = Seed != 0
            ? (uint)Seed
            : unchecked((uint)(CreationOrder * 2654435761L) ^ (uint)StateHash.Of(SceneObjectName()));
        return seed == 0 ? 0x9E3779B9u : seed;
    }

    private string SceneObjectName() => SceneObjectOrNull?.Name ?? "";

    /// <summary>xorshift32: the system's own sequence, so particles never disturb the game's shared random generator.</summary>
    private float NextFloat()
    {
        if (_random == 0)
            _random = MakeSeed();
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
