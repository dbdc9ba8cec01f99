using System.Runtime.CompilerServices;

namespace Cadenzo.Engine;

/// <summary>
/// One engine instance: the state of the clock, the frame loop, the scenes, input, the screen, the
/// event system, audio, physics, routines, stored settings, remote config and the run seed, and the
/// game's own class-level state. Each type keeps its part in a <see cref="ContextSlot{T}"/> and reads
/// it from <see cref="Current"/>, so the classes' static members stay the way to reach it.
/// <para>The program runs in <see cref="Process"/>. Code that needs an engine of its own (a test)
/// enters a new instance with <see cref="Enter"/>: from there on its flow of control (the thread and
/// the threads, tasks and timers it starts) sees that instance, and code running beside it elsewhere
/// sees its own, so such runs go side by side without touching each other's state.</para>
/// <para>Entering is allowed only in a process started with the runtime option
/// <c>Cadenzo.Engine.Instances</c> on (the test projects set it). Without it, as in the program,
/// every state read is one load of the program's state: the compiled code drops the check.</para>
/// </summary>
public sealed class EngineContext
{
    /// <summary>The runtime option that allows entering instances.</summary>
    public const string InstancesSwitch = "Cadenzo.Engine.Instances";

    private static readonly EngineContext process = new();
    private static readonly AsyncLocal<EngineContext?> ambient = new();
    // Turns true once, when some code first enters an instance; a thread that reads it late still
    // reads the program's instance, which is what it ran in before.
    private static bool anyEntered;
    private static readonly List<Func<object>> makers = new();
    // Read once, at start; the optimized code of the state reads treats it as a constant.
    private static readonly bool instancesAllowed = AppContext.TryGetSwitch(InstancesSwitch, out bool on) && on;

    private readonly object gate = new();
    private object?[] states = new object?[64];

    /// <summary>The instance of the program (and of code that entered none).</summary>
    public static EngineContext Process => process;

    /// <summary>The instance the calling flow of control runs in. Until some code enters an instance
    /// this is one read of a field, so the frame's many reads cost next to nothing.</summary>
    public static EngineContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => anyEntered ? ambient.Value ?? process : process;
    }

    /// <summary>Makes <paramref name="context"/> the current instance of the calling flow of control
    /// (and what it starts) until the returned scope is disposed, which puts the outer one back.</summary>
    public static EngineScope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!instancesAllowed)
            throw new InvalidOperationException(
                $"This process runs one engine instance only; to enter others, start it with the runtime option {InstancesSwitch} set to true " +
                $"(<RuntimeHostConfigurationOption Include=\"{InstancesSwitch}\" Value=\"true\" /> in its project).");
        anyEntered = true;
        var outer = ambient.Value;
        ambient.Value = context;
        return new EngineScope(outer);
    }

    internal static void Leave(EngineContext? outer) => ambient.Value = outer;

    internal static bool AnyEntered
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => anyEntered;
    }

    /// <summary>Whether this process may enter instances other than <see cref="Process"/>.</summary>
    public static bool InstancesAllowed
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => instancesAllowed;
    }

    // A new slot, whose state in the program's instance is made already: other instances make theirs with make.
    internal static int NewSlot(Func<object> make, object processState)
    {
        int index;
        lock (makers)
        {
            makers.Add(make);
            index = makers.Count - 1;
        }
        process.Put(index, processState);
        return index;
    }

    private void Put(int index, object state)
    {
        lock (gate)
        {
            var s = states;
            if (index >= s.Length)
            {
                var grown = new object?[Math.Max(index + 1, s.Length * 2)];
                Array.Copy(s, grown, s.Length);
                s = grown;
            }
            Volatile.Write(ref s[index], state);
            Volatile.Write(ref states, s);
        }
    }

    /// <summary>Makes the state of every slot declared so far that this instance has not made yet,
    /// so that no frame later allocates one on its first read (the engine's reset calls it).</summary>
    public void MakeAllStates()
    {
        Func<object>[] all;
        lock (makers) all = makers.ToArray();
        lock (gate)
        {
            var s = states;
            if (s.Length < all.Length)
            {
                var grown = new object?[all.Length];
                Array.Copy(s, grown, s.Length);
                s = grown;
            }
            for (int i = 0; i < all.Length; i++) s[i] ??= all[i]();
            Volatile.Write(ref states, s);
        }
    }

    /// <summary>The state objects this instance holds so far (for checks over all of them).</summary>
    public IReadOnlyList<object> States
    {
        get
        {
            var s = Volatile.Read(ref states);
            var list = new List<object>();
            foreach (var o in s) if (o != null) list.Add(o);
            return list;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T Get<T>(int index) where T : class, new()
    {
        var s = states;
        if ((uint)index < (uint)s.Length && s[index] is { } found) return Unsafe.As<T>(found);
        return Create<T>(index);
    }

    // The first read of a slot in this instance makes its state; a lock, as a worker may read it first.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Create<T>(int index) where T : class, new()
    {
        lock (gate)
        {
            var s = states;
            if (index < s.Length && s[index] is { } found) return Unsafe.As<T>(found);
            if (index >= s.Length)
            {
                var grown = new object?[Math.Max(index + 1, s.Length * 2)];
                Array.Copy(s, grown, s.Length);
                s = grown;
            }
            var made = new T();
            Volatile.Write(ref s[index], made);
            Volatile.Write(ref states, s);
            return made;
        }
    }
}

/// <summary>While undisposed, an entered <see cref="EngineContext"/> is the current one.</summary>
public readonly struct EngineScope : IDisposable
{
    private readonly EngineContext? outer;
    internal EngineScope(EngineContext? outer) => this.outer = outer;
    public void Dispose() => EngineContext.Leave(outer);
}
