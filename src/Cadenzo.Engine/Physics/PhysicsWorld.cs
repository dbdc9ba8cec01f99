using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.InteropServices;

namespace Cadenzo.Engine;

/// <summary>
/// The 3D volume world. Volumes join when they are enabled on an active object and leave when
/// disabled, deactivated or destroyed. Once per frame, after LateUpdate, <see cref="Step"/> finds
/// every overlapping pair (sort and sweep along the axis where the volumes spread most, then an
/// exact oriented-box test), compares with the previous frame's contacts and delivers enter and
/// leave notifications.
///
/// Rules:
/// <list type="bullet">
/// <item>A pair reports when at least one of its volumes is a trigger, whether or not either has a
/// body: the game's notes move by transform and carry no body. Two solid volumes report nothing.</item>
/// <item>Two volumes on the same object never pair.</item>
/// <item>Contacts are keyed by the volumes' membership ids; a volume that leaves the world gets a
/// new id when it rejoins, so its old contacts end silently and it can enter again.</item>
/// <item>Notifications go to the enabled components of the volume's own object, the other volume
/// as argument: first to the lower-id side, then to the other. All of a frame's notifications are
/// computed before any is delivered (leaves first, then enters); one whose volumes stopped taking
/// part during delivery is dropped.</item>
/// </list>
/// Nothing is allocated per frame once the arrays have grown to the scene's size.
/// </summary>
internal static class PhysicsWorld
{
    private struct Proxy
    {
        public Collider collider;
        public int id;
        public GameObject owner;
        public OrientedBox box;
    }

    /// <summary>The hot data of the sweep, kept small and in sweep order between frames.</summary>
    private struct SweepEntry
    {
        // x, y, z and a fourth lane fixed at -inf (min) / +inf (max), so one vector compare
        // tests all three axes.
        public Vector128<float> min, max;
        public int slot;
        public bool isTrigger;
    }

    private static readonly Vector128<float> MinPad = Vector128.Create(0f, 0f, 0f, float.NegativeInfinity);
    private static readonly Vector128<float> MaxPad = Vector128.Create(0f, 0f, 0f, float.PositiveInfinity);
    private static readonly Vector128<float> XyzMask = Vector128.Create(-1, -1, -1, 0).AsSingle();

    private struct Contact
    {
        public Collider a, b;
        public int idA, idB;
        public int stamp;
    }

    private struct PendingNotice
    {
        public Collider a, b;
        public int idA, idB;
        public bool enter;
    }

    // Proxies stay in joining order; the sweep array keeps them in sweep order between frames so
    // the insertion sort sees nearly sorted input.
    private sealed class State
    {
        public Proxy[] proxies = new Proxy[256];
        public int proxyCount;
        public SweepEntry[] sweep = new SweepEntry[256];
        public int[] remap = new int[256];
        public readonly List<Collider> joining = new();
        public float[] sortKeys = new float[256];
        public int sweepAxis;
        public int nextId;
        public int stamp;
        public bool stepping;
        public int firstEnter;
        public readonly Dictionary<ulong, Contact> contacts = new();
        public readonly List<PendingNotice> notices = new();
        public readonly List<Component> receivers = new();
        public readonly List<Collider2D> colliders2D = new();
    }

    private static readonly ContextSlot<State> state = new();

    private static Proxy[] proxies { get => state.Value.proxies; set => state.Value.proxies = value; }
    private static int proxyCount { get => state.Value.proxyCount; set => state.Value.proxyCount = value; }
    private static SweepEntry[] sweep { get => state.Value.sweep; set => state.Value.sweep = value; }
    private static int[] remap { get => state.Value.remap; set => state.Value.remap = value; }
    private static List<Collider> joining => state.Value.joining;
    private static float[] sortKeys { get => state.Value.sortKeys; set => state.Value.sortKeys = value; }
    private static int sweepAxis { get => state.Value.sweepAxis; set => state.Value.sweepAxis = value; }
    private static int nextId { get => state.Value.nextId; set => state.Value.nextId = value; }
    private static int stamp { get => state.Value.stamp; set => state.Value.stamp = value; }
    private static bool stepping { get => state.Value.stepping; set => state.Value.stepping = value; }
    private static int firstEnter { get => state.Value.firstEnter; set => state.Value.firstEnter = value; }

