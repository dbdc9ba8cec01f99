using System.Collections;

namespace Cadenzo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls its hooks at fixed points,
/// always on the main thread:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an active object. Objects built
/// together (a scene, a template) are all attached before any of them wakes, so neighbours can be
/// looked up here.</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the component or its object becomes active.</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is active and enabled.</item>
/// <item><see cref="Update"/> every frame, in scene order (depth first, parents before children,
/// siblings in order, components in the order they were added).</item>
/// <item>Timed routines resume after every Update of the frame.</item>
/// <item><see cref="LateUpdate"/> after all Update calls and routines of the frame.</item>
/// <item>Trigger volume enter / leave after LateUpdate, once the frame's movement is known.</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being active, and before destruction.</item>
/// <item><see cref="OnDestroy"/> when the object or component is destroyed, at the end of the frame that asked.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyPending;
    internal List<Coroutine>? routines;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string otherTag) => gameObject.tag == otherTag;

    /// <summary>Whether the component takes part in the frame. Disabling calls OnDisable.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            Hierarchy.Changed();
            if (IsDestroyed || !awoken || !gameObject.activeInHierarchy) return;
            if (value) Lifecycle.CallEnable(this); else Lifecycle.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => isEnabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when another trigger volume starts overlapping a volume of this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Called when another volume stops overlapping a volume of this object.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Called when a pointer goes down on this object's UI element.</summary>
    protected internal virtual void OnPointerDown(PointerEventData eventData) { }
    /// <summary>Called when a particle system on this object has stopped and its particles are gone.</summary>
    protected internal virtual void OnParticleSystemStopped() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it ends when the component does.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => Routines.Stop(routine);

    public static void Destroy(GameObject? obj) => Lifecycle.RequestDestroy(obj);
    public static void Destroy(Component? component) => Lifecycle.RequestDestroy(component);
    public static void DestroyImmediate(GameObject? obj) => Lifecycle.DestroyNow(obj);
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    /// <summary>Builds a fresh object tree from a template, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
