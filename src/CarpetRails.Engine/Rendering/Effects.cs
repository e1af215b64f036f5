/*
 * Holds the scene's look as plain settings (lights, ambient colour, colour grading) and runs two
 * effects on the world's clock. The animator remembers the object's local placement when it starts
 * from idle, lays a pose over it in each late update, and puts it back when the state's duration
 * is up. The particle system ages and moves its live particles in each update, then emits new ones
 * while it is playing. Neither effect draws anything: one writes to the transform, the other fills
 * a list that is exposed for reading.
 */
using System.Numerics;

namespace CarpetRails.Engine;

public enum LightType { Directional, Point }

/// <summary>A light of the scene; the lit shader uses the first enabled directional one.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Stored on the current world, so the value changes with the world rather than being shared by
    /// all of them.
    /// </summary>
    public static Color AmbientLight
    {
        get => World.Current.Ambient;
        set => World.Current.Ambient = value;
    }
}

public sealed partial class World
{
    /// <summary>Light that reaches every surface, whatever the lights.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.42f, 0.4f);
}

/// <summary>A gentle full-screen pass over the picture: colour grading and vignette.</summary>
public sealed class PostProcessVolume : Component
{
    public float Saturation { get; set; } = 1.1f;
    public float Contrast { get; set; } = 1.05f;
    public Color Tint { get; set; } = new(1f, 0.97f, 0.92f);
    public float Vignette { get; set; } = 0.3f;
}

/// <summary>
/// Plays named states: short procedural animations of the object (shake, bounce, pulse). A state
/// is a function of the time since it started that offsets the animated object's local placement.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationState> _states = new();
    private AnimationState _playing;
    private float _startedAt;
    /// <summary>
    /// The placement to return to; it is meaningful only while a state is playing.
    /// </summary>
    private Vector3 _basePosition, _baseScale;
    private Quaternion _baseRotation;

    public string CurrentState => _playing?.Name;
    public bool IsPlaying => _playing != null;

    /// <summary>
    /// A second state with the same name replaces the first, but one already playing runs on to its
    /// end.
    /// </summary>
    public void AddState(AnimationState state) => _states[state.Name] = state;
    public bool HasState(string name) => _states.ContainsKey(name);

    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out AnimationState s))
        {
            Log.Warning($"Animator on '{Name}' has no state named {stateName}.");
            return;
        }
        // Captured only from idle. If a state interrupts another, the transform holds a
        // half-played pose, and saving that as the base would leave the object displaced for good.
        if (_playing == null)
        {
            _basePosition = Transform.LocalPosition;
            _baseRotation = Transform.LocalRotation;
            _baseScale = Transform.LocalScale;
        }
        _playing = s;
        _startedAt = GameObject.World.Time.Time;
    }

    /// <summary>
    /// Each pose is applied to the saved base, not to the last frame's result, so offsets don't
    /// pile up. Anything else written to the local placement during play is overwritten.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_playing == null) return;
        float t = GameObject.World.Time.Time - _startedAt;
        // Checked before the division below, so a duration of zero ends at once instead of
        // dividing by zero.
        if (t >= _playing.Duration)
        {
            Transform.LocalPosition = _basePosition;
            Transform.LocalRotation = _baseRotation;
            Transform.LocalScale = _baseScale;
            _playing = null;
            return;
        }
        AnimationPose pose = _playing.Evaluate(t / _playing.Duration);
        Transform.LocalPosition = _basePosition + pose.Offset;
        Transform.LocalRotation = _baseRotation * pose.Turn;
        Transform.LocalScale = _baseScale * pose.Scale;
    }
}

public readonly record struct AnimationPose(Vector3 Offset, Quaternion Turn, Vector3 Scale)
{
    /// <summary>
    /// Leaves the base unchanged when applied. Build poses from this with "with": a default pose
    /// has a scale of zero and would collapse the object.
    /// </summary>
    public static readonly AnimationPose Rest = new(Vector3.Zero, Quaternion.Identity, Vector3.One);
}

