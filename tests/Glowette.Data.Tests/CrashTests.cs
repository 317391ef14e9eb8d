/*
 * Tests that saving survives a sudden kill. In each of 20 rounds RunAndKill starts the child on
 * the shared Folder, kills it after a random delay and turns its output into a Said. The test then
 * replays what a start does, recovery first, and Verify compares the documents and files on disk
 * with the versions that are allowed. The done table carries the version of each document from
 * round to round, and version numbers keep rising, so a leftover from an earlier round can be
 * recognised.
 */
using System.Diagnostics;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;
using Xunit.Abstractions;

namespace Glowette.Data.Tests;

/// <summary>
/// A child process saves projects, magazines and collages in a loop (re-saves included) and is
/// killed at random moments; after each kill the next start must leave every document whole, at
/// the version of its last finished save or of the save it was in, and no stray file.
/// </summary>
public class CrashTests : DataTestBase
{
    private readonly ITestOutputHelper _out;

    public CrashTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Finds the child built with the same configuration and target framework as this test, by
    /// swapping the project part of the path.
    /// </summary>
    private static string ChildDll()
    {
        // tests/Glowette.Data.Tests/bin/CONFIG/TFM/ -> tests/Helpers/Glowette.Data.CrashChild/bin/CONFIG/TFM/
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var config = tfm.Parent!;
        // Three steps up from the configuration folder: bin, the test project, then tests.
        var tests = config.Parent!.Parent!.Parent!;
        return Path.Combine(tests.FullName, "Helpers", "Glowette.Data.CrashChild", "bin", config.Name, tfm.Name, "Glowette.Data.CrashChild.dll");
    }

    /// <summary>
    /// The red value that pictures of a version are expected to have, from 40 to 219. Version 0
    /// gives 40, version 1 gives 47, and version 26 gives 182 % 180 = 2, so 42. Neighbouring
    /// versions differ by at least 7, more than the tolerance of 3 in Verify. The child has to
    /// paint by the same formula.
    /// </summary>
    private static int CodeOf(int version) => 40 + version * 7 % 180;

    /// <summary>What one run of the child said: per document, the last finished version and the one it was saving.</summary>
    private sealed class Said
    {
        /// <summary>
        /// Kind is 0 for projects, 1 for magazines and 2 for collages; index is 0 or 1.
        /// </summary>
        public readonly Dictionary<(int kind, int index), int> Done = new();
        public readonly Dictionary<(int kind, int index), int> Begun = new();
        /// <summary>
        /// With -1, a run that began no save leaves the next version number where it was.
        /// </summary>
        public int Highest = -1;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KilledSavesLeaveEveryDocumentWholeAndNothingStray(bool split)
    {
        string dll = ChildDll();
        Assert.True(File.Exists(dll), "the crash child is not built: " + dll);
        // The fixed seeds repeat the delays, though not the exact point in a save at which the
        // kill lands.
        var rnd = new Random(split ? 12 : 11);
        var done = new Dictionary<(int, int), int>();
        int next = 0, kills = 0, midSave = 0, finishedAtStart = 0;
        for (int round = 0; round < 20; round++)
        {
            var said = RunAndKill(dll, next, split, rnd.Next(150, 700));
            kills++;
            foreach (var (doc, v) in said.Done) done[doc] = v;
            // A save counts as cut off when it began but no DONE line for that version followed,
            // for example begun 17 with 11 as the last one done.
            foreach (var (doc, v) in said.Begun)
                if (!said.Done.TryGetValue(doc, out int d) || d < v) midSave++;

            // the next start
            PreferenceStore.Reload();
            // The child wrote to the folder from another process, so what this process holds is
            // refreshed first. Clearing the notices ties the HasPending check below to this round.
            StorageNotices.Reset();
            finishedAtStart += SaveJournal.RecoverAll();
            DataStartup.Run();
            var found = Verify(said, done);
            // Recovery may have completed a save that the kill interrupted. With 11 done, 17 begun
            // and 17 found on disk, 17 becomes the version that the next round must not lose.
            foreach (var (doc, v) in found) done[doc] = v;
            Assert.False(StorageNotices.HasPending, "the preferences were damaged by a kill");
            // Goes past the highest version begun, finished or not, so no number is used for two
            // different saves.
            next = Math.Max(next, said.Highest + 1);
        }
        _out.WriteLine($"{(split ? "split" : "one file a store")}: {kills} kills, {midSave} during a save, {finishedAtStart} finished by the next start, {done.Count} documents, last version {next - 1}");
        // Three kinds with two documents each, so every one of them must have been saved at some
        // point.
        Assert.Equal(6, done.Count);
        Assert.True(next > 40, "the child saved too little to test anything");
    }

