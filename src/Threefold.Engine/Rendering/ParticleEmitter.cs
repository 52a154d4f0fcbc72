using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;

namespace Threefold.Engine.Rendering;

/// <summary>
/// A one-shot burst of small discs that fly out, fall and fade. Starts when its object is first shown
/// and removes its object when the last particle has gone.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public int Count = 24;
    public Color Color = Color.White;
    public float Speed = 2.2f;
    public float Lifetime = 0.6f;
    public float Size = 0.07f;
    public float Gravity = 3f;
    /// <summary>0 takes a seed from the host's seed source.</summary>
    public int Seed;
    /// <summary>A white flash at the centre for this many seconds at the start.</summary>
    public float FlashTime = 0.08f;

    private Vector3[] _pos = [];
    private Vector3[] _vel = [];
    private float _age;

    protected internal override void OnCloned(Component original)
    {
        _pos = [];
        _vel = [];
    }

    protected internal override void Awake() => Host.Rendering.Emitters.Add(this);

    protected internal override void Start()
    {
        var rng = new Random(Seed != 0 ? Seed : Host.Services.TryGet<ISeedSource>()?.NextSeed() ?? Random.Shared.Next());
        _pos = new Vector3[Count];
        _vel = new Vector3[Count];
        var origin = Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            var up = 0.4f + (float)rng.NextDouble() * 0.8f;
            var s = Speed * (0.5f + (float)rng.NextDouble() * 0.6f);
            _pos[i] = origin;
            _vel[i] = new Vector3(MathF.Cos(a) * s, up * s, MathF.Sin(a) * s);
        }
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        for (var i = 0; i < _pos.Length; i++)
        {
            _vel[i].Y -= Gravity * dt;
            _vel[i] *= 1f - Math.Min(1f, 2.5f * dt);
            _pos[i] += _vel[i] * dt;
        }
        if (_age >= Lifetime) Host.Destroy(GameObject);
    }

    internal void Fill(List<ParticleDraw> into)
    {
        if (_pos.Length == 0) return;
        var t = Math.Clamp(_age / Lifetime, 0f, 1f);
        var fade = 1f - t * t;
        for (var i = 0; i < _pos.Length; i++)
            into.Add(new ParticleDraw { Position = _pos[i], Size = Size * (1f - 0.5f * t), Color = Color.WithAlpha(fade) });
        if (_age < FlashTime)
            into.Add(new ParticleDraw { Position = Transform.Position, Size = Size * 5f * (1f - _age / FlashTime), Color = new Color(1, 1, 1, 0.9f) });
    }
}
