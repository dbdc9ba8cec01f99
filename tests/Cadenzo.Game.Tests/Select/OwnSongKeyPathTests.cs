namespace Cadenzo.Game.Tests.Select;

/// <summary>The key path of an own song is what it was before the quick cut: the path asked of
/// <see cref="Path.GetRelativePath"/>, forward slashes, a path outside the folder kept whole.</summary>
public class OwnSongKeyPathTests
{
    private static string Before(string folder, string assetPath)
    {
        string relative = Path.GetRelativePath(folder, assetPath);
        return (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? assetPath : relative).Replace('\\', '/');
    }

    [Theory]
    [InlineData("/data/my-songs", "/data/my-songs/Night Run.normal.song.json", "Night Run.normal.song.json")]
    [InlineData("/data/my-songs/", "/data/my-songs/pack/Night Run.song.json", "pack/Night Run.song.json")]
    [InlineData("/data/my-songs", "/data/my-songs/pack/../Night Run.song.json", "Night Run.song.json")]
    [InlineData("/data/my-songs", "/data/my-songs/./a//b.song.json", "a/b.song.json")]
    [InlineData("/data/my-songs", "/data/my-songs-old/a.song.json", "/data/my-songs-old/a.song.json")]
    [InlineData("/data/my-songs", "/elsewhere/a.song.json", "/elsewhere/a.song.json")]
    [InlineData("/data/my-songs", "/data/my-songs/.hidden/..a.song.json", ".hidden/..a.song.json")]
    [InlineData("/data/my-songs", "/data/my-songs/..odd.song.json", "/data/my-songs/..odd.song.json")]
    public void The_key_path_is_the_one_made_before(string folder, string assetPath, string expected)
    {
        Assert.Equal(expected, OwnSongKeyPath.Of(folder, assetPath));
        Assert.Equal(Before(folder, assetPath), OwnSongKeyPath.Of(folder, assetPath));
    }
}
