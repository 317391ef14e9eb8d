/*
 * Checks the log file's handling of a file that has grown too big, of lines logged before it is
 * opened, and of failing writes. Log is static, so each test closes the file in its finally block
 * before deleting the folder that holds it.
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
            // Ten bytes over the limit, so that opening must move the file to glowette.1.log.
            File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 10));
            Log.CloseFile();
            // No file is open here; the line has to be held until OpenFile and then written after
            // the opening line.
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

    [SkippableFact]
    public void ALogFileThatCannotBeWrittenIsClosedInsteadOfThrowingAtTheCaller()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/mkfifo"), "needs mkfifo");
        // a pipe whose reader has gone fails every write, as a full disk does
        string dir = Directory.CreateTempSubdirectory("glowette-log").FullName;
        string pipe = Path.Combine(dir, "glowette.log");
        try
        {
            System.Diagnostics.Process.Start("/usr/bin/mkfifo", pipe)!.WaitForExit();
            // Opening a pipe waits for its other end, so the reader needs a thread of its own. Its
            // 16 bytes are exactly the length of "---- log opened ".
            var reader = Task.Run(() =>
            {
                using var r = new FileStream(pipe, FileMode.Open, FileAccess.Read);
                var buffer = new byte[64];
                r.ReadExactly(buffer, 0, 16); // the opening line has come; then the reader goes
            });
            Log.OpenFile(pipe);
            // The reader must be gone before the writes below, or they could still succeed.
            Assert.True(reader.Wait(10_000));
            var ex = Record.Exception(() => { for (int i = 0; i < 3; i++) Log.Error(new string('x', 10_000)); });
            Assert.Null(ex);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }
}
