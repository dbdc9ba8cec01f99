// Tests on the engine's class-level state run one at a time in one collection; classes that touch
// none of it run beside them (see EngineStateCollections).
[assembly: CollectionBehavior(Cadenzo.Testing.EngineStateCollections.TypeName, Cadenzo.Testing.EngineStateCollections.AssemblyName)]
