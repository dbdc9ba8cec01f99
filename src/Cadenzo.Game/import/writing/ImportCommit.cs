using System.Text;
using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// The last step of an import that places several loose files in my-songs (an audio file and its
/// assets). Each file is written under a scratch name first; then a record of the renames is written
/// (atomically), the renames are made, and the record is deleted. A program killed among the renames
/// leaves the record behind with its claim: the next sweep finishes the renames, so the song appears
/// whole. Killed before the record, only scratch names exist, and the sweep deletes them: nothing.
/// </summary>
internal static class ImportCommit
{
    public const string Suffix = ".commit";

    /// <summary>One rename within the claim's folder: a scratch name to the final file name.
    /// <paramref name="replace"/> lets it replace a file of that name (the song's own earlier asset).</summary>
    public readonly record struct Rename(string scratchName, string finalName, bool replace);

    /// <summary>Makes the renames. When one fails (a name taken meanwhile), those made are undone where
    /// they replaced nothing, and the exception goes on: then none of the new files is visible.</summary>
    public static void Run(ImportClaim claim, IReadOnlyList<Rename> renames)
    {
        string record = claim.PathOf(Suffix);
        AtomicFile.WriteAllBytes(record, Encoding.UTF8.GetBytes(Format(renames)));
        var done = new List<Rename>();
        try
        {
            foreach (var rename in renames)
            {
                File.Move(Path.Combine(claim.folder, rename.scratchName), Path.Combine(claim.folder, rename.finalName), rename.replace);
                done.Add(rename);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var rename in done.Where(r => !r.replace))
            {
                try { File.Move(Path.Combine(claim.folder, rename.finalName), Path.Combine(claim.folder, rename.scratchName)); }
                catch (Exception undo) when (undo is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"{rename.finalName} could not be taken back after a failed import ({undo.Message}); delete it by hand.");
                }
            }
            File.Delete(record);
            throw;
        }
        File.Delete(record);
    }

    /// <summary>Finishes the renames of a record left by a program that stopped among them; false when
    /// there is no record. A rename whose scratch file is gone was made already.</summary>
    public static bool Finish(ImportClaim claim)
    {
        string record = claim.PathOf(Suffix);
        if (!File.Exists(record)) return false;
        var renames = Parse(claim, File.ReadAllText(record, Encoding.UTF8));
        foreach (var rename in renames)
        {
            string from = Path.Combine(claim.folder, rename.scratchName);
            if (!File.Exists(from)) continue;
            try { File.Move(from, Path.Combine(claim.folder, rename.finalName), rename.replace); }
            catch (IOException e)
            {
                Log.Warning($"An import that stopped could not be finished: {rename.finalName} ({e.Message}).");
            }
        }
        File.Delete(record);
        Log.Info($"Finished an import that stopped as it placed its files: {string.Join(", ", renames.Select(r => r.finalName))}.");
        return true;
    }

    private static string Format(IReadOnlyList<Rename> renames)
    {
        var text = new StringBuilder();
        foreach (var r in renames) text.Append(r.scratchName).Append('\t').Append(r.finalName).Append('\t').Append(r.replace ? '1' : '0').Append('\n');
        return text.ToString();
    }

    /// <summary>The renames of a record; a line that does not rename this claim's scratch file to a plain
    /// name in the same folder is left out (a record is never trusted to move anything else).</summary>
    private static List<Rename> Parse(ImportClaim claim, string text)
    {
        var renames = new List<Rename>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('\t');
            if (fields.Length != 3 || ImportClaim.NameOf(fields[0]) != claim.name || !IsPlainName(fields[0]) || !IsPlainName(fields[1])
                || fields[1].StartsWith('.')) continue;
            renames.Add(new Rename(fields[0], fields[1], fields[2] == "1"));
        }
        return renames;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0 && Path.GetFileName(name) == name;
}
