/*
 * Finds the changeable fields of the engine and game assemblies by reflection, both class-level
 * ones and those in the state objects of the current engine instance, and checks them against the
 * registered resets. One test demands that each field's type has a reset or that the field is
 * listed with a reason. Another plants a different value in each simple field, one at a time, runs
 * GameHost.Reset and compares with the value after a clean reset. A new field is therefore picked
 * up without touching these tests.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests;

/// <summary>
/// Every value of the engine and the game that can change, whether held by the engine instance (a
/// type's state in a context slot) or still class-level, is put back by a reset its type registers
/// beside it, or is listed here as kept across resets with the reason.
/// </summary>
public class StaticResetTests : EngineTest
{
    // "Type.field" (auto-properties by their property name) → why a reset leaves it alone.
    private static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["DataFolder.overridePath"] = "chosen by the program's --data-dir or a test before the reset, which rereads settings from it",
        ["DataFolder.defaultPath"] = "cache of a path that follows from the environment",
        ["DataFolder.fromData"] = "cache of a path that follows from the environment",
        ["DataFolder.fromXdg"] = "cache of a path that follows from the environment",
        ["Log.file"] = "the open log file of the data folder; closed when the folder moves",
        ["Log.fileFailed"] = "the log file could not be opened; retried only with a new folder",
        ["Log.ToConsole"] = "set by the program (and tests) once for the whole run",
        ["Log.ToFile"] = "set by the program (and tests) once for the whole run",
        ["StoredSettings.folderLock"] = "the lock held on the data folder for the whole run",
        ["StoredSettings.lockedFolder"] = "the folder the held lock is for",
        ["StoredSettings.filePath"] = "cache of the settings path, keyed by its folder",
        ["StoredSettings.filePathFolder"] = "the folder the cached settings path is for",
        ["StoredSettings.sharesDataFolder"] = "whether another program holds the folder; follows the held lock",
        ["RemoteConfig.addressOverride"] = "chosen by the program or a test for the whole run",
        ["RunSeed.clockSeeds"] = "read only under a fixed seed, and fixing a seed sets it",
        ["PhysicsWorld.nextId"] = "volume ids keep counting up, so an old volume's id never matches a new contact",
        ["SceneManager.sceneLoaded"] = "each subscriber removes its own handler when its lifetime ends (the desktop session; the build list subscribes at most once)",
        ["EngineContext.anyEntered"] = "set once some code enters an engine instance of its own; from then on each flow of control looks up its own",
        ["StaticReset.registrantsInitialized"] = "the registry's own one-time start: the registrations it made stay",
        ["Hierarchy.version"] = "a change counter: it only grows, so caches keyed by it never see an old number again",
        ["CanvasGroup.switchChanges"] = "a change counter: it only grows, so a button's tint keyed by it never sees an old number again",
        ["UIWalker.objectsVisited"] = "a running count that tests read as differences",
        ["TextMetrics.measurer"] = "set by the program's renderer for its lifetime (it puts the approximation back when it goes); headless runs keep the approximation",
        ["LevelReplay.chartChanged"] = "each subscriber removes its own handler when its lifetime ends (the desktop session)",
        ["LevelReplay.watchEnded"] = "each subscriber removes its own handler when its lifetime ends (the desktop session)",
        ["SharedRandom.x"] = "seeded by GameHost.Reset after the registered resets",
        ["SharedRandom.y"] = "seeded by GameHost.Reset after the registered resets",
        ["SharedRandom.z"] = "seeded by GameHost.Reset after the registered resets",
        ["SharedRandom.w"] = "seeded by GameHost.Reset after the registered resets",
    };

    // Reset, but a value planted in them alone breaks what the reset itself walks (a count of buffer entries).
    private static readonly HashSet<string> NotPlantable = new()
    {
        "PhysicsWorld.proxyCount",
    };

    /// <summary>
    /// The two assemblies searched, each found through a type known to live in it. A type elsewhere
    /// is not looked at.
    /// </summary>
    private static readonly Assembly[] Assemblies = { typeof(EngineHost).Assembly, typeof(GameHost).Assembly };

    // A value that can change: its owning type, its field, its name, and where it lives (null: a class-level field).
    private sealed record Changeable(Type type, FieldInfo field, string name, object? holder)
    {
        /// <summary>
        /// For a class-level field holder is null, which reflection accepts for statics, so both
        /// kinds are read and written the same way.
        /// </summary>
        public object? Get() => field.GetValue(holder);
        public void Set(object? value) => field.SetValue(holder, value);
    }

    /// <summary>
    /// Leaves out constants and readonly fields, which cannot be assigned again, per-thread fields,
    /// compiler-generated types, and open generic types, whose statics have no single value to
    /// read. The query is lazy: each enumeration looks at the engine instance's states afresh.
    /// </summary>
    private static IEnumerable<Changeable> MutableStatics() =>
        (from assembly in Assemblies
         from type in assembly.GetTypes()
         where !type.IsDefined(typeof(CompilerGeneratedAttribute), false) && !type.ContainsGenericParameters
         from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
         where !field.IsInitOnly && !field.IsLiteral && !field.IsDefined(typeof(ThreadStaticAttribute), false)
         select new Changeable(type, field, type.Name + "." + ReadableName(field.Name), null))
        .Concat(InstanceState());

    // The fields of the states the current engine instance holds, named after the type that owns the state.
    private static IEnumerable<Changeable> InstanceState() =>
        from state in EngineContext.Current.States
        let owner = state.GetType().DeclaringType ?? state.GetType()
        where Assemblies.Contains(owner.Assembly)
        from field in state.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsInitOnly
        select new Changeable(owner, field, owner.Name + "." + ReadableName(field.Name), state);

    /// <summary>
    /// Guards the list of types whose state belongs to the engine instance; one that went back to
    /// class-level fields alone would be missing from the states.
    /// </summary>
    [Fact]
    public void The_state_of_every_type_lives_in_the_engine_instance()
    {
        // A state class nested in its owner counts under the owner's name, and one standing alone
        // under its own.
        var states = EngineContext.Current.States.Select(s => (s.GetType().DeclaringType ?? s.GetType()).Name).ToHashSet();
        foreach (var owner in new[] { "Time", "FrameLoop", "SceneManager", "InputRig", "Screen", "EventSystem", "AudioEngine", "PhysicsWorld", "Routines", "Lifecycle", "StoredSettings", "RemoteConfig", "RunSeed", "GameBuild", "MenuPlace", "SettingsScene", "SongLibraryIndex", "SequenceGenerator" })
            Assert.Contains(owner, states);
    }

    // An auto-property's field is "<name>k__BackingField".
    private static string ReadableName(string field) =>
        field.StartsWith('<') && field.Contains(">k__BackingField") ? field[1..field.IndexOf('>')] : field;

    [Fact]
    public void Every_mutable_static_is_reset_by_its_type_or_kept_with_a_reason()
    {
        // Resets are registered beside the fields, so a type that nothing has used yet may not
        // have registered. Running its class constructor first makes the result independent of
        // which tests ran before. ToList finishes the search before any constructor runs, since
        // constructors might add states.
        foreach (var type in MutableStatics().Select(s => s.type).Distinct().ToList())
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        // Searched again, so that states added by the constructors just run are included.
        var statics = MutableStatics().ToList();
        var owners = StaticReset.Owners;

        // The check is by type: one registered reset covers all fields of its owner here. Whether
        // a field is really put back is left to the planting test.
        var forgotten = statics
            .Where(s => !owners.Contains(s.type) && !KeptOnPurpose.ContainsKey(s.name))
            .Select(s => s.name).OrderBy(n => n).ToList();
        Assert.True(forgotten.Count == 0,
            "Statics without a registered reset (register one beside them with StaticReset.Register, " +
            "or list them as kept with a reason): " + string.Join(", ", forgotten));

        // The opposite check: an entry whose field was renamed or removed fails, so the list
        // cannot keep excuses for fields that are gone.
        var stale = KeptOnPurpose.Keys.Except(statics.Select(s => s.name)).ToList();
        Assert.True(stale.Count == 0, "Kept statics that no longer exist: " + string.Join(", ", stale));
    }

    [Fact]
    public void A_value_planted_in_any_registered_static_is_gone_after_the_reset()
    {
        // The baseline is taken right after a reset with seed 1, and the loop uses the same seed,
        // so values that follow from the seed compare equal.
        GameHost.Reset(seed: 1);
        // Marker is called with null here only to ask whether it can handle the field's type.
        // Fields holding objects or collections drop out at this point.
        var plain = MutableStatics()
            .Where(s => !KeptOnPurpose.ContainsKey(s.name) && !NotPlantable.Contains(s.name) && Marker(s.field.FieldType, null) != null)
            .ToList();
        // Keyed by "Type.field", so two fields with the same short name would make ToDictionary
        // throw.
        var fresh = plain.ToDictionary(s => s.name, s => s.Get());

        var kept = new List<string>();
        foreach (var value in plain)
        {
            string name = value.name;
            // One value is planted at a time, so a failure names the field at fault.
            value.Set(Marker(value.field.FieldType, fresh[name]));
            try
            {
                GameHost.Reset(seed: 1);
                // Reads through the state object captured before the reset, so a reset has to
                // restore that object's fields rather than put a new object in its place.
                if (!Equals(value.Get(), fresh[name])) kept.Add(name);
            }
            catch (Exception e) { kept.Add($"{name} (reset threw {e.GetType().Name})"); }
            finally { value.Set(fresh[name]); }
        }
        Assert.True(kept.Count == 0, "Values the reset does not put back: " + string.Join(", ", kept));
    }

    // A value other than current for the simple kinds of value; null for a kind this check leaves out.
    private static object? Marker(Type type, object? current)
    {
        var inner = Nullable.GetUnderlyingType(type);
        // A nullable field holding null gets a value, so an int? of null becomes 7, and one
        // holding a value is planted with null.
        if (inner != null) return current == null ? Marker(inner, null) ?? null : null;
        if (type == typeof(bool)) return !(bool)(current ?? false);
        if (type == typeof(string)) return "planted by the reset test";
        if (type.IsEnum)
        {
            // Takes the first defined value that differs from the current one. An enum with no
            // other value gives null.
            var values = Enum.GetValues(type).Cast<object>();
            return values.FirstOrDefault(v => !Equals(v, current));
        }
        if (type == typeof(int)) return (int)(current ?? 0) + 7;
        if (type == typeof(uint)) return (uint)(current ?? 0u) + 7u;
        if (type == typeof(long)) return (long)(current ?? 0L) + 7L;
        // NaN plus 7 is still NaN, and Equals treats two NaNs as equal, so a plain 7 is planted
        // instead.
        if (type == typeof(float)) return float.IsNaN((float)(current ?? 0f)) ? 7f : (float)(current ?? 0f) + 7f;
        // Infinities also stay the same when 7 is added, so any value that is not finite is
        // replaced by 7.
        if (type == typeof(double)) return double.IsFinite((double)(current ?? 0d)) ? (double)(current ?? 0d) + 7d : 7d;
        return null;
    }
}
