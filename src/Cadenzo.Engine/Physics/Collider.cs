namespace Cadenzo.Engine;

/// <summary>
/// A 3D volume on an object. While it is enabled on an active object it takes part in the frame's
/// overlap pass and can be hit by rays (when it has an attached body). Trigger volumes report
/// enter and leave to the components of both objects; disabling, deactivating or destroying a
/// volume ends its contacts without a leave notification.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report overlaps; a pair reports when at least one of the two is a trigger.</summary>
    public bool isTrigger = true;

    /// <summary>Id of this volume's current membership in the physics world; 0 when not in it.
    /// A fresh id each time it joins, so contacts of an earlier membership never carry over.</summary>
    internal int proxyId;
    internal bool joinQueued;

    /// <summary>The nearest body on this object or its parents, or null.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var body = t.gameObject.GetComponent<Rigidbody>();
                if (body != null) return body;
            }
            return null;
        }
    }

    /// <summary>The world-space axis-aligned box around the volume, as it stands now.</summary>
    public Bounds bounds => ComputeWorldBox().Bounds;

    internal abstract OrientedBox ComputeWorldBox();

    protected internal sealed override void OnEnable() => PhysicsWorld.Register(this);
    protected internal sealed override void OnDisable() => PhysicsWorld.Unregister(this);
}
