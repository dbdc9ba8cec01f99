using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>Engine test of the game's flow, with a fake advertising provider in place.</summary>
public abstract class FlowTest : EngineTest
{
    protected readonly FakeAdProvider Ads = new();

    protected FlowTest() => AdService.Provider = Ads;

    /// <summary>A build list of <paramref name="count"/> empty scenes; index i is at "Scenes/Scene i.scene"
    /// unless <paramref name="builders"/> gives a builder for it.</summary>
    protected static void SetBuildList(int count, Dictionary<int, Action<Scene>>? builders = null, params SceneEntry[] tools)
    {
        var entries = new List<SceneEntry>();
        for (int i = 0; i < count; i++)
        {
            Action<Scene> build = builders != null && builders.TryGetValue(i, out var b) ? b : _ => { };
            entries.Add(new SceneEntry($"Scene {i}", $"Scenes/Scene {i}.scene", build));
        }
        SceneManager.SetBuildList(entries, tools);
    }

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    protected static void Run(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        Steps(frames, frameSeconds);
    }
}
