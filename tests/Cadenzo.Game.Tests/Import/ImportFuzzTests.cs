/*
 * Damages working charts at random and imports each result, checking the file tree around the
 * import rather than the notes. For each format, Original supplies the intact bytes, and every
 * round passes them through Mutate, lets Prepare build a source folder around them, and takes a
 * Snapshot before and after the import. Rounds share one random generator and one DataDir, so each
 * deletes its source folder and my-songs before the next begins.
 */
using System.Text;
using Cadenzo.Import;
using static Cadenzo.Tests.Import.ChartFixtures;

namespace Cadenzo.Tests.Import;

/// <summary>
/// Seeded mutations of each fixture (bytes flipped, cut, repeated, tokens swapped for hostile ones):
/// an import never throws, either writes assets inside my-songs or refuses with one line and writes
/// nothing, and never touches anything outside my-songs.
/// </summary>
public class ImportFuzzTests : ImportTest
{
    private const int Mutations = 1000;

    /// <summary>
    /// Path steps, extreme or non-finite numbers and the separators of the chart formats, which
    /// random bytes would seldom form. Mutate inserts them between existing bytes and replaces
    /// nothing.
    /// </summary>
    private static readonly string[] Hostile =
    {
        "../", "/", "..\\", "\0", "-1", "999999999999", "NaN", "1e308", ",", ":", ";", "=", "#", "[", "]", "\n", "&", "128", "3", "2",
    };

    public static TheoryData<string> Formats() => new() { "osu", "osz", "zip-bytes", "sm", "ssc", "mid" };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Mutated_charts_never_crash_and_never_write_outside_my_songs(string format)
    {
        var random = new Random(format.GetHashCode(StringComparison.Ordinal) & 0x7fff ^ 17);
        byte[] original = Original(format);
        // An empty folder beside my-songs; it is part of both snapshots, so anything written into
        // it shows up.
        string outsideMarker = Path.Combine(DataDir, "outside");
        Directory.CreateDirectory(outsideMarker);
        int imported = 0;
        for (int i = 0; i < Mutations; i++)
        {
            string folder = Path.Combine(SourceDir, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string chartPath = Prepare(format, folder, Mutate(original, random));
            // Taken after Prepare, so the source files are already in it and any change to them
            // counts as a difference.
            var before = Snapshot(DataDir);

            var result = SongImport.Import(chartPath, MySongs);

            if (result.succeeded)
            {
                imported++;
                // The trailing separator matters: without it a sibling such as "my-songs2" would
                // pass the prefix check.
                Assert.All(result.writtenAssets, a => Assert.StartsWith(MySongs + Path.DirectorySeparatorChar, a));
            }
            else
            {
                Assert.False(string.IsNullOrWhiteSpace(result.error));
                Assert.False(result.error!.Contains('\n'), result.error);
            }
            var after = Snapshot(DataDir);
            // Only my-songs may change; the source folders stay exactly as they were.
            Assert.Equal(before.Where(f => !f.StartsWith("my-songs", StringComparison.Ordinal)), after.Where(f => !f.StartsWith("my-songs", StringComparison.Ordinal)));
            // Working entries must be gone after a success as well as after a refusal.
            Assert.DoesNotContain(after, f => f.StartsWith("my-songs" + Path.DirectorySeparatorChar + ".import-", StringComparison.Ordinal));
            Directory.Delete(folder, recursive: true);
            // With my-songs gone, the next import of the same title does not find its folder name
            // taken.
            if (Directory.Exists(MySongs)) Directory.Delete(MySongs, recursive: true);
        }
        // The mutations must leave some imports intact, or the test would only exercise refusals.
        Assert.InRange(imported, 1, Mutations);
    }

    /// <summary>
    /// "osz" takes the last arm and gets plain chart text, which is damaged first and zipped
    /// afterwards. "zip-bytes" gets a finished archive, so the damage hits the zip structure
    /// itself.
    /// </summary>
    private static byte[] Original(string format) => format switch
    {
        "osu" => Encoding.UTF8.GetBytes(Osu()),
        "sm" => Encoding.UTF8.GetBytes(Sm()),
        "ssc" => Encoding.UTF8.GetBytes(Ssc()),
        "mid" => NotesMid(),
        "zip-bytes" => ZipBytes(("a.osu", Osu()), ("audio.wav", Wav())),
        _ => Encoding.UTF8.GetBytes(Osu()),
    };

    /// <summary>
    /// Returns the path to import. Only the chart bytes are damaged; the audio and song.ini beside
    /// them stay valid, so that some imports can still succeed. The MIDI case returns the folder,
    /// which also exercises finding the chart inside it.
    /// </summary>
    private static string Prepare(string format, string folder, byte[] chart)
    {
        Directory.CreateDirectory(folder);
        switch (format)
        {
            case "osu":
                WriteFolder(folder, ("c.osu", chart), ("audio.wav", Wav()));
                return Path.Combine(folder, "c.osu");
            case "osz":
                return WriteZip(Path.Combine(folder, "c.osz"), ("a.osu", chart), ("audio.wav", Wav()));
            case "zip-bytes":
                // The archive itself damaged: directory, headers and compressed data.
                WriteFolder(folder, ("c.osz", chart));
                return Path.Combine(folder, "c.osz");
            case "sm":
                WriteFolder(folder, ("c.sm", chart), ("song.wav", Wav()));
                return Path.Combine(folder, "c.sm");
            case "ssc":
                WriteFolder(folder, ("c.ssc", chart), ("track.wav", Wav()));
                return Path.Combine(folder, "c.ssc");
            default:
                WriteFolder(folder, ("notes.mid", chart), ("song.ini", SongIni), ("song.wav", Wav()));
                return folder;
        }
    }

    /// <summary>
    /// Applies one to four edits to a copy, since the original is used again each round. Lengths
    /// are clipped to what is left: with 10 bytes and at = 7, at most 3 are removed or repeated.
    /// Cutting at position 0 empties the list, and the loop must then stop because there is no
    /// index left to pick.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                case 2: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Hostile[random.Next(Hostile.Length)])); break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    int length = Math.Min(bytes.Count - at, 1 + random.Next(32));
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Lists each entry as relative path and length, with -1 for folders, so additions, removals
    /// and size changes show. Sorting is needed because the order of directory listings is not
    /// guaranteed.
    /// </summary>
    private static List<string> Snapshot(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f) + ":" + (File.Exists(f) ? new FileInfo(f).Length : -1))
            .Order(StringComparer.Ordinal).ToList();
}
