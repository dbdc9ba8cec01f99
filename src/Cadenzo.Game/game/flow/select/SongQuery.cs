using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The search box's query, parsed: number filters (<c>bpm&gt;150 lanes=7 rating&gt;=3 length&lt;90
/// notes&gt;500</c>, operators &lt; &lt;= = &gt;= &gt;; a length also as m:ss), text filters
/// (<c>artist:name title:word</c>), <c>fav</c> (or <c>is:fav</c>: songs with a chart in the favourites),
/// <c>list:name</c> (or <c>list:"a name"</c>: songs with a chart in that named list) and free words over
/// title and artist, all combined with AND;
/// letters compare without case and accents. A term that is not understood (an unknown key, a bad
/// number) is searched as free words and named in <see cref="problems"/>, so the help line can say so.
/// </summary>
public sealed partial class SongQuery
{
    public enum Field { Bpm, Lanes, Rating, Length, Notes }
    public enum Op { Less, LessOrEqual, Equal, GreaterOrEqual, Greater }

    public readonly record struct NumberTerm(Field field, Op op, double value);

    public static readonly SongQuery Empty = Parse("");

    private readonly List<string> words = new();
    private readonly List<string> titleWords = new();
    private readonly List<string> artistWords = new();
    private readonly List<NumberTerm> numbers = new();
    private readonly List<string> notUnderstood = new();

    public IReadOnlyList<string> freeWords => words;
    public IReadOnlyList<string> titleTerms => titleWords;
    public IReadOnlyList<string> artistTerms => artistWords;
    public IReadOnlyList<NumberTerm> numberTerms => numbers;
    /// <summary>The terms taken as free words because they were not understood as filters.</summary>
    public IReadOnlyList<string> problems => notUnderstood;
    /// <summary>Only songs with a chart in the favourites (that chart passing the number filters).</summary>
    public bool favouritesOnly { get; private set; }
    /// <summary>The name after <c>list:</c> as typed (quotes taken off), or null: only songs with a chart in that list.</summary>
    public string? listName { get; private set; }
    public bool isEmpty => words.Count == 0 && titleWords.Count == 0 && artistWords.Count == 0 && numbers.Count == 0 && !favouritesOnly && listName == null;
    /// <summary>Whether the query holds any filter beyond free words (an import being made has no facts to match).</summary>
    public bool hasFilters => titleWords.Count > 0 || artistWords.Count > 0 || numbers.Count > 0 || favouritesOnly || listName != null;

    /// <summary>The favourites filter, alone or as <c>is:fav</c>.</summary>
    public const string FavouritesWord = "fav";

    /// <summary>The named list filter.</summary>
    public const string ListKey = "list";

