/*
 * Checks that a second write replaces the first and that KeepAside moves the file away from its
 * path.
 */
using Glowette.Engine.Storage;

namespace Glowette.Engine.Tests;

public class AtomicFileTests
{
    [Fact]
    public void WriteReplacesWholeFileAndLeavesNoTemporaryFiles()
    {
        string dir = Directory.CreateTempSubdirectory("glowette-atomic").FullName;
        string path = Path.Combine(dir, "a.json");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        // Only a.json may remain; a leftover temporary file would be counted too.
        Assert.Single(Directory.GetFiles(dir));
        Assert.NotNull(AtomicFile.KeepAside(path));
        Assert.False(File.Exists(path));
    }
}
