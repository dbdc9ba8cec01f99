using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>
/// Named lists of charts (by chart key, as plays name them); "Favourites" is one of them. Reads run
/// on the caller's connection; changes go through the writer (<see cref="AddToCollection"/>, <see cref="RemoveFromCollection"/>,
/// <see cref="MakeCollection"/>, <see cref="RenameCollection"/>, <see cref="DeleteCollection"/>).
/// </summary>
public static class Collections
{
    public const string Favourites = "Favourites";

    /// <summary>Every collection's name, in name order.</summary>
    public static List<string> Names(SqliteConnection connection)
    {
        var names = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM collections ORDER BY name COLLATE NOCASE";
        using var reader = command.ExecuteReader();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>Every collection (empty ones too) with its chart keys in the order they were added, in one read.</summary>
    public static Dictionary<string, List<string>> All(SqliteConnection connection)
    {
        var all = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in Names(connection)) all[name] = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT c.name, cc.chart_key FROM collection_charts cc JOIN collections c ON c.id = cc.collection_id ORDER BY cc.added_at, cc.rowid";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            if (all.TryGetValue(reader.GetString(0), out var charts)) charts.Add(reader.GetString(1));
        return all;
    }

    /// <summary>The chart keys in a collection, in the order they were added; empty for an unknown collection.</summary>
    public static List<string> Charts(SqliteConnection connection, string collection)
    {
        var charts = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT cc.chart_key FROM collection_charts cc JOIN collections c ON c.id = cc.collection_id WHERE c.name = $name ORDER BY cc.added_at, cc.rowid";
        command.Parameters.AddWithValue("$name", collection);
        using var reader = command.ExecuteReader();
        while (reader.Read()) charts.Add(reader.GetString(0));
        return charts;
    }
}

/// <summary>Puts a chart into a collection, making the collection when it is new.</summary>
public sealed class AddToCollection(string collection, string chartKey, long atUnixMs) : ILibraryWrite
{
    public string what => $"\"{chartKey}\" in the collection \"{collection}\"";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var make = StoreSongs.Command(connection, transaction, "INSERT INTO collections (name) VALUES ($name) ON CONFLICT (name) DO NOTHING", "$name");
        StoreSongs.Set(make, collection);
        make.ExecuteNonQuery();
        using var add = StoreSongs.Command(connection, transaction, """
            INSERT INTO collection_charts (collection_id, chart_key, added_at) SELECT id, $chart, $at FROM collections WHERE name = $name
            ON CONFLICT DO NOTHING
            """, "$chart", "$at", "$name");
        StoreSongs.Set(add, chartKey, atUnixMs, collection);
        add.ExecuteNonQuery();
    }
}

/// <summary>Takes a chart out of a collection; a collection left empty stays (a named list the player made).</summary>
public sealed class RemoveFromCollection(string collection, string chartKey) : ILibraryWrite
{
    public string what => $"the removal of \"{chartKey}\" from the collection \"{collection}\"";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = StoreSongs.Command(connection, transaction,
            "DELETE FROM collection_charts WHERE chart_key = $chart AND collection_id = (SELECT id FROM collections WHERE name = $name)", "$chart", "$name");
        StoreSongs.Set(command, chartKey, collection);
        command.ExecuteNonQuery();
    }
}
