/*
 * Fixes the order of component callbacks and the rules of the scene's update loop. Probe logs its
 * own callbacks, so a test changes the scene, steps frames with Frames and compares the log. Awake
 * and OnEnable run while the component is being added, but Start waits for a frame and comes just
 * before the first Update. The later tests change the scene or throw in the middle of an update,
 * and check how work from other threads reaches the main one.
 */
namespace Glowette.Engine.Tests.Core;

public class SceneTests : EngineTestBase
{
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Runs inside Update after the log entry, so an update is still counted when the action
        /// throws or destroys the object.
        /// </summary>
        public Action? OnUpdate;
        protected override void Awake() => Log.Add("awake");
        protected override void OnEnable() => Log.Add("enable");
        protected override void Start() => Log.Add("start");
        protected override void Update() { Log.Add("update"); OnUpdate?.Invoke(); }
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnDestroy() => Log.Add("destroy");
    }

    private sealed class Singleton : Component { }

    [Fact]
    public void LifecycleRunsInOrderAndStartPrecedesTheFirstUpdate()
    {
        var p = Scene.Create("a").AddComponent<Probe>();
        Frames(2);
        p.SceneObject.Destroy();
        // One more frame shows that the destroyed component gets no further update, and leaves
        // time for its last callbacks.
        Frames(1);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "disable", "destroy" }, p.Log);
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsBeforeItsOwnFirstUpdate()
    {
        var host = Scene.Create("host").AddComponent<Probe>();
        Probe? late = null;
        // The ??= creates the late object in the first update only; without it each frame would
        // add another.
        host.OnUpdate = () => { late ??= Scene.Create("late").AddComponent<Probe>(); };
        Frames(1);
        Assert.NotNull(late);
        // A component added during a frame gets neither Start nor Update in that same frame.
        Assert.Equal(new[] { "awake", "enable" }, late!.Log);
        Frames(1);
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, late.Log);
    }

    [Fact]
    public void InactiveObjectsNeitherStartNorUpdateUntilActivated()
    {
        var parent = Scene.Create("parent");
        var child = new SceneObject("child");
        parent.AddChild(child);
        parent.SetActive(false);
        var p = child.AddComponent<Probe>();
        Frames(2);
        // Awake runs even under an inactive parent; enable, start and update wait until the parent
        // is active.
        Assert.Equal(new[] { "awake" }, p.Log);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Frames(1);
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, p.Log);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var hidden = Scene.Create("hidden");
        hidden.SetActive(false);
        var shown = Scene.Create("shown");
        var child = new SceneObject("child");
        shown.AddChild(child);
        var p = child.AddComponent<Probe>();
        Frames(1);
        child.SetParent(hidden);
        Frames(1);
        child.SetParent(shown);
        Frames(1);
        // The frame under the hidden parent adds no update. On the way back only enable is
        // repeated: Start runs once in a component's life.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "disable", "enable", "update" }, p.Log);
    }

    [Fact]
    public void FindOrCreateReturnsOnePersistentInstance()
    {
        var a = Scene.FindOrCreate<Singleton>("TextureLoader");
        var b = Scene.FindOrCreate<Singleton>("TextureLoader");
        Assert.Same(a, b);
        Assert.True(a.SceneObject.Persistent);
        Assert.Same(a.SceneObject, Scene.Find("TextureLoader"));
        a.SceneObject.Destroy();
        // The destroyed instance must not be found again, so the same name now yields a new,
        // living one.
        var c = Scene.FindOrCreate<Singleton>("TextureLoader");
        Assert.NotSame(a, c);
        Assert.False(c.IsDestroyed);
    }

    [Fact]
    public void DestroyingDuringUpdateSkipsNoOtherComponent()
    {
        var first = Scene.Create("first").AddComponent<Probe>();
        var self = Scene.Create("self").AddComponent<Probe>();
        var after = Scene.Create("after").AddComponent<Probe>();
        // Destroys itself and an object created earlier while the loop is running. If the removals
        // shifted the list under the loop, "after" would lose an update.
        self.OnUpdate = () => { self.SceneObject.Destroy(); first.SceneObject.Destroy(); };
        Frames(2);
        Assert.Equal(2, after.Log.Count(l => l == "update"));
        Assert.Null(Scene.FindComponents<Probe>().FirstOrDefault(p => p != after));
    }

    [Fact]
    public void AnExceptionInOneUpdateDoesNotStopTheOthers()
    {
        var bad = Scene.Create("bad").AddComponent<Probe>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = Scene.Create("good").AddComponent<Probe>();
        Frames(3);
        // An update in each of the three frames, although the object before it throws each time.
        Assert.Equal(3, good.Log.Count(l => l == "update"));
    }

    [Fact]
    public async Task MainThreadCallbacksRunOnTheNextFrameInOrder()
    {
        var ran = new List<int>();
        // The lambdas would share the loop variable i and could all add 3, so k keeps a copy for
        // each. Awaiting the task makes sure that the three posts are queued before the one below.
        await Task.Run(() => { for (int i = 0; i < 3; i++) { int k = i; MainThread.Post(() => ran.Add(k)); } });
        // Posting only queues: without a frame nothing has run yet.
        Assert.Empty(ran);
        // one posted during the drain waits for the following frame
        MainThread.Post(() => MainThread.Post(() => ran.Add(99)));
        Frames(1);
        Assert.Equal(new[] { 0, 1, 2 }, ran);
        Frames(1);
        Assert.Equal(new[] { 0, 1, 2, 99 }, ran);
    }
}
