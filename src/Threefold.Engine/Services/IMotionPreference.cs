namespace Threefold.Engine.Services;

/// <summary>The desktop's own word on animations: whether its setting asks programs for fewer of them.</summary>
public interface IMotionPreference
{
    /// <summary>True when the desktop asks for fewer animations; false when it does not, or has not (yet) been read.</summary>
    bool PrefersReducedMotion { get; }
}
