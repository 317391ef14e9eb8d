/*
 * Checks saving to the album on the real file system: names that must not collide or leave the
 * folder, the permission check, background saves, the choice of folder and the wording of errors.
 * Each test has its own temporary folder, set as the album through a static override that Dispose
 * clears. SaveNoOverwrite returns the path it wrote to, while SaveImageToGallery answers through a
 * callback that runs only when the main thread's queue is drained.
 */
using Glowette.Engine;
using Glowette.Services;

namespace Glowette.PictureMode.Tests.Services;

[Collection("PictureMode")]
public sealed class GalleryServiceTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public GalleryServiceTests()
    {
        // Makes the tests use the real permission check, whatever ran earlier in the process.
        GalleryService.PermissionOverride = null;
        GalleryService.AlbumOverride = _tmp.File("album");
    }

    public void Dispose()
    {
        GalleryService.AlbumOverride = null;
        _tmp.Dispose();
    }

    /// <summary>
    /// The same name is saved three times: the first file keeps it, the next ones get -2 and -3
    /// before the extension. The count includes subfolders, so a temporary file left anywhere in
    /// the album would make it more than 3.
    /// </summary>
    [Fact]
    public void SavesNeverReplaceAPictureAndLeaveNoTemporaryFiles()
    {
        string album = GalleryService.AlbumFolder;
        string first = GalleryService.SaveNoOverwrite(album, "20261224093000_glowette.jpg", new byte[] { 1, 2, 3 });
        string second = GalleryService.SaveNoOverwrite(album, "20261224093000_glowette.jpg", new byte[] { 4 });
        string third = GalleryService.SaveNoOverwrite(album, "20261224093000_glowette.jpg", new byte[] { 5 });
        Assert.Equal(Path.Combine(album, "20261224093000_glowette.jpg"), first);
        Assert.Equal(Path.Combine(album, "20261224093000_glowette-2.jpg"), second);
        Assert.Equal(Path.Combine(album, "20261224093000_glowette-3.jpg"), third);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(second));
        Assert.Equal(3, Directory.GetFiles(album, "*", SearchOption.AllDirectories).Length);
    }

    [Theory]
    [InlineData("../escape.jpg")]
    [InlineData("sub/x.jpg")]
    [InlineData("/tmp/x.jpg")]
    [InlineData(".hidden.jpg")]
    [InlineData("")]
    public void OnlyPlainFileNamesAreAccepted(string name)
    {
        Assert.Throws<ArgumentException>(() => GalleryService.SaveNoOverwrite(GalleryService.AlbumFolder, name, new byte[] { 1 }));
        // The album is the folder "album" inside the temporary one, so "../escape.jpg" would land
        // right here if it were accepted.
        Assert.False(File.Exists(_tmp.File("escape.jpg")));
    }

    [Fact]
    public void PermissionFollowsWhetherTheAlbumCanBeWritten()
    {
        Assert.Equal(GalleryPermission.Granted, GalleryService.CheckPermission());
        // The check creates a missing album, because it finds the answer by writing a probe file
        // there.
        Assert.True(Directory.Exists(GalleryService.AlbumFolder));
        Assert.Empty(Directory.GetFiles(GalleryService.AlbumFolder));   // the probe is gone

        File.WriteAllText(_tmp.File("file"), "x");
        GalleryService.AlbumOverride = Path.Combine(_tmp.File("file"), "album");   // below a plain file: cannot exist
        Assert.Equal(GalleryPermission.Denied, GalleryService.CheckPermission());
        Assert.False(GalleryService.AskOnce());
    }

    /// <summary>
    /// One save succeeds and one fails. Their callbacks may come in either order, so the results
    /// are told apart by their error text and not by position.
    /// </summary>
    [Fact]
    public void AsyncSaveReportsOnTheMainThread()
    {
        // Drops actions queued earlier and makes the test's thread the main one, so that Drain
        // below runs the callbacks here.
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        var results = new List<(string error, string? path)>();
        GalleryService.SaveImageToGallery(new byte[] { 9 }, "20261224093001" + GalleryService.PictureSuffix, (e, p) => results.Add((e, p)));
        File.WriteAllText(_tmp.File("blocker"), "x");
        // The album changes while the first save may still be running, so the test relies on a
        // save fixing its folder at the call and not later in the background.
        GalleryService.AlbumOverride = Path.Combine(_tmp.File("blocker"), "album");
        GalleryService.SaveImageToGallery(new byte[] { 9 }, "20261224093002" + GalleryService.PictureSuffix, (e, p) => results.Add((e, p)));
        var until = DateTime.UtcNow.AddSeconds(10);
        // Callbacks run only inside Drain, so the thread cannot simply sleep. After 10 s the loop
        // ends, and a lost callback fails the count instead of hanging the run.
        while (results.Count < 2 && DateTime.UtcNow < until) { MainThread.Drain(); Thread.Sleep(5); }
        Assert.Equal(2, results.Count);
        var ok = results.Single(r => r.error == "");
        Assert.Matches(@"[/\\]\d{14}_glowette\.jpg$", ok.path);
        var failed = results.Single(r => r.error != "");
        Assert.Null(failed.path);
    }

    [Fact]
    public void PicturesFolderComesFromTheUserDirsFile()
    {
        string? oldConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string? oldPictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            // Removed so that only the file written below can supply the folder.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _tmp.Path);
            // $HOME must be expanded: with the home folder /home/user the pictures folder is
            // /home/user/Bilder, and the album, once its override is gone,
            // /home/user/Bilder/Glowette.
            File.WriteAllText(_tmp.File("user-dirs.dirs"), "# comment\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, "Bilder"), GalleryService.UserPicturesFolder());
            GalleryService.AlbumOverride = null;
            Assert.Equal(Path.Combine(home, "Bilder", "Glowette"), GalleryService.AlbumFolder);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldConfig);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", oldPictures);
        }
    }

    [Fact]
    public void A_full_disk_is_said_in_words_and_other_failures_in_the_systems()
    {
        IOException? full = null;
        // On Linux a write to /dev/full fails as on a full disk, which gives the platform's real
        // exception. Where the device is missing, one is built with the same meaning and error
        // code 28.
        if (File.Exists("/dev/full"))
        {
            try
            {
                using var fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                fs.Write(new byte[4096]);
                fs.Flush(true);
            }
            catch (IOException e) { full = e; }
        }
        full ??= new IOException("No space left on device : '/album/x.jpg'", 28);
        Assert.Equal("The disk is full", GalleryService.Reason(full));
        // A failure inside a task can arrive wrapped, so Reason has to look at the inner
        // exception.
        Assert.Equal("The disk is full", GalleryService.Reason(new AggregateException(full)));
        var denied = new UnauthorizedAccessException("Access to the path '/album' is denied.");
        Assert.Equal(denied.Message, GalleryService.Reason(denied));
    }
}
