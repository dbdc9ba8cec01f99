using System.Text.Json;
using System.Text.Json.Nodes;
using Cadenzo;

/// <summary>
/// The one JSON line the program prints when a level ends (or is left or quit inside): score, longest
/// combo, misses, the count of each hit level, the results panel's figures and the timing of the hits.
/// A replay keeps it, and re-judging a replay prints it again.
/// </summary>
public static class LevelEndLine
{
    /// <summary>Fields that tell about the player's stored best at the time of the play, not about its judgements.</summary>
    public static readonly string[] HistoryFields = ["best", "newBest", "stored"];

    public static Dictionary<string, object> Fields(string levelName, int buildIndex, string result, StatsSystem stats)
    {
        var hits = new Dictionary<string, int>();
        foreach (var hitLevel in stats.levels) hits[hitLevel.name] = hitLevel.count;
        var figures = PlayFigures.Of(stats);
        var line = new Dictionary<string, object>
        {
            ["event"] = "levelEnd",
            ["level"] = levelName,
            ["buildIndex"] = buildIndex,
            ["result"] = result,
            ["score"] = stats.score,
            ["maxCombo"] = stats.maxCombo,
            ["misses"] = stats.missed,
            ["hits"] = hits,
            ["best"] = Math.Max(stats.highscore, stats.score),
            ["accuracy"] = Math.Round(figures.accuracyPercent, 1),
        };
        var timing = figures.timing;
        line["grade"] = figures.grade;
        line["fullCombo"] = figures.fullCombo;
        line["newBest"] = figures.newBest;
        line["stored"] = stats.storeBestScore;
        // The modifiers in force at the end, in their short form ("" with none).
        line["modifiers"] = stats.modifiers.ShortText();
        line["timing"] = new Dictionary<string, object>
        {
            ["hits"] = timing.count,
            ["meanMs"] = Math.Round(timing.meanMilliseconds, 2),
            ["spreadMs"] = Math.Round(timing.spreadMilliseconds, 2),
        };
        return line;
    }

    public static string Build(string levelName, int buildIndex, string result, StatsSystem stats) =>
        JsonSerializer.Serialize(Fields(levelName, buildIndex, result, stats));

    /// <summary>The line of a re-judged play: its own judgements, with the history fields of the
    /// <paramref name="recordedLine"/> (a re-run stores no best, and the best may have moved since).</summary>
    public static string Rejudged(string levelName, int buildIndex, string result, StatsSystem stats, string recordedLine)
    {
        var line = Fields(levelName, buildIndex, result, stats);
        try
        {
            if (JsonNode.Parse(recordedLine) is JsonObject recorded)
                foreach (var field in HistoryFields)
                    if (recorded[field] is JsonNode value) line[field] = value.DeepClone();
        }
        catch (JsonException)
        {
            // A replay's line that is not JSON keeps the re-run's own history fields.
        }
        return JsonSerializer.Serialize(line);
    }
}
