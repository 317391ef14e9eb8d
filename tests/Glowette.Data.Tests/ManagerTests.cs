/*
 * Checks how the project, magazine and collage managers own the textures of the record they have
 * open. Each test loads records built by hand, then looks at IsDisposed and at the messages sent.
 * Loading another record closes the open one: textures that the new record also refers to live on,
 * and the rest are destroyed. Closing with nothing open does nothing and sends no message.
 */
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Engine;

namespace Glowette.Data.Tests;

public class ManagerTests : DataTestBase
{
    [Fact]
    public void ManagersAreNamedPersistentSceneObjects()
    {
        // Reading Instance comes first so that the scene objects exist by the time they are looked
        // up by name.
        _ = ProjectManager.Instance;
        _ = MagazineManager.Instance;
        _ = CollageManager.Instance;
        foreach (var name in new[] { "Project Manager", "Magazine Manager", "Collage Manager" })
            Assert.True(Scene.Find(name)!.Persistent);
        Assert.Same(ProjectManager.Instance, Scene.Find("Project Manager")!.GetComponent<ProjectManager>());
    }

    [Fact]
    public void ProjectOpenAndCloseOwnTheTextures()
    {
        using var opened = new MessageRecorder<ProjectOpenedMessage>();
        using var unloaded = new MessageRecorder<ProjectUnloadedMessage>();
        ProjectManager.UnloadProject();
        Assert.Empty(unloaded.Received);

        var p = Fixtures.Project("20260101000000", greenScreen: true);
        p.ThumbNailTexture = Fixtures.Picture(2, 2);
        // The references are collected before loading, so they can be checked whatever closing
        // does to the fields of the record.
        var textures = new[] { p.PhotoTexture!, p.CompositeTexture!, p.ThumbNailTexture!, p.GreenscreenTexture! };
        ProjectManager.LoadProject(p);
        Assert.Single(opened.Received);
        Assert.True(ProjectManager.ProjectLoaded);
        Assert.Same(p, ProjectManager.Project);

        ProjectManager.UnloadProject();
        Assert.False(ProjectManager.ProjectLoaded);
        Assert.All(textures, t => Assert.True(t.IsDisposed));
        Assert.Single(unloaded.Received);
    }

    [Fact]
    public void SwitchingToASnapshotKeepsSharedTexturesAndDestroysTheRest()
    {
        using var opened = new MessageRecorder<ProjectOpenedMessage>();
        var p = Fixtures.Project("20260101000000");
        ProjectManager.LoadProjectWithoutMessage(p);
        // The clone refers to the same textures as p, so switching to it must destroy neither the
        // photo nor the composite, even though p itself is dropped.
        var snapshot = p.Clone();
        var photo = p.PhotoTexture!;
        var oldComposite = p.CompositeTexture!;

        ProjectManager.LoadProjectWithoutMessage(snapshot);
        Assert.Same(snapshot, ProjectManager.Project);
        Assert.False(photo.IsDisposed);
        Assert.False(oldComposite.IsDisposed);

        // A new composite on the open record: switching back to the old snapshot destroys it.
        var newer = snapshot.Clone();
        var recomposed = Fixtures.Picture(4, 4);
        newer.CompositeTexture = recomposed; // newer no longer shares the composite
        // The record now open refers to recomposed, so nothing open uses oldComposite any more and
        // it is destroyed. The photo is shared by all three records and survives both switches.
        ProjectManager.LoadProjectWithoutMessage(newer);
        Assert.True(oldComposite.IsDisposed);
        Assert.False(photo.IsDisposed);
        Assert.Same(recomposed, newer.CompositeTexture);
        Assert.Empty(opened.Received);
    }

    [Fact]
    public void OpeningASecondMagazineClosesTheFirst()
    {
        // One list takes both kinds of message, because the order between them is what the test
        // checks.
        var order = new List<string>();
        Action<MagazineOpenedMessage> o = _ => order.Add("opened");
        Action<MagazineUnloadedMessage> u = _ => order.Add("unloaded");
        Glowette.Engine.Message.AddListener(o);
        Glowette.Engine.Message.AddListener(u);
        try
        {
            var first = new Magazine { Name = "a", Render = Fixtures.Picture(2, 2), Composite = Fixtures.Picture(2, 2) };
            var render = first.Render!;
            MagazineManager.LoadMagazine(first);
            // Loading the record that is already open announces it again but must not close it, or
            // its own textures would be destroyed.
            MagazineManager.LoadMagazine(first);
            Assert.False(render.IsDisposed);
            var second = new Magazine { Name = "b", Composite = first.Composite };
            var shared = first.Composite!;
            MagazineManager.LoadMagazine(second);
            Assert.True(render.IsDisposed);
            Assert.False(shared.IsDisposed); // handed to the new record
            Assert.Equal(new[] { "opened", "opened", "unloaded", "opened" }, order);
            Assert.True(MagazineManager.ProjectLoaded);
            MagazineManager.UnloadMagazine();
            MagazineManager.UnloadMagazine();
            Assert.True(shared.IsDisposed);
            Assert.False(MagazineManager.ProjectLoaded);
            // Four messages came before the two unloads, so five means that only the first unload
            // sent one.
            Assert.Equal(5, order.Count);
        }
        finally
        {
            Glowette.Engine.Message.RemoveListener(o);
            Glowette.Engine.Message.RemoveListener(u);
        }
    }

    [Fact]
    public void ClosingACollageDestroysItsCellsAndThumb()
    {
        using var opened = new MessageRecorder<CollageOpenedMessage>();
        using var unloaded = new MessageRecorder<CollageUnloadedMessage>();
        // The null stands for a collage cell without a picture, which closing has to skip. The
        // collage gets a copy of the array because closing sets its entries to null, while cells
        // keeps the references for the checks.
        var cells = new[] { Fixtures.Picture(2, 2), null, Fixtures.Picture(2, 2) };
        var c = new Collage { Name = "c", Textures = (Engine.Graphics.Texture2D?[])cells.Clone(), Thumb = Fixtures.Picture(2, 2) };
        var thumb = c.Thumb;
        CollageManager.LoadCollage(c);
        Assert.True(CollageManager.CollageLoaded);
        // The third cell passes to the next collage, so it outlives the first one, although the
        // first collage's own entry for it is cleared too.
        var next = new Collage { Name = "d", Textures = new[] { cells[2] } };
        CollageManager.LoadCollage(next);
        Assert.True(cells[0]!.IsDisposed);
        Assert.True(thumb.IsDisposed);
        Assert.False(next.Textures[0]!.IsDisposed);
        Assert.All(c.Textures, t => Assert.Null(t));
        CollageManager.UnloadCollage();
        CollageManager.UnloadCollage();
        Assert.True(cells[2]!.IsDisposed);
        Assert.Null(Assert.Single(next.Textures));
        // The first collage was closed by loading the second, and the second by the first unload
        // call; the repeated unload adds nothing.
        Assert.Equal((2, 2), (opened.Received.Count, unloaded.Received.Count));
    }
}
