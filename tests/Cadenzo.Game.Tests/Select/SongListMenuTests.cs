using System.Globalization;
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;

namespace Cadenzo.Game.Tests.Select;

/// <summary>
/// The real menu over long lists (build lists of plain level scenes, each its own song named
/// "Scene N"): only the rows in view exist and are given other songs as the list scrolls, focus moves
/// by keys into rows that did not exist, searches and sorts show their songs, and the random key
/// picks among the songs shown, the same ones under the same seed.
/// </summary>
public class SongListMenuTests : FlowTest
{
    private const float Stride = MenuScene.RowHeight + 24f;

    private static iLevelsManager Menu(int songs)
    {
        SetBuildList(GameBuild.FirstLevelIndex + songs, new() { [GameBuild.MenuIndex] = MenuScene.Build });
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        return GameObject.FindObjectOfType<iLevelsManager>()!;
    }

    private static ScrollRect Scroll(iLevelsManager list) => list.GetComponentInParent<ScrollRect>()!;

    private static KeyboardNavigator Navigator() => GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);

    private static List<iLevels> ActiveRows(iLevelsManager list) => list.ilevels.Where(r => r.gameObject.activeSelf).ToList();

    /// <summary>The titles of the rows that overlap the view, top to bottom.</summary>
    private static List<string> InView(iLevelsManager list)
    {
        var view = Scroll(list).viewport!.screenRect;
        return ActiveRows(list).Select(r => (row: r, rect: r.GetComponent<RectTransform>()!.screenRect))
            .Where(x => x.rect.yMin < view.yMax && x.rect.yMax > view.yMin)
            .OrderByDescending(x => x.rect.yMax).Select(x => x.row.NameTxt!.text).ToList();
    }

    private static string Title(int levelEntry) => "Scene " + (levelEntry + GameBuild.FirstLevelIndex).ToString(CultureInfo.InvariantCulture);

    /// <summary>Checks that every row stands where its item stands in the whole list, and that the content is as tall as the whole list.</summary>
    private static void AssertRowsInPlace(iLevelsManager list)
    {
        var content = Scroll(list).content!;
        float scale = list.transform.lossyScale.Y;
        float top = content.screenRect.yMax;
        foreach (var row in ActiveRows(list))
        {
            int at = list.shown.ToList().IndexOf(row.item!);
            Assert.True(at >= 0, "a row shows an item the list does not show");
            float expected = top - (10 + at * Stride) * scale;
            Assert.Equal(expected, row.GetComponent<RectTransform>()!.screenRect.yMax, 1);
        }
        Assert.Equal((20 + list.shown.Count * Stride - 24) * scale, content.screenRect.height, 0);
    }

    [Theory]
    [InlineData(10_000, 1f)]
    [InlineData(10_000, 0.5f)]
    [InlineData(10_000, 0.123f)]
    [InlineData(10_000, 0f)]
    [InlineData(40, 0.5f)]
    [InlineData(3, 1f)]
    public void Only_the_rows_in_view_and_a_margin_exist_at_every_scroll_position(int songs, float position)
    {
        var list = Menu(songs);
        var scroll = Scroll(list);
        int rowsAtStart = list.ilevels.Count;
        scroll.verticalNormalizedPosition = position;
        Step();

        var view = scroll.viewport!.screenRect;
        int inView = (int)MathF.Ceiling(view.height / (Stride * list.transform.lossyScale.Y)) + 1;
        Assert.InRange(list.ilevels.Count, Math.Min(songs, 1), inView + 2 * iLevelsManager.MarginRows);
        Assert.Equal(rowsAtStart, list.ilevels.Count); // scrolling rebinds rows, it makes none
        AssertRowsInPlace(list);

        // The rows in view are the songs at that place of the list, one after the other.
        var shown = InView(list);
        float scrolled = scroll.content!.anchoredPosition.Y;
        int first = Math.Max(0, (int)MathF.Floor((scrolled - 10 + 24) / Stride));
        Assert.Equal(Enumerable.Range(first, shown.Count).Select(Title), shown);
        Assert.Contains(Title(songs - 1), position == 0f ? shown : [Title(songs - 1)]);
    }

    [Fact]
    public void Wheel_turns_scroll_the_long_list_and_its_rows_follow()
    {
        var list = Menu(10_000);
        var scroll = Scroll(list);
        var wheel = new PointerEventData { scrollDelta = new System.Numerics.Vector2(0, -1) };
        for (int i = 0; i < 30; i++)
        {
            scroll.OnScroll(wheel);
            Step();
        }
        Assert.Equal(30 * scroll.scrollSensitivity, scroll.content!.anchoredPosition.Y, 1);
        AssertRowsInPlace(list);
        Assert.Equal(Title((int)((30 * scroll.scrollSensitivity - 10 + 24) / Stride)), InView(list)[0]);
    }

    [Fact]
    public void Down_and_up_move_the_focus_into_rows_that_did_not_exist_and_the_list_scrolls_to_them()
    {
        var list = Menu(10_000);
        var navigator = Navigator();
        KeyboardNavigator.keyboardActive = true;
        navigator.Focus(list.RowOf(list.shown[0])!.GetComponent<Button>());
        int rows = list.ilevels.Count;

        for (int i = 0; i < 25; i++) TapKey(KeyCode.DownArrow);
        var focused = navigator.focused!.GetComponent<iLevels>()!;
        Assert.Equal(Title(25), focused.NameTxt!.text);
        var view = Scroll(list).viewport!.screenRect;
        var rect = focused.GetComponent<RectTransform>()!.screenRect;
        Assert.True(rect.yMin >= view.yMin - 0.5f && rect.yMax <= view.yMax + 0.5f, "the focused row is not in view");
        Assert.Equal(rows, list.ilevels.Count);
        AssertRowsInPlace(list);

        for (int i = 0; i < 25; i++) TapKey(KeyCode.UpArrow);
        Assert.Equal(Title(0), navigator.focused!.GetComponent<iLevels>()!.NameTxt!.text);
        Assert.Equal(1f, Scroll(list).verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_focus_stays_with_its_song_when_the_wheel_takes_its_row_far_away_and_a_key_brings_the_song_back()
    {
        var list = Menu(10_000);
        var navigator = Navigator();
        KeyboardNavigator.keyboardActive = true;
        var item = list.shown[2];
        var row = list.RowOf(item)!;
        navigator.Focus(row.GetComponent<Button>());
        Step();
        var scroll = Scroll(list);
        var wheel = new PointerEventData { scrollDelta = new System.Numerics.Vector2(0, -1) };

        // Far down the list every row shows other songs: the ring is on none of them.
        for (int i = 0; i < 40; i++)
        {
            scroll.OnScroll(wheel);
            Step();
            var focusedRow = navigator.focused?.GetComponentInParent<iLevels>();
            Assert.True(focusedRow == null || focusedRow.item == item, $"the focus went to {focusedRow?.NameTxt!.text} after {i + 1} turns");
        }
        Assert.Null(list.RowOf(item));
        Assert.Null(navigator.focused);
        Steps(120); // nothing else takes the focus meanwhile

        // Back up: the song's row has the focus again.
        scroll.verticalNormalizedPosition = 1f;
        Step();
        Assert.Same(list.RowOf(item)!.GetComponent<Button>(), navigator.focused);

        // Far again, then a key: the view comes back to the song, with the focus on it.
        scroll.verticalNormalizedPosition = 0.5f;
        Step();
        Assert.Null(navigator.focused);
        TapKey(KeyCode.DownArrow);
        Assert.Same(list.RowOf(item)?.GetComponent<Button>(), navigator.focused);
        Assert.True(KeyboardNavigator.keyboardActive);
        AssertRowsInPlace(list);
    }

    [Fact]
    public void A_search_and_a_sort_show_their_songs_in_the_rows_that_exist()
    {
        var list = Menu(10_000);
        int rows = list.ilevels.Count;
        Scroll(list).verticalNormalizedPosition = 0.5f;
        Step();
        InputRig.FeedText("scene 99");
        Step();
        Step();

        // Free words: every title holding "scene" and "99".
        Assert.Equal(Enumerable.Range(GameBuild.FirstLevelIndex, 10_000).Count(n => n.ToString(CultureInfo.InvariantCulture).Contains("99")), list.shown.Count);
        Assert.Equal(rows, list.ilevels.Count);
        Assert.All(ActiveRows(list), r => Assert.Contains("99", r.NameTxt!.text));
        AssertRowsInPlace(list);
        Assert.Equal(["Scene 99", "Scene 199", "Scene 299"], InView(list).Take(3));

        var filter = list.GetComponent<LevelListFilter>()!;
        while (filter.sort != SongSortKey.Title) filter.NextSort();
        Scroll(list).verticalNormalizedPosition = 0f;
        Step();
        AssertRowsInPlace(list);
        Assert.Equal("Scene 9999", InView(list)[^1]);

        InputRig.FeedText(" bpm>fast");
        Step();
        Assert.Empty(list.shown);
        Assert.Equal("Not understood, searched as words: bpm>fast\nFilters look like bpm>150 lanes=7 artist:name", filter.HelpTxt!.text);
    }

    private List<string> RandomPicks(int seed, int picks)
    {
        // As on a fresh start: the menu keeps no place from an earlier visit.
        if (GameObject.FindObjectOfType<iLevelsManager>() != null)
        {
            SceneManager.LoadSceneNow(GameBuild.SplashIndex);
            Step();
            MenuPlace.Forget();
            KeyboardNavigator.keyboardActive = false;
        }
        var list = Menu(2_000);
        InputRig.FeedText("scene 1");
        Step();
        SharedRandom.InitState(seed);
        var titles = new List<string>();
        for (int i = 0; i < picks; i++)
        {
            TapKey(LevelListFilter.RandomKey);
            var focused = Navigator().focused;
            var row = focused?.GetComponent<iLevels>();
            Assert.True(row != null, $"the focus is on {focused?.gameObject.name ?? "nothing"}, not on a song; {list.shown.Count} songs shown, query '{list.GetComponent<LevelListFilter>()!.query}'");
            var view = Scroll(list).viewport!.screenRect;
            Assert.True(row.GetComponent<RectTransform>()!.screenRect.yMin >= view.yMin - 0.5f, "the picked song is not in view");
            titles.Add(row.NameTxt!.text);
        }
        return titles;
    }

    [Fact]
    public void The_random_key_picks_among_the_songs_shown_and_the_same_ones_under_the_same_seed()
    {
        var first = RandomPicks(seed: 5, picks: 6);
        Assert.All(first, t => Assert.StartsWith("Scene 1", t));
        Assert.True(first.Distinct().Count() > 1, "the picks never change");
        for (int i = 1; i < first.Count; i++) Assert.NotEqual(first[i - 1], first[i]); // never the song already chosen

        Assert.Equal(first, RandomPicks(seed: 5, picks: 6));
    }
}
