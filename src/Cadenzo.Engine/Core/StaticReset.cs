using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cadenzo.Engine;

/// <summary>
/// The resets of every class-level value, each registered where its value is declared, so adding a
/// static and its reset is one edit in one place. A type registers from a static field initializer
/// right beside the statics it resets:
/// <code>private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);</code>
/// A type's initializers run only when the type is first touched. So that this never happens inside
/// a frame (a registration allocates), the first <see cref="RunAll"/> (at program start) runs the
/// initializers of every type in the loaded assemblies that has such a field; a type of an assembly
/// loaded later registers when first touched, which suffices, as an untouched type has nothing to reset.
/// <para>Order: <see cref="RunAll"/> runs the engine's resets first, then those of every other
/// assembly (the game, the desktop program); within one assembly in the order the types registered,
/// which is no contract. A reset must therefore put back only its own type's values. A reset that hooks into another type's statics (installs a default into it, subscribes to
/// it) registers with <see cref="ResetStage.Wiring"/>, which runs after every plain reset of its
/// assembly.</para>
/// </summary>
public static class StaticReset
{
    private readonly record struct Entry(Action reset, ResetStage stage, bool engine, Type owner);

    private static readonly object gate = new();
    private static readonly List<Entry> entries = new();
    private static readonly Assembly engineAssembly = typeof(StaticReset).Assembly;

    private static readonly object initGate = new();
    private static bool registrantsInitialized;

    /// <summary>Registers <paramref name="reset"/> to run at every <see cref="RunAll"/>. The returned
    /// token goes into a static field beside the values it resets, which marks the type as one that registers.</summary>
    public static ResetRegistration Register(Action reset, ResetStage stage = ResetStage.Values)
    {
        ArgumentNullException.ThrowIfNull(reset);
        var owner = OwnerOf(reset.Method);
        lock (gate) entries.Add(new Entry(reset, stage, owner.Assembly == engineAssembly, owner));
        return default;
    }

    /// <summary>Runs every registered reset: the engine's values, the engine's wiring, then the other
    /// assemblies' values and wiring.</summary>
    public static void RunAll()
    {
        lock (initGate)
        {
            if (!registrantsInitialized)
            {
                InitializeRegistrants();
                registrantsInitialized = true;
            }
        }
        Entry[] snapshot;
        lock (gate) snapshot = entries.ToArray();
        foreach (bool engine in new[] { true, false })
            foreach (var stage in new[] { ResetStage.Values, ResetStage.Wiring })
                foreach (var e in snapshot)
                    if (e.engine == engine && e.stage == stage) e.reset();
    }

    /// <summary>The types that have registered a reset (for the check that no static is forgotten).</summary>
    public static IReadOnlyCollection<Type> Owners
    {
        get { lock (gate) return entries.Select(e => e.owner).ToHashSet(); }
    }

    // Runs the static initializers of every type with a registration field or a context slot in the
    // engine and the loaded assemblies built on it, so their registrations and slots are in before the first frame.
    private static void InitializeRegistrants()
    {
        string? engineName = engineAssembly.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != engineAssembly && !assembly.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                var fields = type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                if (fields.Any(f => f.FieldType == typeof(ResetRegistration)
                        || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(ContextSlot<>)))
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
        }
    }

    // A lambda's method lives on a compiler-made nested class; its owner is the type that wrote it.
    private static Type OwnerOf(MethodInfo method)
    {
        var type = method.DeclaringType ?? throw new ArgumentException("A reset must be a method of a type.");
        while (type.DeclaringType != null && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            type = type.DeclaringType;
        return type;
    }
}

/// <summary>The value of the static field a type keeps its registration in; it holds nothing, the
/// field marks the type as one that registers.</summary>
public readonly struct ResetRegistration;

/// <summary>When a registered reset runs within its assembly's resets.</summary>
public enum ResetStage
{
    /// <summary>Puts the type's own values back.</summary>
    Values,
    /// <summary>Installs into other types' statics; runs after every <see cref="Values"/> reset.</summary>
    Wiring,
}
