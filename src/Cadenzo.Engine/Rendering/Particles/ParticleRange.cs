namespace Cadenzo.Engine;

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> for each particle; one number converts to a constant.</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public float constant => max;

    internal float Pick(float unit) => min + (max - min) * unit;
}
