namespace Cadenzo.Engine;

/// <summary>The main settings of a <see cref="ParticleSystem"/>.</summary>
public sealed class ParticleMainModule
{
    private int maxCount = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    /// <summary>Start a new cycle after each one; otherwise emission ends after <see cref="duration"/>.</summary>
    public bool loop = true;
    /// <summary>Start playing when the object becomes active (on its first frame).</summary>
    public bool playOnAwake = true;
    /// <summary>Seconds a particle lives.</summary>
    public ParticleRange startLifetime = 5f;
    /// <summary>World units per second at emission.</summary>
    public ParticleRange startSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public ParticleRange startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Multiple of 9.81 units/s² pulling particles down the simulation space's y axis.</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>Advance with real time instead of scaled time (effects that run on during a pause).</summary>
    public bool useUnscaledTime;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles
    {
        get => maxCount;
        set => maxCount = Math.Max(0, value);
    }
}
