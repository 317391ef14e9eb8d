/*
 * Checks that opening a log file that has grown past Log.MaxFileBytes moves it to glowette.1.log,
 * and that lines logged while no file was open end up in the new one.
 */
namespace Glowette.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void ABigLogIsMovedAsideWhenOpenedAndEarlyLinesAreKept()
    {
        string dir = Directory.CreateTempSubdirectory("glowette-log").FullName;
        string path = Path.Combine(dir, "glowette.log");
        try
        {
            // Ten bytes over the limit; the same length is later expected of the moved file, so
            // nothing was cut.
            File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 10));
            // Ensures that no file is open, so the next line has to be held back until OpenFile.
            Log.CloseFile();
            Log.Info("written before the file was opened");
            Log.OpenFile(path);
            Log.Info("after");
            Log.CloseFile();
            Assert.Equal(Log.MaxFileBytes + 10, new FileInfo(Path.Combine(dir, "glowette.1.log")).Length);
            var lines = File.ReadAllLines(path);
            Assert.StartsWith("---- log opened ", lines[0]);
            Assert.Contains(lines, l => l.EndsWith("written before the file was opened"));
            Assert.EndsWith("[info] after", lines[^1]);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }
}
