using System.Collections.Concurrent;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Cadenzo.Testing;

/// <summary>
/// How a test assembly's classes share the engine's class-level state: every class built on
/// <see cref="EngineTest"/>, and every class marked <c>[Collection(EngineStateCollections.Name)]</c>
/// (one that reaches the engine's or the game's statics without it), runs in one collection, one
/// test at a time; every other class (parsers, signal processing, format readers) is a collection
/// of its own and runs beside the rest. Chosen in a test assembly with
/// <c>[assembly: CollectionBehavior(EngineStateCollections.TypeName, EngineStateCollections.AssemblyName)]</c>.
/// </summary>
public sealed class EngineStateCollections : IXunitTestCollectionFactory
{
    public const string Name = "Engine state";
    public const string TypeName = "Cadenzo.Testing.EngineStateCollections";
    public const string AssemblyName = "Cadenzo.TestSupport";

    private readonly ITestAssembly assembly;
    private readonly ITestCollection engineState;
    private readonly ConcurrentDictionary<string, ITestCollection> others = new(StringComparer.Ordinal);

    public EngineStateCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        assembly = testAssembly;
        engineState = new TestCollection(testAssembly, null, Name);
    }

    public string DisplayName => "engine state in one collection, other classes each their own";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).SingleOrDefault()
            ?.GetConstructorArguments().FirstOrDefault() as string;
        if (named == Name || typeof(EngineTest).IsAssignableFrom(testClass.ToRuntimeType())) return engineState;
        string key = named ?? testClass.Name;
        return others.GetOrAdd(key, k => new TestCollection(assembly, null, "Test collection for " + k));
    }
}
