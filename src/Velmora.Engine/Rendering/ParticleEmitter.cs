using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Rendering;

/// <summary>A burst of small coloured particles thrown out from its owner when it enters, then falling and fading.</summary>
public sealed class ParticleEmitter : Component
{
    // Kept by a recycled burst, so the next one throws its particles without new arrays.
    [KeptOnRecycle]
    private Vector3[] _positions = Array.Empty<Vector3>();
    [KeptOnRecycle]
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private bool _started;

    public int Count { get; set; } = 24;

    public Color Color { get; set; } = Color.White;

    /// <summary>A second colour; each particle takes a blend between the two.</summary>
    public Color Color2 { get; set; } = Color.White;

    public float Speed { get; set; } = 6f;

    public float Lifetime { get; set; } = 0.7f;

    public float Size { get; set; } = 0.25f;

    public float Gravity { get; set; } = 12f;

    /// <summary>Seconds since the burst.</summary>
    public float Age { get; private set; }

    public bool Alive => _started && Age < Lifetime;

    /// <summary>The particles of the burst; none before it (a recycled emitter's old ones do not show).</summary>
    public ReadOnlySpan<Vector3> Positions => _started ? _positions : default;

    /// <summary>Throws the particles out; the engine calls this when the owner enters the scene.</summary>
    public void Burst(GameRandom random)
    {
        if (_positions.Length != Count)
        {
            _positions = new Vector3[Count];
            _velocities = new Vector3[Count];
        }

        Vector3 origin = Owner.Position;
        for (int i = 0; i < Count; i++)
        {
            float a = random.Range(0f, MathF.PI * 2f);
            float up = random.Range(0.2f, 1f);
            float s = Speed * random.Range(0.5f, 1f);
            _positions[i] = origin;
            _velocities[i] = new Vector3(MathF.Cos(a) * s, up * s, MathF.Sin(a) * s);
        }

        Age = 0f;
        _started = true;
    }

    internal void Step(float dt, GameRandom random)
    {
        if (!_started)
        {
            Burst(random);
        }

        if (!Alive)
        {
            return;
        }

        Age += dt;
        for (int i = 0; i < _positions.Length; i++)
        {
            _velocities[i].Y -= Gravity * dt;
            _positions[i] += _velocities[i] * dt;
        }
    }

    internal override void Attach(Scene scene) => scene.ParticleEmitters.Add(this);

    internal override void Detach(Scene scene) => scene.Unlist(scene.ParticleEmitters, this);
}
