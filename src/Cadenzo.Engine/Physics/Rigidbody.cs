namespace Cadenzo.Engine;

/// <summary>
/// Marks an object as a body: ray casts hit the volumes on it and on its children (those without a
/// nearer body of their own). Bodies are moved by their transform; nothing here simulates forces.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moved by code rather than by forces; always the case in this engine.</summary>
    public bool isKinematic = true;
}
