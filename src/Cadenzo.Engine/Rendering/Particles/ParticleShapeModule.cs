namespace Cadenzo.Engine;

/// <summary>Where particles start and which way they fly (see <see cref="ParticleSystemShapeType"/>).</summary>
public sealed class ParticleShapeModule
{
    /// <summary>When off, particles start at the system's position and fly in any direction of the x/y plane.</summary>
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Circle;
    /// <summary>World units (before the object's scale).</summary>
    public float radius = 0.5f;
    /// <summary>Cone spread in degrees either side of its axis.</summary>
    public float angle = 25f;
}
