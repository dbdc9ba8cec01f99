/*
 * Covers the way from the splash through the level list and the loading scene into a level, with
 * small scenes made in code. BuildList sets up a list under a bare content object and steps once,
 * after which the entries can be read. The later tests register actions that fill scenes 0 to 3 as
 * they load, and check the active build index at chosen times. The chosen level travels between
 * scenes in the static iLevelsManager.CurrentLevel, and scores and settings must be stored before
 * the list is built.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class LevelListTests : FlowTest
{
    /// <summary>An entry with name text, score text, an unused child and the icon, as the list expects.</summary>
    private static readonly Template Entry = new("Entry", () =>
    {
        var go = new GameObject("Entry");
        go.AddComponent<RectTransform>();
        foreach (var child in new[] { "Name", "Score", "Spare", "Icon" })
            new GameObject(child).transform.SetParent(go.transform, false);
        go.transform.GetChild(0).gameObject.AddComponent<Text>();
        go.transform.GetChild(1).gameObject.AddComponent<Text>();
        go.transform.GetChild(3).gameObject.AddComponent<Image>();
        go.AddComponent<iLevels>();
        return go;
    });

    /// <summary>
    /// The template and the caller's configuration are set before the step, because the list makes
    /// its entries during it; ilevels is ready to read on return.
    /// </summary>
    private static iLevelsManager BuildList(int sceneCount, Action<iLevelsManager>? configure = null)
    {
        SetBuildList(sceneCount);
        var content = new GameObject("Content");
        content.AddComponent<RectTransform>();
        var list = content.AddComponent<iLevelsManager>();
        list.iLevelGO = Entry;
        configure?.Invoke(list);
        Step();
        return list;
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(10, 7)]
    public void One_entry_per_level_scene_named_after_its_scene_file(int scenes, int entries)
    {
        var list = BuildList(scenes);
        Assert.Equal(entries, list.ilevels.Count);
        for (int i = 0; i < entries; i++)
        {
            Assert.Equal(i, list.ilevels[i].index);
            Assert.Equal($"Scene {i + 3}", list.ilevels[i].NameTxt!.text);
        }
    }

    [Fact]
    public void Entries_show_the_stored_best_score_of_their_level_or_zero()
    {
        // The key carries the build index, not the entry's index: level 4 is entry 4 - 3 = 1, the
        // middle one of the three that six scenes give.
        StoredSettings.SetInt("Score4", 1234);
        var list = BuildList(6);
        Assert.Equal(new[] { "0", "1234", "0" }, list.ilevels.Select(l => l.Scoretxt!.text));
    }

    [Theory]
    [InlineData("Standard", "1234")]
    [InlineData("Strict", "777")]
    public void Entries_show_the_best_of_the_chosen_hit_windows(string preset, string shown)
    {
        // Both scores are stored in both cases, so reading the wrong key shows the other number
        // instead of a zero. The standard windows use the plain key, the strict ones a key with a
        // suffix.
        StoredSettings.SetInt("Score4", 1234);
        StoredSettings.SetInt("Score4#Strict", 777);
        PlayerSettings.hitWindows = HitWindowPresets.ById(preset);
        var list = BuildList(6);
        Assert.Equal(new[] { "0", shown, "0" }, list.ilevels.Select(l => l.Scoretxt!.text));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 7)]
    public void The_content_limit_hides_entries_past_the_maximum(bool limited, int visible)
    {
        iLevelsManager.IsContentLimited = limited;
        var list = BuildList(10);
        // The limit only switches entries off: all seven are still made and stay in ilevels, and
        // the first four remain visible.
        Assert.Equal(7, list.ilevels.Count);
        Assert.Equal(visible, list.ilevels.Count(l => l.gameObject.activeSelf));
        Assert.All(list.ilevels.Take(4), l => Assert.True(l.gameObject.activeSelf));
    }

    [Fact]
    public void Icons_go_on_their_entries_and_missing_ones_are_reported()
    {
        var icon = new Sprite("Icon 0", SpriteShape.Star);
        // One icon for two entries: the second has no sprite in the array, keeps a null override
        // and causes exactly one error line.
        var list = BuildList(5, l => l.iconsprites = new Sprite?[] { icon });
        Assert.Same(icon, list.ilevels[0].iconimageUI!.overrideSprite);
        Assert.Null(list.ilevels[1].iconimageUI!.overrideSprite);
        Assert.Single(LogLines.Messages(LogLevel.Error), "Assign icon sprites to iLevelsManager script..canvas/freeplaypanel/scrollview/viewport/content");
    }

    [Fact]
    public void A_row_without_its_script_is_reported_and_another_is_made_in_its_stead()
    {
        SetBuildList(5);
        var content = new GameObject("Content");
        var list = content.AddComponent<iLevelsManager>();
        int made = 0;
        // Only the first instance lacks the iLevels script; the counter makes each later call
        // return a proper entry, so the replacement for row 0 succeeds.
        list.iLevelGO = new Template("Entry", () => made++ == 0 ? new GameObject("Broken") : Entry.Instantiate());
        Step();
        Assert.True(LogLines.Has(LogLevel.Error, "missing child or iLevels script at index  0"));
        Assert.Equal(new[] { 0, 1 }, list.ilevels.Select(l => l.index)); // every entry is still shown
        // The broken row is looked for one step later, which leaves time for a removal that takes
        // effect at the end of a frame.
        Step();
        Assert.DoesNotContain(content.transform.children, c => c.gameObject.name == "Broken");
    }

    [Fact]
    public void Choosing_the_first_entry_goes_through_loading_into_its_level()
    {
        // Collects a build index each time scene 3 is filled, so the last check also proves that
        // the level was loaded just once.
        var levelBuilt = new List<int>();
        SetBuildList(5, new()
        {
            [1] = _ =>
            {
                var content = new GameObject("Content");
                content.AddComponent<iLevelsManager>().iLevelGO = Entry;
            },
            [2] = _ =>
            {
                var loading = new GameObject("Loading").AddComponent<MyLoadingManager>();
                loading.NameTxt = new GameObject("Name").AddComponent<Text>();
            },
            [3] = scene => levelBuilt.Add(scene.buildIndex),
        });
        SceneManager.LoadSceneNow(1);
        Step();
        var first = GameObject.FindObjectOfType<iLevelsManager>()!.ilevels[0];

        first.GotoLevel();
        // The two runs bracket the delay after a choice: the menu is still active at 0.25 s and
        // the loading scene has taken over by 0.35 s.
        Run(0.25);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Run(0.1);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(3, iLevelsManager.CurrentLevel);
        Step();
        Assert.Equal("Scene 3", GameObject.FindObjectOfType<MyLoadingManager>()!.NameTxt!.text);
        Assert.True(LogLines.Has(LogLevel.Info, "sceneToLoad: 3"));

        // The loading wait is bracketed the same way: still loading after another 1.6 s, and in
        // the level 0.15 s after that.
        Run(1.6);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Run(0.15);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { 3 }, levelBuilt);
    }

    [Fact]
    public void The_loading_wait_is_scaled_time_and_holds_while_paused()
    {
        SetBuildList(5, new() { [2] = _ => new GameObject("Loading").AddComponent<MyLoadingManager>() });
        iLevelsManager.CurrentLevel = 4;
        SceneManager.LoadSceneNow(2);
        Time.timeScale = 0;
        // Three seconds would outlast the whole wait at normal speed, so staying in scene 2 shows
        // that the wait does not advance at time scale 0.
        Run(3);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Time.timeScale = 1;
        Run(1.75);
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_loading_scene_waits_for_the_level_to_be_ready_showing_progress()
    {
        bool ready = false;
        int done = 1;
        Text? status = null;
        SetBuildList(5, new()
        {
            [2] = _ =>
            {
                var loading = new GameObject("Loading").AddComponent<MyLoadingManager>();
                // Ready only for index 4, so the loading scene must ask about the level that was
                // chosen. The captured flag lets the test release it later.
                loading.IsLevelReady = index => index == 4 && ready;
                var progress = loading.gameObject.AddComponent<PreparationStatus>();
                progress.Label = status = new GameObject("Status").AddComponent<Text>();
                progress.Progress = () => (done, 3);
            },
        });
        iLevelsManager.CurrentLevel = 4;
        SceneManager.LoadSceneNow(2);
        // Longer than the usual wait, which the test above sees finished within 1.75 s, so only
        // the missing readiness can still hold the scene.
        Run(2.5);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("Preparing songs: 1 of 3", status!.text);
        // Nothing tells the label about the change: it has to read the progress function again
        // while the scene waits.
        done = 2;
        Run(0.5);
        Assert.Equal("Preparing songs: 2 of 3", status.text);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);

        ready = true;
        // A tenth of a second is enough because the minimum wait has already passed; it does not
        // start over when the level becomes ready.
        Run(0.1);
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Entering_loading_before_any_choice_loads_the_splash()
    {
        SetBuildList(4, new() { [2] = _ => new GameObject("Loading").AddComponent<MyLoadingManager>() });
        // CurrentLevel is not set here, and the load ends on build index 0. The test depends on no
        // choice being left over from an earlier one.
        SceneManager.LoadSceneNow(2);
        Run(1.8);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_splash_goes_to_the_menu_after_three_seconds()
    {
        SetBuildList(3, new() { [0] = _ => new GameObject("Splash").AddComponent<SplashScreenManger>() });
        SceneManager.LoadSceneNow(0);
        // Brackets the three seconds: still the splash at 2.95 s, the menu by 3.05 s.
        Run(2.95);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Run(0.1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
