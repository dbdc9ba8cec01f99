/*
 * Covers small engine types that other code shares: events, the seeded random source, the
 * reorderable list and scene loading by name or index. Failures that the engine swallows are
 * checked through the captured error log, since no exception reaches the caller.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

public class SharedTypesTests : EngineTest
{
    [Fact]
    public void Bindable_event_calls_listeners_in_order_and_survives_a_failing_one()
    {
        var calls = new List<string>();
        var ev = new StringEvent();
        void First(string s) => calls.Add("1" + s);
        // A named local function, so that RemoveListener later receives an equal delegate; a
        // second, identical lambda would not match.
        ev.AddListener(First);
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(s => calls.Add("3" + s));
        ev.Invoke("x");
        ev.RemoveListener(First);
        ev.Invoke("y");
        Assert.Equal(["1x", "3x", "3y"], calls);
        // The failing listener stays registered and throws on both Invoke calls, which gives one
        // error each.
        Assert.Equal(2, LogLines.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void Shared_random_is_repeatable_and_keeps_to_its_ranges()
    {
        SharedRandom.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => SharedRandom.value).ToArray();
        SharedRandom.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => SharedRandom.value));

        var ints = Enumerable.Range(0, 10_000).Select(_ => SharedRandom.Range(2, 6)).ToArray();
        // The upper bound of the integer Range is exclusive: Range(2, 6) yields 2 to 5. With
        // 10,000 draws, missing one of the four values is practically impossible.
        Assert.All(ints, i => Assert.InRange(i, 2, 5));
        Assert.Equal([2, 3, 4, 5], ints.Distinct().OrderBy(i => i));
        Assert.All(Enumerable.Range(0, 10_000).Select(_ => SharedRandom.value), v => Assert.InRange(v, 0f, 1f));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, SharedRandom.Range(3, 3));
    }

    [Fact]
    public void Reorderable_list_exposes_its_values()
    {
        var list = new ReorderableList<int> { values = [3, 1, 2] };
        list[1] = 9;
        Assert.Equal(3, list.Count);
        Assert.Equal([3, 9, 2], list.ToArray());
    }

    [Fact]
    public void Scene_load_by_name_and_index_and_unknown_scene_is_logged()
    {
        SceneManager.SetBuildList([new SceneEntry("Splash", "Scenes/Splash", _ => new GameObject("s")), new SceneEntry("Menu", "Scenes/Menu", _ => new GameObject("m"))]);
        SceneManager.LoadScene(1);
        Step();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("m"));
        SceneManager.LoadScene("Splash");
        Step();
        Assert.Null(GameObject.Find("m"));
        Assert.NotNull(GameObject.Find("s"));
        // Valid indexes are 0 and 1. Both bad requests log an error and leave Splash active.
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("Nowhere");
        Step();
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.Equal(2, LogLines.Messages(LogLevel.Error).Count());
        // The path comes from the build list, whichever scene is active.
        Assert.Equal("Scenes/Menu", SceneManager.GetScenePathByBuildIndex(1));
    }
}
