/*
 * Checks that AtomicFile puts either the whole new content or nothing at the target, and leaves no
 * temporary file in its folder. The tests write below DataDir, then read back the target and list
 * the folder with FilesIn. Those listings are compared exactly, so DataDir must hold no other
 * files when a test starts.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Storage;

public class AtomicFileTests : EngineTest
{
    private string[] FilesIn(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void A_write_creates_the_folder_replaces_the_old_file_and_leaves_only_the_target()
    {
        string path = Path.Combine(DataDir, "nested", "deeper", "data.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));

        // One byte replaces three, so any remainder of the old content would show in the
        // comparison.
        AtomicFile.Write(path, stream => stream.Write(new byte[] { 9 }));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "data.bin" }, FilesIn(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// The texts are more than labels: the test compares against the first to choose its branch, so
    /// the two places must change together.
    /// </summary>
    public static TheoryData<string> Failures() => new() { "content writer throws", "target is a folder" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_keeps_the_old_state_deletes_its_temporary_file_and_reports(string failure)
    {
        string path = Path.Combine(DataDir, "data.bin");
        Exception thrown;
        if (failure == "content writer throws")
        {
            File.WriteAllBytes(path, new byte[] { 7, 7 });
            thrown = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
            {
                // Four bytes are written before the exception, so the failure comes with content
                // already under way. The old two bytes must survive, and the writer's own
                // exception must reach the caller.
                stream.Write(new byte[] { 1, 2, 3, 4 });
                throw new IOException("disk full");
            }));
            Assert.Equal("disk full", thrown.Message);
            Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(path));
            Assert.Equal(new[] { "data.bin" }, FilesIn(DataDir));
        }
        else
        {
            // A folder standing at the target path can't be replaced by a file, so the write fails
            // although its content is fine.
            Directory.CreateDirectory(path);
            Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 1 }));
            Assert.True(Directory.Exists(path));
            // FilesIn lists files and not folders, so the target folder doesn't count and anything
            // found would be a leftover.
            Assert.Empty(FilesIn(DataDir));
        }
    }

    [Fact]
    public void Temporary_names_sit_beside_the_target_carry_the_process_and_never_repeat()
    {
        string path = Path.Combine(DataDir, "settings.json");
        var names = Enumerable.Range(0, 50).Select(_ => AtomicFile.TemporaryPathFor(path)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var name in names)
        {
            // In the same folder, a finished file can take the target's place by a rename that
            // never crosses volumes.
            Assert.Equal(DataDir, Path.GetDirectoryName(name));
            // The process id keeps apart two programs that write the same target at once.
            Assert.StartsWith($"settings.json.{Environment.ProcessId}-", Path.GetFileName(name));
            Assert.True(AtomicFile.IsTemporary(Path.GetFileName(name)));
        }
        Assert.False(AtomicFile.IsTemporary("settings.json"));
    }
}
