/*
 * Runs small scenes in a TestWorld and checks when things happen: component hooks, activation,
 * destruction, scene loads and unloads, physics steps and coroutines. Recorder components write
 * each hook to the static Recorder.Journal as label and hook name, and tests clear it before the
 * part they want to examine. LoadSceneNow acts at once, whereas Destroy, LoadScene and UnloadScene
 * take effect during the next World.Frame. Most tests therefore look both before and after a
 * frame.
 */
using System.Collections;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Tests.Scenes;

/// <summary>
/// Recorder.Journal is shared by the whole process. xUnit runs the classes of one collection one
/// after another, so others in this collection cannot write to it meanwhile.
/// </summary>
[Collection("journal")]
public class LifecycleTests
{
    /// <summary>
    /// The child stands between two roots, so the order A, C, B shows a walk that finishes each
    /// branch first; going level by level would give A, B, C. The object named Child has the label
    /// C.
    /// </summary>
    private const string TwoObjects = """
        { "objects": [
          { "name": "A", "components": [ { "type": "Recorder", "label": "A" } ],
            "children": [ { "name": "Child", "components": [ { "type": "Recorder", "label": "C" } ] } ] },
          { "name": "B", "components": [ { "type": "Recorder", "label": "B" } ] }
        ] }
        """;

    [Fact]
    public void Hooks_run_in_a_stable_order_and_start_comes_before_the_first_frame()
    {
        Recorder.Journal.Clear();
        using var t = new TestWorld(("scenes/S.json", TwoObjects));
        t.World.LoadSceneNow("S");
        // Each object gets Awake and OnEnable together before the next one wakes. Start is absent,
        // because it waits for the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "C.Awake", "C.OnEnable", "B.Awake", "B.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        // Physics runs at about 100 steps a second, so a sixtieth of a second has room for one
        // whole step and FixedUpdate appears once for each component.
        t.World.Frame(1f / 60f);
        Assert.Equal(new[]
        {
            "A.Start", "C.Start", "B.Start",
            "A.FixedUpdate", "C.FixedUpdate", "B.FixedUpdate",
            "A.Update", "C.Update", "B.Update",
            "A.LateUpdate", "C.LateUpdate", "B.LateUpdate",
        }, Recorder.Journal);
    }

