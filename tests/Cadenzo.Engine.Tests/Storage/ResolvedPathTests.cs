/*
 * Builds a small tree on disk with a folder and a neighbour outside it, adds symbolic links, and
 * checks what ResolvedPath makes of paths through them. Inside returns the resolved path when it
 * lies in the folder and null when it doesn't, while Of throws on a loop. The test framework
 * creates a new instance for each case, so the constructor and Dispose give each one its own tree,
 * and MakeLinks must run before a path is resolved.
 */
using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Storage;

/// <summary>Where a path really leads once every link on it is followed, at any level.</summary>
public sealed class ResolvedPathTests : IDisposable
{
    /// <summary>
    /// The random part lets runs at the same time use separate trees.
    /// </summary>
    private readonly string top = Path.Combine(Path.GetTempPath(), "cadenzo-resolve-" + Guid.NewGuid().ToString("N"));
    private string Folder => Path.Combine(top, "folder");
    private string Outside => Path.Combine(top, "outside");

    public ResolvedPathTests()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "real", "deep"));
        Directory.CreateDirectory(Path.Combine(Outside, "deep"));
        File.WriteAllText(Path.Combine(Outside, "secret.wav"), "x");
    }

    /// <summary>
    /// A recursive delete removes the links themselves without following them, so loops do no harm
    /// here.
    /// </summary>
    public void Dispose() => Directory.Delete(top, recursive: true);

    // Links are "name=target" pairs made inside the folder; "@out" stands for the folder outside it,
    // and a target without it is taken as written (relative to the link's own folder).
    [Theory]
    [InlineData("plain.wav", "", "plain.wav")]
    [InlineData("new/sub/file.wav", "", "new/sub/file.wav")]
    [InlineData("track.wav", "track.wav=@out/secret.wav", null)]
    [InlineData("Music/track.wav", "Music=@out", null)]
    [InlineData("real/inner/track.wav", "real/inner=@out", null)]
    [InlineData("real/inner/deep/track.wav", "real/inner=@out", null)]
    [InlineData("alias/deep/track.wav", "alias=real", "real/deep/track.wav")]
    [InlineData("up/track.wav", "up=../outside", null)]
    [InlineData("hop/track.wav", "hop=alias;alias=@out", null)]
    [InlineData("hop/track.wav", "hop=alias;alias=real", "real/track.wav")]
    // ".." after a link climbs from the link's target, as the system does, not from the link's text.
    [InlineData("lk/../secret.wav", "lk=@out/deep", null)]
    [InlineData("real/../real/deep/x.wav", "", "real/deep/x.wav")]
    public void A_path_is_inside_only_when_its_resolved_form_is(string path, string links, string? resolvedInside)
    {
        MakeLinks(links);

        // Many cases name files that don't exist, so a missing end of the path must still resolve.
        // For "lk/../secret.wav", lk leads to outside/deep and ".." to outside, hence null; by
        // text alone it would seem to lie in the folder.
        var resolved = ResolvedPath.Inside(Folder, Path.Combine(Folder, path));

        Assert.Equal(resolvedInside == null ? null : Path.Combine(Folder, resolvedInside), resolved);
    }

    [Fact]
    public void A_loop_of_links_is_refused_not_followed_for_ever()
    {
        MakeLinks("a=b;b=a");

        Assert.Contains("symbolic links", Assert.Throws<IOException>(() => ResolvedPath.Of(Path.Combine(Folder, "a", "file.wav"))).Message);
        // Inside answers null for the loop that makes Of throw, so its callers see it as not
        // inside.
        Assert.Null(ResolvedPath.Inside(Folder, Path.Combine(Folder, "a", "file.wav")));
    }

    [Fact]
    public void A_folder_that_is_itself_a_link_holds_what_lies_in_its_target()
    {
        string linked = Path.Combine(top, "linked-folder");
        Directory.CreateSymbolicLink(linked, Folder);

        // The root is resolved too: the result is given under the real folder, not under the
        // link's name.
        Assert.Equal(Path.Combine(Folder, "real", "x.wav"), ResolvedPath.Inside(linked, Path.Combine(linked, "real", "x.wav")));
        Assert.Null(ResolvedPath.Inside(linked, Path.Combine(Outside, "secret.wav")));
    }

    private void MakeLinks(string links)
    {
        // An empty string gives no pairs and so no links. Pairs are made in order, and in
        // "hop=alias;alias=real" hop is created before its target exists, which a symbolic link
        // allows.
        foreach (var pair in links.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, target) = (pair.Split('=')[0], pair.Split('=')[1]);
            string at = Path.Combine(Folder, name);
            string to = target.StartsWith("@out", StringComparison.Ordinal) ? Outside + target[4..] : target;
            Directory.CreateDirectory(Path.GetDirectoryName(at)!);
            // The target may not exist yet, so the kind of link is chosen from the name:
            // "track.wav" becomes a file link, "Music" a directory link. Windows keeps the two
            // kinds apart.
            if (Path.HasExtension(name)) File.CreateSymbolicLink(at, to);
            else Directory.CreateSymbolicLink(at, to);
        }
    }
}
