using System.Numerics;

namespace Threefold.Engine.Rendering;

/// <summary>A small screen shake, the desktop's stand-in for a phone's vibration.</summary>
public sealed class CameraShake
{
    private float _remaining;
    private float _strength;
    private float _phase;

    public Vector2 Offset { get; private set; }

    /// <summary>While this answers true the view keeps still: no kick takes, and a shake under way stops.</summary>
    public Func<bool>? Still;
    /// <summary>Shaking now, or still to come back to rest in the next frame.</summary>
    public bool IsShaking => _remaining > 0 || Offset != Vector2.Zero;

    public void Kick(float seconds, float pixels)
    {
        if (Still?.Invoke() == true) return;
        _remaining = Math.Max(_remaining, seconds);
        _strength = Math.Max(_strength, pixels);
    }

    internal void Advance(float realDelta)
    {
        if (_remaining <= 0 || Still?.Invoke() == true)
        {
            _remaining = 0;
            Offset = Vector2.Zero;
            _strength = 0;
            return;
        }
        _remaining -= realDelta;
        _phase += realDelta * 90f;
        Offset = new Vector2(MathF.Sin(_phase), MathF.Cos(_phase * 1.3f)) * _strength;
    }
}
