// Each test runs in an engine instance of its own, so classes run side by side (see EngineStateCollections).
[assembly: CollectionBehavior(Cadenzo.Testing.EngineStateCollections.TypeName, Cadenzo.Testing.EngineStateCollections.AssemblyName)]