/// <summary>A named animation: a pose for each moment from 0 to 1 of its duration.</summary>
public sealed class AnimationState(string name, float duration, Func<float, AnimationPose> evaluate)
{
    public string Name { get; } = name;
    public float Duration { get; } = duration;
    /// <summary>
    /// The animator passes elapsed time over duration: 0.175 s into a 0.35 s bounce gives 0.5, the
    /// top of the hop.
    /// </summary>
    public AnimationPose Evaluate(float t) => evaluate(t);

    /// <summary>A quick side-to-side wobble, fading out.</summary>
    public static AnimationState Shake(string name, float duration = 0.4f, float degrees = 8f) =>
        new(name, duration, t => AnimationPose.Rest with { Turn = Rotations.Euler(0, MathF.Sin(t * MathF.PI * 6) * degrees * (1 - t), 0) });

    /// <summary>A hop up and a squash back.</summary>
    public static AnimationState Bounce(string name, float duration = 0.35f, float height = 0.15f) =>
        new(name, duration, t => AnimationPose.Rest with
        {
            Offset = new Vector3(0, MathF.Sin(t * MathF.PI) * height, 0),
            Scale = new Vector3(1 + 0.08f * MathF.Sin(t * MathF.PI * 2), 1 - 0.08f * MathF.Sin(t * MathF.PI * 2), 1 + 0.08f * MathF.Sin(t * MathF.PI * 2)),
        });
}

/// <summary>Puffs of particles (a locomotive's smoke). Simulated here; the backend draws them.</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private readonly List<Particle> _particles = new();
    /// <summary>
    /// Fraction of a particle still owed, carried between frames. At a rate of 8 and frames of 0.05
    /// s it grows by 0.4, so the third frame reaches 1.2, emits one and keeps 0.2.
    /// </summary>
    private float _emitDebt;

    public bool IsPlaying { get; private set; }
    public bool PlayOnAwake { get; set; }
    public float EmissionRate { get; set; } = 8f;
    public float Lifetime { get; set; } = 1.6f;
    public float StartSize { get; set; } = 0.12f;
    public float EndSize { get; set; } = 0.45f;
    public Vector3 StartVelocity { get; set; } = new(0, 0.8f, 0);
    public float Spread { get; set; } = 0.15f;
    public Color StartColor { get; set; } = new(0.95f, 0.95f, 0.95f, 0.85f);
    public Color EndColor { get; set; } = new(0.8f, 0.8f, 0.85f, 0f);
    public int MaxParticles { get; set; } = 64;
    public IReadOnlyList<Particle> Particles => _particles;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public void Clear() => _particles.Clear();

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        float dt = GameObject.World.Time.DeltaTime;
        // Runs backwards so that a removal shifts only particles already handled.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            // A struct copy, so changes are lost unless it is stored back at the end of the loop
            // body.
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Position += p.Velocity * dt;
            // Slows the particle over time; the floor of zero keeps a very long frame from
            // reversing its direction.
            p.Velocity *= MathF.Max(0f, 1f - 0.6f * dt);
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime);
            _particles[i] = p;
        }
        // Stopping ends emission only; live particles have already been advanced above and fade
        // out normally.
        if (!IsPlaying) return;
        _emitDebt += EmissionRate * dt;
        EngineRandom rng = GameObject.World.Random;
        while (_emitDebt >= 1f && _particles.Count < MaxParticles)
        {
            _emitDebt -= 1f;
            var jitter = new Vector3(rng.Range(-Spread, Spread), rng.Range(-Spread, Spread) * 0.5f, rng.Range(-Spread, Spread));
            // The position is taken from the emitter once, so later moves of the object leave the
            // puff behind. Lifetime varies by a fifth either way: 1.6 s becomes 1.28 to 1.92 s.
            _particles.Add(new Particle
            {
                Position = Transform.Position,
                Velocity = Transform.TransformDirection(StartVelocity) + jitter,
                Lifetime = Lifetime * rng.Range(0.8f, 1.2f),
                Size = StartSize,
            });
        }
        // While the list is full the debt would keep growing, then burst out as soon as places
        // came free.
        if (_emitDebt > 1f) _emitDebt = 1f;
    }
}
