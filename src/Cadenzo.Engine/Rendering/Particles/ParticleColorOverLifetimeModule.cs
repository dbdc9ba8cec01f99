namespace Cadenzo.Engine;

/// <summary>Tints particles from <see cref="startColor"/> to <see cref="endColor"/> over their life (multiplied with their start colour).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Color startColor = Color.white;
    /// <summary>Fades out by default.</summary>
    public Color endColor = Color.white.WithAlpha(0f);
}