    private static Dictionary<ulong, Contact> contacts => state.Value.contacts;
    private static List<PendingNotice> notices => state.Value.notices;
    private static List<Component> receivers => state.Value.receivers;
    private static List<Collider2D> colliders2D => state.Value.colliders2D;

    internal static int ContactCount => contacts.Count;
    internal static IReadOnlyList<Collider2D> Colliders2D => colliders2D;

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        // Volumes that outlive a reset must be able to join again; ids keep counting up so an old
        // volume's id never matches a new contact.
        for (int i = 0; i < proxyCount; i++) proxies[i].collider.proxyId = 0;
        foreach (var c in joining) c.proxyId = 0;
        foreach (var c in colliders2D) c.registeredIndex = -1;
        Array.Clear(proxies);
        Array.Clear(sweep);
        proxyCount = 0;
        foreach (var c in joining) c.joinQueued = false;
        joining.Clear();
        // A fresh world also gives back the room reserved for an earlier scene's busiest moment.
        contacts.Clear();
        contacts.TrimExcess();
        notices.Clear();
        notices.TrimExcess();
        receivers.Clear();
        colliders2D.Clear();
        sweepAxis = 0;
        stamp = 0;
        stepping = false;
        firstEnter = 0;
    }

    internal static void Register(Collider c)
    {
        if (c.proxyId != 0) return;
        if (++nextId == int.MaxValue) nextId = 1;
        c.proxyId = nextId;
        if (c.joinQueued) return;
        c.joinQueued = true;
        joining.Add(c);
    }

    /// <summary>Contacts kept room for per volume: a moving volume usually touches a lane or two and a boundary.</summary>
    private const int ContactsPerVolume = 2;

    /// <summary>Grows the world's buffers so that <paramref name="volumes"/> more volumes than it holds
    /// now can join, touch and leave without the step allocating.</summary>
    internal static void Reserve(int volumes)
    {
        if (volumes <= 0) return;
        long wanted = (long)proxyCount + joining.Count + volumes;
        int size = (int)Math.Min(Array.MaxLength / 2, wanted);
        if (proxies.Length < size)
        {
            int grown = Math.Max(size, proxies.Length * 2);
            Array.Resize(ref state.Value.proxies, grown);
            Array.Resize(ref state.Value.sweep, grown);
            Array.Resize(ref state.Value.sortKeys, grown);
            Array.Resize(ref state.Value.remap, grown);
        }
        joining.EnsureCapacity(Math.Min(size, joining.Count + volumes));
        int contactRoom = (int)Math.Min(Array.MaxLength / 4, (long)size * ContactsPerVolume);
        contacts.EnsureCapacity(contactRoom);
        // One frame's enters and leaves together.
        notices.EnsureCapacity(contactRoom);
    }

    /// <summary>Takes the volume out now; its proxy slot is dropped at the next step.</summary>
    internal static void Unregister(Collider c) => c.proxyId = 0;

    internal static void Register2D(Collider2D c)
    {
        if (c.registeredIndex >= 0) return;
        c.registeredIndex = colliders2D.Count;
        colliders2D.Add(c);
    }

    internal static void Unregister2D(Collider2D c)
    {
        int i = c.registeredIndex;
        if (i < 0) return;
        int last = colliders2D.Count - 1;
        var moved = colliders2D[last];
        colliders2D[i] = moved;
        moved.registeredIndex = i;
        colliders2D.RemoveAt(last);
        c.registeredIndex = -1;
    }

    // The life-cycle hooks below back up OnDisable, which already takes volumes out.
    internal static void OnTreeDeactivated(GameObject go)
    {
        foreach (var c in go.components) UnregisterAny(c);
    }

    internal static void OnComponentDestroyed(Component c) => UnregisterAny(c);

    internal static void OnObjectDestroyed(GameObject go)
    {
        foreach (var c in go.components) UnregisterAny(c);
    }

    private static void UnregisterAny(Component c)
    {
        if (c is Collider c3) Unregister(c3);
        else if (c is Collider2D c2) Unregister2D(c2);
    }

    /// <summary>The volumes now in the world (joined since the last step included).</summary>
    internal static LiveEnumerable LiveColliders() => default;

    internal readonly struct LiveEnumerable
    {
        public LiveEnumerator GetEnumerator() => new();
    }

    internal struct LiveEnumerator
    {
        private int index;
        public LiveEnumerator() => index = -1;
        public Collider Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (++index < proxyCount + joining.Count)
            {
                Collider c;
                if (index < proxyCount)
                {
                    ref var p = ref proxies[index];
                    if (p.collider.proxyId != p.id) continue;
                    c = p.collider;
                }
                else
                {
                    // A volume that left and rejoined before a step has a stale slot above and a
                    // fresh entry here; only the fresh one matches its id.
                    c = joining[index - proxyCount];
                    if (c.proxyId == 0) continue;
                }
                Current = c;
                return true;
            }
            return false;
        }
    }

    /// <summary>The frame's overlap pass and notifications.</summary>
    internal static void Step()
    {
        if (stepping) return;
        stepping = true;
        try
        {
            Compact();
            UpdateBoxes();
            SortAlongAxis();
            stamp++;
            FindPairs();
            CollectLeaves();
            Deliver();
        }
        finally
        {
            notices.Clear();
            stepping = false;
        }
    }

    private static void Compact()
    {
        var world = state.Value;
        int w = 0;
        for (int r = 0; r < world.proxyCount; r++)
        {
            ref var p = ref world.proxies[r];
            if (p.collider.proxyId != p.id) { world.remap[r] = -1; continue; }
            world.remap[r] = w;
            if (w != r) world.proxies[w] = p;
            w++;
        }
        for (int i = w; i < world.proxyCount; i++) world.proxies[i] = default;

        int sw = 0;
        for (int i = 0; i < world.proxyCount; i++)
        {
            int slot = world.remap[world.sweep[i].slot];
            if (slot < 0) continue;
            world.sweep[sw] = world.sweep[i];
            world.sweep[sw].slot = slot;
            sw++;
        }
        world.proxyCount = w;

        foreach (var c in world.joining)
        {
            c.joinQueued = false;
            if (c.proxyId == 0) continue;
            if (world.proxyCount == world.proxies.Length)
            {
                int size = world.proxies.Length * 2;
                Array.Resize(ref world.proxies, size);
                Array.Resize(ref world.sweep, size);
                Array.Resize(ref world.sortKeys, size);
                Array.Resize(ref world.remap, size);
            }
            world.proxies[world.proxyCount] = new Proxy { collider = c, id = c.proxyId, owner = c.gameObject };
            world.sweep[world.proxyCount] = new SweepEntry { slot = world.proxyCount };
            world.proxyCount++;
        }
        world.joining.Clear();
    }

    private static void UpdateBoxes()
    {
        var world = state.Value;
        for (int i = 0; i < world.proxyCount; i++)
        {
            ref var p = ref world.proxies[i];
            p.box = p.collider.ComputeWorldBox();
        }
        Vector3 sum = Vector3.Zero, sumSq = Vector3.Zero;
        for (int i = 0; i < world.proxyCount; i++)
        {
            ref var e = ref world.sweep[i];
            ref var p = ref world.proxies[e.slot];
            var ext = p.box.BoundsExtents;
            e.min = (p.box.center - ext).AsVector128() & XyzMask | MinPad;
            e.max = (p.box.center + ext).AsVector128() & XyzMask | MaxPad;
            e.isTrigger = p.collider.isTrigger;
            sum += p.box.center;
            sumSq += p.box.center * p.box.center;
        }
        if (world.proxyCount < 2) return;
        // Sweep along the axis of largest spread: lanes of notes share x, so y usually wins.
        var variance = sumSq - sum * sum / world.proxyCount;
        int axis = 0;
        if (variance.Y > variance.X) axis = 1;
        if (variance.Z > (axis == 0 ? variance.X : variance.Y)) axis = 2;
        // Switch only for a clear gain: each switch costs a full re-sort, and an even spread
        // would otherwise flip the axis back and forth.
        if (AxisOf(variance, axis) > AxisOf(variance, world.sweepAxis) * 1.5f) world.sweepAxis = axis;
    }

    private static float AxisOf(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void SortAlongAxis()
    {
        var world = state.Value;
        int n = world.proxyCount;
        int axis = world.sweepAxis;
        for (int i = 0; i < n; i++) world.sortKeys[i] = world.sweep[i].min.GetElement(axis);

        // Insertion sort: near linear when the volumes moved a little since the last frame. When
        // the order changed a lot (first frame, axis switch) fall back to an in-place sort.
        long budget = 16L * n + 64;
        for (int i = 1; i < n; i++)
        {
            float key = world.sortKeys[i];
            if (world.sortKeys[i - 1] <= key) continue;
            var item = world.sweep[i];
            int j = i - 1;
            while (j >= 0 && world.sortKeys[j] > key)
            {
                world.sortKeys[j + 1] = world.sortKeys[j];
                world.sweep[j + 1] = world.sweep[j];
                j--;
                if (--budget < 0) break;
            }
            world.sortKeys[j + 1] = key;
            world.sweep[j + 1] = item;
            if (budget < 0)
            {
                Array.Sort(world.sortKeys, world.sweep, 0, n);
                return;
            }
        }
    }

    private static void FindPairs()
    {
        var world = state.Value;
        int axis = world.sweepAxis;
        var entries = new ReadOnlySpan<SweepEntry>(world.sweep, 0, world.proxyCount);
        var keys = new ReadOnlySpan<float>(world.sortKeys, 0, world.proxyCount);
        var slots = world.proxies;
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var a = ref entries[i];
            float aMax = a.max.GetElement(axis);
            var aMaxV = a.max;
            var aMinV = a.min;
            for (int j = i + 1; j < entries.Length; j++)
            {
                if (keys[j] >= aMax) break;
                ref readonly var b = ref entries[j];
                if (!Vector128.GreaterThanAll(aMaxV, b.min) || !Vector128.GreaterThanAll(b.max, aMinV)) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                ref var pa = ref slots[a.slot];
                ref var pb = ref slots[b.slot];
                if (pa.owner == pb.owner) continue;
                if (!(pa.box.axisAligned && pb.box.axisAligned) && !OrientedBox.Overlap(pa.box, pb.box)) continue;
                RecordOverlap(world, ref pa, ref pb);
            }
        }
    }

    private static void RecordOverlap(State world, ref Proxy p, ref Proxy q)
    {
        ref var lo = ref p.id < q.id ? ref p : ref q;
        ref var hi = ref p.id < q.id ? ref q : ref p;
        ulong key = ((ulong)(uint)lo.id << 32) | (uint)hi.id;
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(world.contacts, key, out bool existed);
        contact.stamp = world.stamp;
        if (existed) return;
        contact.a = lo.collider;
        contact.b = hi.collider;
        contact.idA = lo.id;
        contact.idB = hi.id;
        world.notices.Add(new PendingNotice { a = lo.collider, b = hi.collider, idA = lo.id, idB = hi.id, enter = true });
    }

    private static void CollectLeaves()
    {
        // Enters were found first; leaves are delivered before them, so note where enters end.
        var world = state.Value;
        var contacts = world.contacts;
        var notices = world.notices;
        int stamp = world.stamp;
        world.firstEnter = 0;
        int enters = notices.Count;
        foreach (var (key, contact) in contacts)
        {
            if (contact.stamp == stamp) continue;
            contacts.Remove(key);
            // A side that left the world since the contact began ends it silently.
            if (contact.a.proxyId != contact.idA || contact.b.proxyId != contact.idB) continue;
            notices.Add(new PendingNotice { a = contact.a, b = contact.b, idA = contact.idA, idB = contact.idB, enter = false });
        }
        world.firstEnter = enters;
    }

    private static void Deliver()
    {
        // Leaves (after the enters in the list) go out first.
        var world = state.Value;
        var notices = world.notices;
        int firstEnter = world.firstEnter;
        for (int i = firstEnter; i < notices.Count; i++) DeliverOne(notices[i]);
        for (int i = 0; i < firstEnter; i++) DeliverOne(notices[i]);
    }

    private static bool StillIn(in PendingNotice n) => n.a.proxyId == n.idA && n.b.proxyId == n.idB;

    private static void DeliverOne(in PendingNotice n)
    {
        if (!StillIn(n)) return;
        SendTo(n, n.a, n.b);
        if (!StillIn(n)) return;
        SendTo(n, n.b, n.a);
    }

    private static void SendTo(in PendingNotice n, Collider self, Collider other)
    {
        var receivers = state.Value.receivers;
        receivers.Clear();
        receivers.AddRange(self.gameObject.components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!StillIn(n)) break;
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (n.enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"{(n.enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
            }
        }
        receivers.Clear();
    }
}
