namespace Cadenzo.Engine;

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    /// <summary>Deactivates its object.</summary>
    Disable = 1,
    /// <summary>Destroys its object (at the end of the frame).</summary>
    Destroy = 2,
    /// <summary>Calls OnParticleSystemStopped on every component of its object.</summary>
    Callback = 3,
}
