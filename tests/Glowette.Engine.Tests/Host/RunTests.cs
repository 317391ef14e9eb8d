/*
 * Runs the engine headless from a script file and checks the exit code: 0 when the script
 * succeeds, 1 when a step fails while running, 2 when the script is missing or does not parse. It
 * also checks that the build callback and the Quitting event happen only if the script was
 * accepted.
 */
using Glowette.Engine.Host;

namespace Glowette.Engine.Tests.Host;

public class RunTests : EngineTestBase
{
    [Theory]
    [InlineData("wait 0.1\nlog fine\n", 0, true)]
    [InlineData("wait 0.1\nclick Nothing\n", 1, true)]
    [InlineData("wait 0.1\nwobble\n", 2, false)]     // checked before anything runs
    [InlineData(null, 2, false)]                      // no such script file
    public void RunEndsWithTheScriptsExitCode(string? script, int expected, bool built)
    {
        string dir = Directory.CreateTempSubdirectory("glowette-run").FullName;
        try
        {
            string file = Path.Combine(dir, "s.script");
            if (script != null) File.WriteAllText(file, script);
            bool didBuild = false;
            int quitting = 0;
            // Quitting is static, so the handler is a named local function that can be removed
            // again after the run.
            EngineHost.Quitting += OnQuit;
            void OnQuit() => quitting++;
            int code = EngineHost.Run(EngineOptions.Parse(new[] { "--headless", "--script", file, "--data-dir", dir }), () => didBuild = true);
            EngineHost.Quitting -= OnQuit;
            Assert.Equal(expected, code);
            Assert.Equal(built, didBuild);
            Assert.Equal(built ? 1 : 0, quitting);
            Assert.True(File.Exists(Path.Combine(dir, new EngineOptions().LogFileName)));
        }
        finally
        {
            // The log file lies in the folder deleted next, so it is closed first.
            Log.CloseFile();
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
