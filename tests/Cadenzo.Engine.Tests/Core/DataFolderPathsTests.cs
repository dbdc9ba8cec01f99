/*
 * Asks DataFolderPaths.EnsureWritable about one path per case, after laying out real folders and
 * symbolic links for it in the data folder. The constructor makes a second folder outside it for
 * links to lead to, and Dispose removes that folder again. A writable path passes by not throwing;
 * a refused one must give an IOException that names the reason.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

/// <summary>Writes must stay inside the data folder once every link on the way is resolved.</summary>
public class DataFolderPathsTests : EngineTest
{
    private readonly string outside = Path.Combine(Path.GetTempPath(), "cadenzo-outside-" + Guid.NewGuid().ToString("N"));

    public DataFolderPathsTests() => Directory.CreateDirectory(outside);

    public override void Dispose()
    {
        Directory.Delete(outside, recursive: true);
        base.Dispose();
    }

    // Links are made relative to the data folder: "@out" stands for the folder outside it.
    [Theory]
    [InlineData("plain.json", null, null, true)]
    [InlineData("new/sub/folder/file.json", null, null, true)]
    [InlineData("inner/file.json", "inner", "real", true)]
    [InlineData("linked/file.json", "linked", "@out", false)]
    [InlineData("file.json", "file.json", "@out/file.json", false)]
    [InlineData("a/b/file.json", "a", "@out", false)]
    [InlineData("chain/file.json", "chain", "hop", false)] // "hop" itself links outside
    public void A_path_is_writable_only_when_it_resolves_inside_the_data_folder(string path, string? link, string? target, bool writable)
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "real"));
        // Made for all cases, so that "chain" can reach the outside through two links.
        Directory.CreateSymbolicLink(Path.Combine(DataDir, "hop"), outside);
        if (link != null)
        {
            string to = target!.StartsWith("@out", StringComparison.Ordinal) ? outside + target[4..] : Path.Combine(DataDir, target);
            // An extension marks a file link. Its target is never created, so a link to a missing
            // file outside must be refused as well.
            if (Path.HasExtension(link)) File.CreateSymbolicLink(Path.Combine(DataDir, link), to);
            else Directory.CreateSymbolicLink(Path.Combine(DataDir, link), to);
        }

        var full = Path.Combine(DataDir, path);
        if (writable) DataFolderPaths.EnsureWritable(full);
        else Assert.Contains("outside the data folder", Assert.Throws<IOException>(() => DataFolderPaths.EnsureWritable(full)).Message);
    }
}
