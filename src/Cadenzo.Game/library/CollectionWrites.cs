using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>Makes an empty collection (a named list); nothing happens when one of that name, in any case, exists.</summary>
public sealed class MakeCollection(string name) : ILibraryWrite
{
    public string what => $"the new list \"{name}\"";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = StoreSongs.Command(connection, transaction,
            "INSERT INTO collections (name) SELECT $name WHERE NOT EXISTS (SELECT 1 FROM collections WHERE name = $name COLLATE NOCASE)", "$name");
        StoreSongs.Set(command, name);
        command.ExecuteNonQuery();
    }
}

/// <summary>Renames a collection, keeping its charts; nothing happens when another collection has the new name (in any case).</summary>
public sealed class RenameCollection(string name, string newName) : ILibraryWrite
{
    public string what => $"the renaming of the list \"{name}\" to \"{newName}\"";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = StoreSongs.Command(connection, transaction, """
            UPDATE collections SET name = $new WHERE name = $old
            AND NOT EXISTS (SELECT 1 FROM collections WHERE name = $new COLLATE NOCASE AND name <> $old)
            """, "$new", "$old");
        StoreSongs.Set(command, newName, name);
        command.ExecuteNonQuery();
    }
}

/// <summary>Deletes a collection and its list of charts (the charts themselves stay in the library).</summary>
public sealed class DeleteCollection(string name) : ILibraryWrite
{
    public string what => $"the deletion of the list \"{name}\"";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        // The charts go by the foreign key's cascade; said here too, for a file opened without it.
        using var charts = StoreSongs.Command(connection, transaction,
            "DELETE FROM collection_charts WHERE collection_id = (SELECT id FROM collections WHERE name = $name)", "$name");
        StoreSongs.Set(charts, name);
        charts.ExecuteNonQuery();
        using var list = StoreSongs.Command(connection, transaction, "DELETE FROM collections WHERE name = $name", "$name");
        StoreSongs.Set(list, name);
        list.ExecuteNonQuery();
    }
}
