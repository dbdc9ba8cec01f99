using System.Runtime.CompilerServices;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests;

/// <summary>Makes every engine test of this assembly reset the whole game, not only the engine,
/// so no class-level value of the game leaks from one test into the next.</summary>
internal static class GameResetSetup
{
#pragma warning disable CA2255 // this test assembly needs the game's reset before its first test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseGameReset() => EngineTest.ResetHost = () => GameHost.Reset();
}
