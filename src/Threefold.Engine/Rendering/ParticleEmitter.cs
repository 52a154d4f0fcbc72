using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;

namespace Threefold.Engine.Rendering;

/// <summary>
/// A one-shot burst of small pictures that fly out, fall and fade. Starts when its object is first shown
/// and removes its object when the last particle has gone.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public int Count = 24;
    public Color Color = Color.White;
    /// <summary>When set, each particle takes one of these colours instead of <see cref="Color"/>.</summary>
    public Color[]? Palette;
    public ParticleShape Shape = ParticleShape.Disc;
    public float Speed = 2.2f;
    public float Lifetime = 0.6f;
    public float Size = 0.07f;
    public float Gravity = 3f;
    /// <summary>Share of speed lost per second to the air.</summary>
    public float Drag = 2.5f;
    /// <summary>Half-size of the box the particles start in, about the object's position (zero: all from the centre).</summary>
    public Vector3 Spread;
    /// <summary>Largest turn speed of a particle, radians per second.</summary>
    public float Spin;
    /// <summary>0 takes a seed from the host's seed source.</summary>
    public int Seed;
    /// <summary>A white flash at the centre for this many seconds at the start.</summary>
    public float FlashTime = 0.08f;
    /// <summary>When not transparent, each particle is drawn over a larger one of this colour just behind it: an edge.</summary>
    public Color Edge = new(0f, 0f, 0f, 0f);
    /// <summary>The edge's particle size over the particle's own.</summary>
    public float EdgeScale = 1.35f;

    private Vector3[] _pos = [];
    private Vector3[] _vel = [];
    private float[] _turn = [];
    private float[] _turnSpeed = [];
    private Color[] _colors = [];
    private float _age;

    protected internal override void OnCloned(Component original)
    {
        _pos = [];
        _vel = [];
        _turn = [];
        _turnSpeed = [];
        _colors = [];
    }

    protected internal override void Awake() => Host.Rendering.Emitters.Add(this);

    protected internal override void Start()
    {
        var rng = new Random(Seed != 0 ? Seed : Host.Services.TryGet<ISeedSource>()?.NextSeed() ?? Random.Shared.Next());
        _pos = new Vector3[Count];
        _vel = new Vector3[Count];
        _turn = new float[Count];
        _turnSpeed = new float[Count];
        _colors = new Color[Count];
        var origin = Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            var up = 0.4f + (float)rng.NextDouble() * 0.8f;
            var s = Speed * (0.5f + (float)rng.NextDouble() * 0.6f);
            var offset = new Vector3(Spread.X * (float)(rng.NextDouble() * 2 - 1), Spread.Y * (float)(rng.NextDouble() * 2 - 1),
                Spread.Z * (float)(rng.NextDouble() * 2 - 1));
            _pos[i] = origin + offset;
            _vel[i] = new Vector3(MathF.Cos(a) * s, up * s, MathF.Sin(a) * s);
            _turn[i] = (float)(rng.NextDouble() * Math.PI * 2);
            _turnSpeed[i] = Spin * (float)(rng.NextDouble() * 2 - 1);
            _colors[i] = Palette is { Length: > 0 } palette ? palette[rng.Next(palette.Length)] : Color;
        }
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        var keep = 1f - Math.Min(1f, Drag * dt);
        for (var i = 0; i < _pos.Length; i++)
        {
            _vel[i].Y -= Gravity * dt;
            _vel[i] *= keep;
            _pos[i] += _vel[i] * dt;
            _turn[i] += _turnSpeed[i] * dt;
        }
        if (_age >= Lifetime) Host.Destroy(GameObject);
    }

    internal void Fill(List<ParticleDraw> into)
    {
        if (_pos.Length == 0) return;
        var t = Math.Clamp(_age / Lifetime, 0f, 1f);
        // Confetti stays bright until its last moments; a burst fades as it flies.
        var fade = Palette is null ? 1f - t * t : 1f - t * t * t * t;
        // A palette burst keeps its pieces whole until late; a single-colour one shrinks as it fades.
        var size = Size * (Palette is null ? 1f - 0.5f * t : 1f);
        var edged = Edge.A > 0f;
        // The edge sits a little further from the eye, so the particle covers it whatever order or depth test draws them.
        var eye = edged ? Host.MainCamera?.Transform.Position : null;
        for (var i = 0; i < _pos.Length; i++)
        {
            if (edged)
            {
                var back = eye is { } e && Vector3.DistanceSquared(_pos[i], e) > 1e-6f ? Vector3.Normalize(_pos[i] - e) * 0.01f : Vector3.Zero;
                into.Add(new ParticleDraw { Position = _pos[i] + back, Size = size * EdgeScale, Color = Edge.WithAlpha(Edge.A * fade), Shape = Shape, Rotation = _turn[i] });
            }
            into.Add(new ParticleDraw { Position = _pos[i], Size = size, Color = _colors[i].WithAlpha(_colors[i].A * fade), Shape = Shape, Rotation = _turn[i] });
        }
        if (_age < FlashTime)
            into.Add(new ParticleDraw { Position = Transform.Position, Size = Size * 5f * (1f - _age / FlashTime), Color = new Color(1, 1, 1, 0.9f) });
    }

    /// <summary>Seconds since the burst began.</summary>
    public float Age => _age;
}
