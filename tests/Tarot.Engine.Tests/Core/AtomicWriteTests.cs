using Tarot.Engine.Platform;

namespace Tarot.Engine.Tests.Core;

[Collection("engine")]
public class AtomicWriteTests
{
    [Fact]
    public void A_reader_that_opened_the_file_before_a_rewrite_still_reads_the_whole_old_text()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.Dir, "settings.txt");
        var old = new string('a', 4096);
        DataFolder.WriteAllTextAtomic(path, old);
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        // the new text goes to a new file that replaces the name, so the old file is never written over in place
        DataFolder.WriteAllTextAtomic(path, "b");

        using var sr = new StreamReader(reader);
        Assert.Equal(old, sr.ReadToEnd());
        Assert.Equal("b", File.ReadAllText(path));
    }

    [Fact]
    public void A_write_that_cannot_be_put_in_place_throws_and_leaves_no_temporary_file()
    {
        using var f = new EngineFixture();
        // a folder in the way of the name: the temporary file is written, the rename fails
        var path = Path.Combine(f.Dir, "HS_1.txt");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        Assert.ThrowsAny<Exception>(() => DataFolder.WriteAllTextAtomic(path, "новый"));

        Assert.Empty(Directory.GetFiles(f.Dir, "*.tmp", SearchOption.AllDirectories));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
    }
}
