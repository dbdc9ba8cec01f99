/*
 * Local position, rotation and scale are the stored truth, and world setters convert through the
 * parent and end up writing those local values. Each local setter marks this node and its whole
 * subtree dirty, and the next matrix read rebuilds only the dirty part of the chain upwards. World
 * rotation and scale are not cached but multiplied up the parents on every read. SetParent is
 * where tree links, scene root lists, cached matrices and active state change together, so its
 * order of steps matters.
 */
using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/children tree.
/// World values are derived through the parents and cached until something above changes.
/// </summary>
public sealed class Transform
{
    // Engine code walks the list itself: a foreach over the interface would allocate an enumerator.
    internal readonly List<Transform> childList = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    /// <summary>
    /// Valid only while worldDirty is false; read it through localToWorldMatrix.
    /// </summary>
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> children => childList;
    public int childCount => childList.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many later
    /// (a track's notes while a song plays) allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => childList.EnsureCapacity(count);
    public Transform GetChild(int index) => childList[index];
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = value; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    /// <summary>Rotation in degrees about x, y and z, applied z first, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRot);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // System.Numerics multiplies row vectors from the left, so the leftmost factor
                // applies first: scale, rotation, translation, then the parent. A child at x = 1
                // under an unrotated parent at x = 10 with scale 2 lands at 1 * 2 + 10 = 12.
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                worldMatrix = parent == null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, gives identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        // A local position is a point in the parent's space, so only the parent's matrix is needed
        // and this node's own rotation and scale play no part.
        get => parent == null ? localPos : Vector3.Transform(localPos, parent.localToWorldMatrix);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? localRot : Quaternion.Concatenate(localRot, parent.rotation);
        // Concatenate applies its first argument first, so appending the parent's inverse cancels
        // the parent rotation that the getter appends.
        set => localRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale in world space, ignoring skew from rotated parents.</summary>
    public Vector3 lossyScale => parent == null ? localScl : localScl * parent.lossyScale;

    /// <summary>The direction of the local y axis in world space.</summary>
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
    public Vector3 forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation alone, so position and scale leave the direction's length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public void Translate(Vector3 delta) => localPosition += delta;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Moves this transform under a new parent (null = scene root). With
    /// <paramref name="worldPositionStays"/> the world position and rotation are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before anything is modified, so a throw leaves the tree intact.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child '{newParent!.name}'.");

        // Activity and world values depend on the current ancestors, so they must be read before
        // the parent changes.
        bool wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        if (parent != null) parent.childList.Remove(this);
        else gameObject.scene.RemoveRoot(gameObject);

        parent = newParent;
        if (newParent != null)
        {
            newParent.childList.Add(this);
            // The subtree takes over its new parent's scene. With a null parent it stays in its
            // present scene and becomes a root there.
            if (newParent.gameObject.scene != gameObject.scene) GameObject.SetSceneRecursive(gameObject, newParent.gameObject.scene);
        }
        else gameObject.scene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they must follow the relinking
            // above.
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives local scale 0.5; a zero parent axis
            // keeps the 2 as it is.
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Needed when the local values are kept: no setter ran, yet the new parent changes every
        // world matrix in the subtree.
        MarkDirty();
        Hierarchy.Changed();

        // The object's activity can flip merely by moving between active and inactive ancestors;
        // the refresh runs only when it did.
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive && !isActive) { gameObject.SetActiveInternalRefresh(false); }
        else if (!wasActive && isActive) { gameObject.SetActiveInternalRefresh(true); }
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => parent == null ? gameObject.scene.roots.IndexOf(gameObject) : parent.childList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent?.childList;
        if (list == null) { gameObject.scene.MoveRoot(gameObject, index); Hierarchy.Changed(); return; }
        list.Remove(this);
        // The index counts positions after the removal, so it is the final place: moving A to 2 in
        // A, B, C gives B, C, A. Clamping turns a negative index into first and a too large one
        // into last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Hierarchy.Changed();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order wins and there is no backtracking: with two
            // children named A, "A/B" fails if only the second has a B.
            foreach (var c in t.childList) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void RemoveChild(Transform child)
    {
        // Both ends of the link are cut together; the child is not entered among the scene's roots
        // here.
        childList.Remove(child);
        child.parent = null;
    }

    private void MarkDirty()
    {
        // Only a leaf stops early. A dirty node with children still passes the mark down, so no
        // descendant keeps a matrix built from old values.
        if (worldDirty && childList.Count == 0) return;
        worldDirty = true;
        foreach (var c in childList) c.MarkDirty();
    }
}
