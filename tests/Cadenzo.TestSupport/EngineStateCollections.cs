using System.Collections.Concurrent;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Cadenzo.Testing;

/// <summary>
/// How a test assembly's classes share the engine's state: every class marked
/// <c>[Collection(EngineStateCollections.Name)]</c> (one that reaches the engine's or the game's
/// state without an engine instance of its own, so in the program's) runs in one collection, one
/// test at a time; every other class is a collection of its own and runs beside the rest (a class
/// built on <see cref="EngineTest"/> runs each test in an engine instance of its own). Chosen in a
/// test assembly with
/// <c>[assembly: CollectionBehavior(EngineStateCollections.TypeName, EngineStateCollections.AssemblyName)]</c>.
/// Classes marked <c>[Collection(EngineStateCollections.Alone)]</c> (a real clock, the process's
/// current folder) run after all others, one test at a time with nothing beside them.
/// </summary>
public sealed class EngineStateCollections : IXunitTestCollectionFactory
{
    public const string Name = "Engine state";
    public const string Alone = "Alone";
    public const string TypeName = "Cadenzo.Testing.EngineStateCollections";
    public const string AssemblyName = "Cadenzo.TestSupport";

    private readonly ITestAssembly assembly;
    private readonly ITestCollection engineState;
    private readonly ITestCollection alone;
    private readonly ConcurrentDictionary<string, ITestCollection> others = new(StringComparer.Ordinal);

    public EngineStateCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        assembly = testAssembly;
        engineState = new TestCollection(testAssembly, null, Name);
        alone = new TestCollection(testAssembly, Reflector.Wrap(typeof(AloneDefinition)), Alone);
    }

    public string DisplayName => "tests on the program's engine state in one collection, other classes each their own";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).SingleOrDefault()
            ?.GetConstructorArguments().FirstOrDefault() as string;
        if (named == Name) return engineState;
        if (named == Alone) return alone;
        string key = named ?? testClass.Name;
        return others.GetOrAdd(key, k => new TestCollection(assembly, null, "Test collection for " + k));
    }
}

/// <summary>The collection that runs with nothing beside it.</summary>
[CollectionDefinition(EngineStateCollections.Alone, DisableParallelization = true)]
public sealed class AloneDefinition;