    [Fact]
    public void Being_active_in_the_hierarchy_follows_every_change_above_an_object()
    {
        using var t = new TestWorld(("scenes/S.json", "{ \"objects\": [] }"));
        var scene = t.World.LoadSceneNow("S")!;
        var top = t.World.CreateObject("Top", scene);
        var middle = t.World.CreateObject("Middle", scene, top.Transform);
        var leaf = t.World.CreateObject("Leaf", scene, middle.Transform);
        var other = t.World.CreateObject("Other", scene);
        var seen = new List<bool>();
        void Look() => seen.Add(leaf.ActiveInHierarchy);
        Look();
        top.SetActive(false); Look();
        top.SetActive(true); Look();
        // From here leaf itself is never switched; its answer changes only through the parent it
        // hangs under.
        other.SetActive(false);
        leaf.Transform.SetParent(other.Transform); Look();
        leaf.Transform.SetParent(middle.Transform); Look();
        t.World.Destroy(middle);
        // Destroy waits for the end of the frame, so Look has to come after it. The leaf goes
        // inactive with its destroyed parent.
        t.World.Frame(1f / 60f); Look();
        Assert.Equal(new[] { true, false, true, false, true, false }, seen);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        Recorder.Journal.Clear();
        using var t = new TestWorld(("scenes/S.json", TwoObjects));
        t.World.LoadSceneNow("S");
        t.World.Frame(1f / 60f);
        var a = t.World.Find("A")!;
        // Kept from before the destruction, since Find no longer leads to it afterwards.
        var rec = a.GetComponent<Recorder>()!;
        Recorder.Journal.Clear();
        t.World.Destroy(a);
        // Until a frame has run, the whole branch can still be found.
        Assert.NotNull(t.World.Find("A/Child"));
        Assert.False(a.IsDestroyed);
        t.World.Frame(1f / 60f);
        Assert.True(a.IsDestroyed);
        Assert.Null(t.World.Find("A"));
        // Only A was destroyed by name; its child goes with it.
        Assert.Contains("C.OnDestroy", Recorder.Journal);
        Assert.True(Recorder.Journal.IndexOf("A.OnDisable") < Recorder.Journal.IndexOf("A.OnDestroy"));
        int updates = rec.Updates;
        t.World.Frame(1f / 60f);
        Assert.Equal(updates, rec.Updates);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_start_again()
    {
        Recorder.Journal.Clear();
        using var t = new TestWorld(("scenes/S.json", TwoObjects));
        t.World.LoadSceneNow("S");
        t.World.Frame(1f / 60f);
        var a = t.World.Find("A")!;
        Recorder.Journal.Clear();
        a.SetActive(false);
        Assert.Equal(new[] { "A.OnDisable", "C.OnDisable" }, Recorder.Journal);
        // Find passes over inactive objects, so the reference in a is the way to switch it on
        // again.
        Assert.Null(t.World.Find("A"));
        Recorder.Journal.Clear();
        a.SetActive(true);
        t.World.Frame(1f / 60f);
        // The frame adds its update hooks after these two, hence Take(2). That frame is also
        // needed for the next check, as a second Start would come in it.
        Assert.Equal(new[] { "A.OnEnable", "C.OnEnable" }, Recorder.Journal.Take(2));
        Assert.DoesNotContain("A.Start", Recorder.Journal);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Physics_steps_at_the_fixed_rate_whatever_the_frame_rate(int hz)
    {
        using var t = new TestWorld(("scenes/S.json", TwoObjects));
        t.World.LoadSceneNow("S");
        var rec = t.World.Find("B")!.GetComponent<Recorder>()!;
        // hz frames of 1 / hz seconds make one second, whatever the rate. That is about 100 steps:
        // some 3.3 a frame at 30 Hz, and none in some frames at 144 Hz. The range allows one step
        // either way for rounding, while Update runs exactly once a frame.
        t.Frames(hz, 1f / hz);
        Assert.InRange(rec.FixedUpdates, 99, 101);
        Assert.Equal(hz, rec.Updates);
    }

    [Fact]
    public void Scenes_load_additively_and_unload_by_name_on_a_later_frame()
    {
        using var t = new TestWorld(("scenes/S.json", TwoObjects), ("scenes/T.json", """{ "objects": [ { "name": "T1" } ] }"""));
        var w = t.World;
        w.LoadSceneNow("S");
        Scene? loaded = null;
        bool unloaded = false;
        // This only queues the load; the scene, the callback and IsDone all arrive with the next
        // frame.
        var op = w.LoadScene("T", s => loaded = s);
        Assert.False(op.IsDone);
        Assert.Null(w.Find("T1"));
        w.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("T", loaded?.Name);
        Assert.NotNull(w.Find("T1"));
        // Loading T leaves S in place.
        Assert.NotNull(w.Find("A"));
        w.UnloadScene("S", () => unloaded = true);
        Assert.NotNull(w.Find("A"));
        w.Frame(1f / 60f);
        Assert.True(unloaded);
        Assert.Null(w.Find("A"));
        Assert.False(w.IsSceneLoaded("S"));
        Assert.True(w.IsSceneLoaded("T"));
    }

    [Fact]
    public void Objects_kept_across_scene_changes_survive_the_unload()
    {
        using var t = new TestWorld(("scenes/S.json", TwoObjects));
        var w = t.World;
        w.LoadSceneNow("S");
        // B has to be marked before the frame that carries out the unload, which then takes A and
        // leaves B.
        w.DontDestroyOnLoad(w.Find("B")!);
        w.UnloadScene("S");
        w.Frame(1f / 60f);
        Assert.Null(w.Find("A"));
        Assert.NotNull(w.Find("B"));
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;

        /// <summary>
        /// Goes through the kinds of wait one after another and logs the frame or the time at each
        /// resume, so waking too early or too late changes the text.
        /// </summary>
        public IEnumerator Routine()
        {
            Log.Add("start@" + World.Clock.FrameCount);
            yield return null;
            Log.Add("next@" + World.Clock.FrameCount);
            yield return Wait.Seconds(0.5f);
            // Time is a sum of tenths and may be slightly off, so it is rounded to give exactly
            // 0.7 in the log.
            Log.Add("seconds@" + Math.Round(World.Clock.Time, 3));
            yield return Wait.Until(() => Flag);
            Log.Add("until@" + World.Clock.FrameCount);
            yield return Wait.EndOfFrame;
            Log.Add("end@" + World.Clock.FrameCount);
            // Yielding another routine holds this one until that routine has ended.
            yield return Nested();
            Log.Add("after-nested");
        }

        private IEnumerator Nested()
        {
            yield return null;
            Log.Add("nested");
        }

        /// <summary>
        /// The first yield moves the throw into a later frame, away from the StartCoroutine call.
        /// </summary>
        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Routines_wait_for_frames_game_seconds_conditions_and_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var w = t.World;
        var go = w.CreateObject("W", w.GetOrCreateScene("S"));
        var waiter = go.AddComponent<Waiter>();
        w.Frame(0.1f); // frame 1
        waiter.StartCoroutine(waiter.Routine());
        // The routine runs up to its first yield inside StartCoroutine, so this entry is there
        // before another frame.
        Assert.Equal(new[] { "start@1" }, waiter.Log);
        w.Frame(0.1f); // frame 2
        Assert.Equal("next@2", waiter.Log[1]);
        for (int i = 0; i < 4; i++) w.Frame(0.1f); // up to t = 0.6
        Assert.Equal(2, waiter.Log.Count);
        w.Frame(0.1f); // t = 0.7 >= 0.2 + 0.5
        Assert.Equal("seconds@0.7", waiter.Log[2]);
        // The flag is still false, so a further frame must not wake the routine.
        w.Frame(0.1f);
        Assert.Equal(3, waiter.Log.Count);
        waiter.Flag = true;
        w.Frame(0.1f);
        long frame = w.Clock.FrameCount;
        // Both entries carry the same number: the end-of-frame wait finishes within the frame in
        // which the condition came true.
        Assert.Equal("until@" + frame, waiter.Log[3]);
        Assert.Equal("end@" + frame, waiter.Log[4]);
        // Nested waits for a frame of its own. Two frames are given, and only the order of the
        // last entries is checked.
        w.Frame(0.1f);
        w.Frame(0.1f);
        Assert.Equal(new[] { "nested", "after-nested" }, waiter.Log.Skip(5));
    }

    [Fact]
    public void A_failing_routine_ends_alone_and_disabling_stops_routines()
    {
        using var t = new TestWorld();
        var w = t.World;
        var waiter = w.CreateObject("W", w.GetOrCreateScene("S")).AddComponent<Waiter>();
        // Both routines belong to one component, so the second shows that a fault does not spread
        // to its neighbour.
        var failing = waiter.StartCoroutine(waiter.Failing());
        var running = waiter.StartCoroutine(waiter.Routine());
        w.Frame(0.1f);
        Assert.Equal(CoroutineStatus.Faulted, failing.Status);
        Assert.True(running.IsRunning);
        // Disabling stops the routine at once, with no frame in between.
        waiter.Enabled = false;
        Assert.Equal(CoroutineStatus.Stopped, running.Status);
    }
}
