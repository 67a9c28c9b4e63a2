/*
 * Pins down when the engine calls behaviours: the order within a frame, teardown, scene loading,
 * deactivation, exceptions and application pause. Recorder adds a string to one list for each
 * callback, and the tests compare the whole list, its tail or its counts. Probe plugs a test's
 * delegates into callbacks, and Builder turns a delegate into a scene. Each test steps its own
 * engine by hand, so the results depend on exactly how many frames it runs.
 */
using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Goes into the Awake entry, so "Awake:7" proves that the AddComponent initializer ran
        /// before Awake; otherwise the entry would read "Awake:0".
        /// </summary>
        public int Marker;
        protected internal override void Awake() => Calls.Add($"Awake:{Marker}");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update()
        {
            Calls.Add("Update");
            // The entry just added is counted too, so the routine starts on the first Update only.
            // Its first part runs inside StartRoutine, which puts Routine0 straight after Update.
            if (Calls.Count(c => c == "Update") == 1) StartRoutine("r", Body());
        }
        private IEnumerator Body()
        {
            Calls.Add("Routine0");
            // The rest runs in the next frame, between Update and LateUpdate.
            yield return null;
            Calls.Add("Routine1");
        }
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnGUI(GuiOverlay gui) => Calls.Add("OnGUI");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        using var e = TestEngine.Create();
        var rendered = new List<string>();
        var r = e.CreateObject("rec").AddComponent<Recorder>(c => c.Marker = 7);
        // Writes to the recorder's own list, so that rendering gets a place in the same order as
        // the callbacks.
        e.RenderHook = () => r.Calls.Add("Render");
        // The expected list has one FixedUpdate for each frame of 0.02 s; another frame time could
        // change that count.
        e.RunFrame(0.02f);
        e.RunFrame(0.02f);
        e.Destroy(r.SceneObject);
        e.RunFrame(0.02f);

        Assert.Equal(new[]
        {
            "Awake:7", "OnEnable",
            "Start", "FixedUpdate", "Update", "Routine0", "LateUpdate", "Render", "OnGUI",
            "FixedUpdate", "Update", "Routine1", "LateUpdate", "Render", "OnGUI",
            // The destroy is applied at the end of the frame in which it was asked for.
            "FixedUpdate", "Update", "LateUpdate", "Render", "OnGUI", "OnDisable", "OnDestroy",
        }, r.Calls);
    }

    private sealed class Detachable : Component
    {
        /// <summary>
        /// A counter and not a flag, so that a second teardown would show as 2.
        /// </summary>
        public int Detached;
        protected internal override void OnDetached() => Detached++;
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void Destroying_an_object_or_one_component_tears_its_components_down_alike(string path)
    {
        using var e = TestEngine.Create();
        var obj = e.CreateObject("torn");
        var r = obj.AddComponent<Recorder>();
        var data = obj.AddComponent<Detachable>();
        var canvas = obj.AddComponent<UICanvas>();
        e.Step(2);
        // Never finishes by itself, so IsDone can only become true through the teardown.
        var routine = r.StartRoutine("long", Forever());
        if (path == "object") e.DestroyImmediate(obj);
        else { e.DestroyComponent(r); e.DestroyComponent(data); e.DestroyComponent(canvas); }
        // Gives removals that wait for the end of a frame the chance to be applied before the
        // checks.
        e.Step(1);

        // Looks only at what follows the last OnGUI, so it holds whether the teardown came at once
        // or after one more full frame.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.Skip(r.Calls.LastIndexOf("OnGUI") + 1));
        Assert.True(routine.IsDone);
        Assert.Equal(1, data.Detached);
        Assert.All(new Component[] { r, data, canvas }, c => Assert.True(c.IsDestroyed));
        Assert.DoesNotContain(r, e.Behaviours);
        Assert.DoesNotContain(data, e.DataComponents);
        Assert.DoesNotContain(canvas, e.UI.CanvasesInOrder());
        // Removing the components one by one leaves the object alive but empty.
        Assert.Equal(path == "object", obj.IsDestroyed);
        if (path == "component") Assert.Empty(obj.Components);

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void Scene_load_awakes_after_the_whole_scene_is_built_and_keeps_survivors()
    {
        using var e = TestEngine.Create();
        Recorder? first = null;
        string? seenByAwake = null;
        e.Scenes.Register(0, new Builder("A", eng =>
        {
            first = eng.CreateObject("first").AddComponent<Recorder>();
            var keeper = eng.CreateObject("keeper");
            eng.DontDestroyOnLoad(keeper);
            eng.CreateObject("second").AddComponent<Probe>(p => p.OnAwake = () => seenByAwake = eng.Find("first")?.Name);
        }));
        e.Scenes.Register(1, new Builder("B", eng => eng.CreateObject("other")));
        e.Scenes.LoadNow(0);
        Assert.Equal("first", seenByAwake);

        // Load only asks for the change, which the next frame carries out, so the old scene is
        // still there on the next line; LoadNow above needed no frame.
        e.Scenes.Load(1);
        Assert.NotNull(e.Find("first"));
        e.RunFrame(0.02f);
        Assert.Null(e.Find("first"));
        // The recorder can still be read through this reference after its object has left the
        // scene.
        Assert.Contains("OnDestroy", first!.Calls);
        Assert.NotNull(e.Find("keeper"));
        Assert.NotNull(e.Find("other"));
        Assert.Equal(1, e.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_ends_their_routines()
    {
        using var e = TestEngine.Create();
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        e.Step(2);
        var routine = r.StartRoutine("long", Forever());
        parent.SetActive(false);
        e.Step(1);
        Assert.True(routine.IsDone);
        // A frame has run since the parent went inactive, so OnDisable being last also shows that
        // no callback reaches an inactive child.
        Assert.Equal("OnDisable", r.Calls.Last());
        parent.SetActive(true);
        // OnEnable comes from SetActive itself, with no frame in between, and Start is not
        // repeated.
        Assert.Equal("OnEnable", r.Calls.Last());
        Assert.Equal(1, r.Calls.Count(c => c == "Start"));

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var e = TestEngine.Create();
        e.CreateObject("bad").AddComponent<Probe>(p => p.OnUpdate = () => throw new InvalidOperationException("boom"));
        var ok = e.CreateObject("ok").AddComponent<Recorder>();
        e.Step(2);
        // The other object throws in both frames, yet this one must get both of its updates.
        Assert.Equal(2, ok.Calls.Count(c => c == "Update"));
        Assert.True(e.Log.Contains("boom"));
    }

    [Fact]
    public void The_application_stays_paused_while_any_cause_holds()
    {
        using var e = TestEngine.Create();
        var heard = new List<bool>();
        e.CreateObject("p").AddComponent<Probe>(p => p.OnPause = heard.Add);
        e.Step(1);

        // The window goes to the background, an ad opens and closes there, then the window comes back.
        e.Device.ReportFocus(false);
        e.SetApplicationPaused(true, "ad");
        // Ending the ad takes away only its own cause; the lost focus still holds the pause.
        // Listeners hear true once, at the first cause, and false once, when the last is gone.
        e.SetApplicationPaused(false, "ad");
        Assert.True(e.IsPaused);
        e.Device.ReportFocus(true);

        Assert.False(e.IsPaused);
        Assert.Equal(new[] { true, false }, heard);
    }

    private sealed class Builder(string name, Action<Engine> build) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Engine engine) => build(engine);
    }

    internal sealed class Probe : Behaviour
    {
        /// <summary>
        /// Delegates left unset are skipped. OnAwake has to be set in the AddComponent initializer
        /// to be there when Awake runs.
        /// </summary>
        public Action? OnAwake, OnUpdate;
        public Action<bool>? OnPause;
        protected internal override void Awake() => OnAwake?.Invoke();
        protected internal override void OnApplicationPause(bool paused) => OnPause?.Invoke(paused);
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
