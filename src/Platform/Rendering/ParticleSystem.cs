/*
 * Keeps a pool of moving points for one scene object and steps them with a frame time. Attaching
 * to a scene registers the system with the device's RenderWorld; Simulate then spawns by rate,
 * ages, moves and removes particles, while Live and ColorOf expose what is left. Live particles
 * fill the first _count slots of _particles in no fixed order. Positions and velocities are
 * world-space from birth, so moving the object later affects new particles alone.
 */
namespace Brakmoor.Platform;

public enum ParticleShape { Sphere, Cone }

/// <summary>Simple particles: emitted from the object, moving in a straight line under gravity, fading out; drawn as small quads.</summary>
public sealed class ParticleSystem : Component
{
    internal struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _emitCarry, _time;
    private System.Random? _rng;

    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 5f;
    public float emissionRate = 10f;
    public int maxParticles = 1000;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 0.1f;
    public Color startColor = Color.white;
    public float gravityModifier;
    public ParticleShape shape = ParticleShape.Cone;
    public float coneAngle = 25f;
    public Texture2D? texture;
    /// <summary>Fades colour alpha to zero over each particle's life.</summary>
    public bool fadeOut = true;

    /// <summary>
    /// Gates emission by rate and nothing else: Simulate goes on ageing and moving live particles
    /// when this is false, so a stopped system empties itself gradually and isStopped turns true
    /// later.
    /// </summary>
    public bool isPlaying { get; private set; }
    public bool isStopped => !isPlaying && _count == 0;
    public bool isEmitting => isPlaying;
    public int particleCount => _count;
    public bool enabled { get; set; } = true;

    /// <summary>
    /// A view into the current buffer, not a copy. Spawn may replace the array and Simulate
    /// reorders it, so take the span again after either.
    /// </summary>
    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    public void Play(bool withChildren = true)
    {
        isPlaying = true;
        _time = 0;
        if (withChildren) foreach (var p in GetComponentsInChildren<ParticleSystem>()) if (p != this) p.Play(false);
    }

    public void Stop(bool withChildren = true)
    {
        isPlaying = false;
        if (withChildren) foreach (var p in GetComponentsInChildren<ParticleSystem>()) if (p != this) p.Stop(false);
    }

    public void Pause() => isPlaying = false;
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        var scale = Device.CurrentOrNull is { } d ? QualitySettings.Of(d).Current.ParticleScale : 1f;
        // Any positive request yields at least one particle however low the quality scale: 3 at
        // scale 0.1 rounds to 0 and becomes 1. Zero or less yields none.
        var n = Math.Max(count > 0 ? 1 : 0, (int)MathF.Round(count * scale));
        for (var i = 0; i < n; i++) Spawn();
    }

    private void Spawn()
    {
        if (_count >= maxParticles) return;
        // Doubles up to the cap: from 16 slots with a maximum of 1000 it goes 32, 64 and so on to
        // 512, then 1000.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        _rng ??= new System.Random(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this));
        var dir = shape == ParticleShape.Sphere ? RandomDirection() : ConeDirection();
        _particles[_count++] = new Particle
        {
            position = transform.position,
            velocity = transform.rotation * dir * startSpeed,
            lifetime = Math.Max(0.01f, startLifetime),
            size = startSize,
            color = startColor,
        };
    }

    private Vector3 RandomDirection()
    {
        var v = new Vector3(R() * 2 - 1, R() * 2 - 1, R() * 2 - 1);
        return v.sqrMagnitude < 1e-6f ? Vector3.up : v.normalized;
    }

    private Vector3 ConeDirection()
    {
        var a = R() * MathF.PI * 2;
        // The square root spreads directions evenly over the cone's cross-section instead of
        // crowding its axis. At 25 degrees the full radius is about 0.466 at unit distance; a draw
        // of 0.25 gives half of that.
        var spread = MathF.Tan(coneAngle * Mathf.Deg2Rad) * MathF.Sqrt(R());
        return new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1f).normalized;
    }

    private float R() => (float)_rng!.NextDouble();

    /// <summary>Advances the particles; called by the render system once a frame.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (isPlaying)
        {
            _time += dt;
            // The fraction left over carries to the next step, so low rates still emit: 10 per
            // second at 0.016 s adds 0.16 a step, and the seventh step reaches 1.12, spawns one
            // and keeps 0.12.
            _emitCarry += emissionRate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            for (var i = 0; i < n; i++) Spawn();
            if (!loop && _time >= duration) isPlaying = false;
        }
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            // The last live particle fills the gap, and i stays put because that one has not been
            // stepped yet.
            if (p.age >= p.lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    internal Color ColorOf(in Particle p)
    {
        if (!fadeOut) return p.color;
        var c = p.color;
        c.a *= 1f - p.age / p.lifetime;
        return c;
    }

    internal override void AfterClone()
    {
        // A buffer of its own, so a clone can't write into an array held by its source.
        _particles = new Particle[16];
        _count = 0;
        _rng = null;
        isPlaying = false;
    }

    /// <summary>A pooled copy taken again starts like a new copy: no particles, playing only if it plays on awake.</summary>
    internal override void Reused()
    {
        _count = 0;
        _emitCarry = 0;
        isPlaying = false;
        if (playOnAwake) Play(false);
    }

    internal override void OnAttachedToScene()
    {
        RenderWorld.Of(gameObject.device).Particles.Add(this);
        if (playOnAwake) Play(false);
    }

    internal override void OnDetachedFromScene() => RenderWorld.Of(gameObject.device).Particles.Remove(this);
}
