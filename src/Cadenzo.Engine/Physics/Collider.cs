namespace Cadenzo.Engine;

/// <summary>A 3D volume on an object.</summary>
public abstract class Collider : Component
{
    public bool isTrigger = true;
}
