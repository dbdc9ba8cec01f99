namespace Cadenzo.Engine;

/// <summary>Scales particles from <see cref="startScale"/> to <see cref="endScale"/> of their start size over their life.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public float startScale = 1f;
    public float endScale;
}