    private Said RunAndKill(string dll, int first, bool split, int killAfterMs)
    {
        // Redirecting the output requires UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(Folder);
        psi.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (split) psi.ArgumentList.Add("split");
        using var child = Process.Start(psi)!;
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        // The handler runs on another thread than the test, hence the lock around the list and the
        // event for READY.
        child.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "READY") ready.Set();
        };
        child.BeginOutputReadLine();
        string errors = "";
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) errors += e.Data + "\n"; };
        child.BeginErrorReadLine();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the crash child did not start: " + errors);
        // The delay counts from READY, so a slow start of the runtime does not use it up.
        Thread.Sleep(killAfterMs);
        // If the child had already ended, the kill would interrupt nothing and the round would
        // prove nothing.
        Assert.False(child.HasExited, "the crash child stopped by itself: " + errors + string.Join("\n", lines.TakeLast(3)));
        child.Kill(); // SIGKILL
        // Without a timeout, this also waits until the redirected output has been read to its end,
        // so a DONE printed just before the kill is not missed.
        child.WaitForExit();

        var said = new Said();
        lock (lines)
        {
            foreach (var line in lines)
            {
                var p = line.Split(' ');
                // A report has four parts, such as "BEGIN 2 1 17": collage, index 1, version 17.
                // READY and other lines with a different number of parts are passed over.
                if (p.Length != 4) continue;
                var doc = (int.Parse(p[1]), int.Parse(p[2]));
                int v = int.Parse(p[3]);
                Assert.NotEqual("FAILED", p[0]);
                if (p[0] == "BEGIN") { said.Begun[doc] = v; said.Highest = Math.Max(said.Highest, v); }
                if (p[0] == "DONE") said.Done[doc] = v;
            }
        }
        return said;
    }

    /// <summary>Checks every document and the folder; returns the version each document is at.</summary>
    private Dictionary<(int, int), int> Verify(Said said, Dictionary<(int, int), int> done)
    {
        var at = new Dictionary<(int, int), int>();
        // Files that may be there without being required. The files of a document are added below
        // once its record is found.
        var expectedFiles = new HashSet<string> { "Projects.json", "Magazines.json", "Collages.json", "preferences.json", "preferences.json.last-good" };
        for (int kind = 0; kind < 3; kind++)
        {
            for (int index = 0; index < 2; index++)
            {
                var doc = (kind, index);
                // The last digit runs from 0 to 5: kind 1 with index 1 gives 20260101000003. The
                // child must use the same names.
                string name = "2026010100000" + (kind * 2 + index);
                var allowed = new List<int>();
                // A document may be at its last finished save or at the one begun last, and at
                // nothing else.
                if (done.TryGetValue(doc, out int d)) allowed.Add(d);
                if (said.Begun.TryGetValue(doc, out int b)) allowed.Add(b);

                string[] pictures = kind switch
                {
                    0 => new[] { ".jpg", "_thumb.jpg", "_composite.jpg", "_greenscreen.jpg" },
                    1 => new[] { "_magazine.jpg", "_magazine_thumb.jpg" },
                    _ => new[] { "_collage 0.jpg", "_collage 1.jpg", "_collage_thumb.jpg" },
                };
                // Reads the version back from an ordinary member of each kind: the preset index,
                // the number after the first letter of the text field, or the collage type.
                // SingleOrDefault throws if a name occurs twice, so a doubled record fails as
                // well.
                int? described = kind switch
                {
                    0 => Projects.GetAll().SingleOrDefault(p => p.Name == name)?.PresetIndex,
                    1 => Magazines.All().SingleOrDefault(m => m.Name == name) is { } m ? int.Parse(m.TextFieldOne[1..]) : null,
                    _ => Collages.Store.All().SingleOrDefault(c => c.Name == name) is { } c ? (int)c.Type : null,
                };
                if (described == null)
                {
                    // never saved whole: nothing of it may be left
                    Assert.False(done.ContainsKey(doc), $"document {name} at version {d} was lost");
                    Assert.All(pictures, s => Assert.False(File.Exists(FileIn(name + s)), $"{name + s} is left without its document"));
                    continue;
                }
                // a collage carries the count of its saves modulo 4 in its type
                int version = allowed.Distinct().SingleOrDefault(v => kind == 2 ? v / 6 % 4 == described : v == described, -1);
                // The search gives -1 when no allowed version fits. For a collage, version 17 is
                // stored as 17 / 6 % 4 = 2, and version 23 as 3, so two successive saves of it can
                // be told apart.
                Assert.True(version >= 0, $"{name} describes version {described}, expected one of {string.Join(", ", allowed)}");
                foreach (var suffix in pictures)
                {
                    expectedFiles.Add(name + suffix);
                    var picture = Texture2D.Load(FileIn(name + suffix));
                    Assert.True(picture != null, $"{name + suffix} is missing or not whole (version {version})");
                    var (r, _, _, _) = picture!.GetPixel(picture.Width / 2, picture.Height / 2);
                    // JPEG is lossy, so the red value may be off by up to 3. A larger difference
                    // means the picture and the description come from different saves.
                    Assert.True(Math.Abs(r - CodeOf(version)) <= 3, $"{name + suffix} is of another save than its description (version {version}): mixed");
                    picture.Dispose();
                }
                at[doc] = version;
                // a split store keeps the description in a file of its own
                expectedFiles.Add(Path.Combine(kind switch { 0 => "Projects", 1 => "Magazines", _ => "Collages" }, name + ".json"));
            }
        }
        // Searches subfolders too, so temporary or journal files left anywhere under the folder
        // are found.
        var stray = Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Folder, f))
            .Where(f => !expectedFiles.Contains(f))
            .ToList();
        Assert.True(stray.Count == 0, "stray files after the start: " + string.Join(", ", stray));
        return at;
    }
}
