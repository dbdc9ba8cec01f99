namespace Cadenzo.Engine;

/// <summary>How many particles a <see cref="ParticleSystem"/> emits: a steady rate and timed bursts.</summary>
public sealed class ParticleEmissionModule
{
    private ParticleBurst[] burstList = Array.Empty<ParticleBurst>();

    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public int burstCount => burstList.Length;
    public ReadOnlySpan<ParticleBurst> bursts => burstList;

    public void SetBursts(params ParticleBurst[] newBursts) => burstList = (ParticleBurst[])newBursts.Clone();

}