    public static SongQuery Parse(string text)
    {
        var query = new SongQuery();
        // A list's name may hold spaces when quoted: it is taken out before the words are split.
        if (QuotedListPattern().Match(text) is { Success: true } quoted)
        {
            query.listName = quoted.Groups["name"].Value.Trim();
            text = text.Remove(quoted.Index, quoted.Length);
        }
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var folded = TextFold.Fold(token);
            if (folded == FavouritesWord || folded == "is:" + FavouritesWord)
            {
                query.favouritesOnly = true;
                continue;
            }
            var number = NumberPattern().Match(folded);
            if (number.Success)
            {
                if (FieldOf(number.Groups["key"].Value) is not Field field) query.NotUnderstood(token, folded);
                else if (ValueOf(field, number.Groups["value"].Value) is not double value) query.NotUnderstood(token, folded);
                else query.numbers.Add(new NumberTerm(field, OpOf(number.Groups["op"].Value), value));
                continue;
            }
            var named = TextPattern().Match(folded);
            if (named.Success)
            {
                string key = named.Groups["key"].Value, value = named.Groups["value"].Value;
                if (key == "artist") query.artistWords.Add(value);
                else if (key == "title") query.titleWords.Add(value);
                else if (key == ListKey) query.listName = token[(ListKey.Length + 1)..];
                else query.NotUnderstood(token, folded);
                continue;
            }
            query.words.Add(folded);
        }
        return query;
    }

    private void NotUnderstood(string token, string folded)
    {
        notUnderstood.Add(token);
        words.Add(folded);
    }

    /// <summary>Whether a song passes: its title and artist hold every word, and one of its charts passes
    /// every number filter (and is a favourite, with <c>fav</c>; and is in the list, with <c>list:</c>,
    /// and in <paramref name="shownList"/>, the list chosen beside the search).</summary>
    public bool Matches(SongEntry song, IChartRatings ratings, IFavourites? favourites = null, IChartLists? lists = null, string? shownList = null)
    {
        foreach (var word in words)
            if (!song.foldedTitle.Contains(word, StringComparison.Ordinal) && !song.foldedArtist.Contains(word, StringComparison.Ordinal)) return false;
        foreach (var word in titleWords)
            if (!song.foldedTitle.Contains(word, StringComparison.Ordinal)) return false;
        foreach (var word in artistWords)
            if (!song.foldedArtist.Contains(word, StringComparison.Ordinal)) return false;
        if (numbers.Count == 0 && !favouritesOnly && listName == null && shownList == null) return true;
        var marked = favourites ?? NoFavourites.Instance;
        // A list the search names that does not exist shows nothing (the help line says so).
        string? named = listName == null ? null : lists?.Find(listName);
        if (listName != null && named == null) return false;
        if (shownList != null && lists == null) return false;
        foreach (var chart in song.charts)
            if ((!favouritesOnly || marked.IsFavourite(chart)) && (named == null || lists!.Contains(named, chart))
                && (shownList == null || lists!.Contains(shownList, chart)) && ChartMatches(chart, ratings)) return true;
        return false;
    }

    /// <summary>Whether a name (an import still being made) holds every free word; it has no facts for filters.</summary>
    public bool MatchesName(string name)
    {
        if (hasFilters) return false;
        var folded = TextFold.Fold(name);
        foreach (var word in words)
            if (!folded.Contains(word, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Whether a chart passes every number filter; a chart lacking a fact does not pass a filter on it.</summary>
    public bool ChartMatches(ChartFacts chart, IChartRatings ratings)
    {
        foreach (var term in numbers)
        {
            double? actual = term.field switch
            {
                Field.Bpm => chart.bpm,
                Field.Lanes => chart.lanes,
                Field.Notes => chart.notes,
                Field.Length => chart.lengthSeconds,
                _ => ratings.RatingOf(chart),
            };
            if (actual is not double v || !Holds(v, term.op, term.value)) return false;
        }
        return true;
    }

    private static bool Holds(double actual, Op op, double wanted) => op switch
    {
        Op.Less => actual < wanted,
        Op.LessOrEqual => actual <= wanted,
        Op.Equal => Math.Abs(actual - wanted) < 1e-9,
        Op.GreaterOrEqual => actual >= wanted,
        _ => actual > wanted,
    };

    private static Field? FieldOf(string key) => key switch
    {
        "bpm" => Field.Bpm,
        "lanes" => Field.Lanes,
        "rating" => Field.Rating,
        "length" => Field.Length,
        "notes" => Field.Notes,
        _ => null,
    };

    private static Op OpOf(string op) => op switch
    {
        "<" => Op.Less,
        "<=" => Op.LessOrEqual,
        "=" => Op.Equal,
        ">=" => Op.GreaterOrEqual,
        _ => Op.Greater,
    };

    /// <summary>The number of a filter; a length may be given as m:ss. Null when it is not a number.</summary>
    private static double? ValueOf(Field field, string text)
    {
        if (field == Field.Length && LengthPattern().Match(text) is { Success: true } m)
            return int.Parse(m.Groups["m"].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture);
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value)) return null;
        return value;
    }

    [GeneratedRegex(@"^(?<key>[a-z]+)(?<op><=|>=|<|>|=)(?<value>.*)$")]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"^(?<key>[a-z]+):(?<value>.+)$")]
    private static partial Regex TextPattern();

    [GeneratedRegex(@"(?:^|(?<=\s))list:""(?<name>[^""]*)(?:""|$)", RegexOptions.IgnoreCase)]
    private static partial Regex QuotedListPattern();

    [GeneratedRegex(@"^(?<m>\d{1,3}):(?<s>[0-5]\d)$")]
    private static partial Regex LengthPattern();
}
