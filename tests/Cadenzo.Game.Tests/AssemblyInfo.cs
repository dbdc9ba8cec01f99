// Each engine test runs in an engine instance of its own, so classes run side by side; classes on the
// program's instance run one at a time, and a few run alone (see EngineStateCollections).
[assembly: CollectionBehavior(Cadenzo.Testing.EngineStateCollections.TypeName, Cadenzo.Testing.EngineStateCollections.AssemblyName)]
