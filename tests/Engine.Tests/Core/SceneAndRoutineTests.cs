/*
 * Drives scene loading, coroutine waits and cross-thread dispatch through a headless host, where
 * frames pass only when a test calls Step. The tests follow one pattern: start something, check
 * that it has not happened yet, step, then check the result and the frame it fell in. Coroutines
 * run on a small behaviour that logs its label and frame number, so the timing can be read back
 * from the log. Frames last 0.1 s, and the expected waits are worked out from that length.
 */
using System.Collections;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class SceneAndRoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void SceneLoadFinishesOnALaterFrameAndUnloadDestroysItsRoots()
    {
        SceneManager.Register("TestScene", s => new GameObject("in-scene"));
        // The name must be registered first, since an unregistered one gives null instead of an
        // operation, as the next test checks.
        var op = host.World.Scenes.LoadSceneAsync("TestScene")!;
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("in-scene"));
        host.Step();
        Assert.True(op.IsDone);
        var scene = host.World.Scenes.GetSceneByName("TestScene")!;
        var root = Assert.Single(scene.GetRootGameObjects());
        Assert.Same(scene, root.Scene);

        // The handler stores the scene it is given, so the later check proves that the event names
        // the very scene that went.
        Scene? unloaded = null;
        host.World.Scenes.SceneUnloaded += s => unloaded = s;
        var un = host.World.Scenes.UnloadSceneAsync(scene)!;
        Assert.False(un.IsDone);
        host.Step();
        Assert.True(un.IsDone);
        Assert.True(root.IsNull());
        Assert.Same(scene, unloaded);
        Assert.Null(host.World.Scenes.GetSceneByName("TestScene"));
    }

    [Fact]
    public void UnknownSceneGivesNullAndPersistentObjectsSurviveASingleLoad()
    {
        Assert.Null(host.World.Scenes.LoadSceneAsync("NoSuchScene"));
        var keep = new GameObject("keep");
        GameObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("drop");
        // The builder creates nothing, so what becomes of the two objects is due to the Single
        // load alone.
        SceneManager.Register("Fresh", _ => { });
        host.World.Scenes.LoadSceneAsync("Fresh", LoadSceneMode.Single);
        host.Step();
        Assert.False(keep.IsNull());
        Assert.True(drop.IsNull());
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Yields the given instruction once, then logs the frame in which it was resumed.
        /// </summary>
        public IEnumerator Wait(object? instruction, string label)
        {
            yield return instruction;
            Log.Add($"{label}@{Time.FrameCount}");
        }
    }

    public static TheoryData<string, int, float> Waits => new()
    {
        // wait, frame (counted from the start) in which it resumes, time scale; started between frames
        { "null", 1, 1f },
        { "seconds-0.25", 3, 1f },   // 0.1 s frames: 0.3 >= 0.25 on the third
        { "seconds-0", 1, 1f },      // at least one frame
        { "realtime-0.25", 3, 0f },  // unscaled time runs at time scale 0
        { "fixed", 1, 1f },
        { "end", 1, 1f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachRoutineWaitResumesWhenItShould(string wait, int framesLater, float timeScale)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step();
        Time.TimeScale = timeScale;
        object? instruction = wait switch
        {
            "null" => null,
            "seconds-0.25" => new WaitForSeconds(0.25f),
            "seconds-0" => new WaitForSeconds(0f),
            "realtime-0.25" => new WaitForSecondsRealtime(0.25f),
            "fixed" => new WaitForFixedUpdate(),
            "end" => new WaitForEndOfFrame(),
            _ => throw new ArgumentException(wait),
        };
        long start = Time.FrameCount;
        r.StartCoroutine(r.Wait(instruction, wait));
        Assert.Empty(r.Log);
        // Steps one frame beyond the expected wait, so a resume that comes a frame late shows as a
        // wrong number and not as an empty log.
        host.Step(framesLater + 1);
        Assert.Equal($"{wait}@{start + framesLater}", Assert.Single(r.Log));
    }

    [Fact]
    public void RoutinesWaitForNestedRoutinesAndStopWhenTheOwnerIsDisabled()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Outer()
        {
            // The inner routine resumes in the first frame and ends there, and the outer one goes
            // on in that same frame, so one Step logs both entries.
            yield return r.StartCoroutine(r.Wait(null, "inner"));
            r.Log.Add("outer");
            yield return null;
            r.Log.Add("never");
        }
        r.StartCoroutine(Outer());
        host.Step();
        Assert.Equal(new[] { "inner@1", "outer" }, r.Log);
        // The outer routine now waits at its last yield, one frame short of "never". Three more
        // frames with the owner disabled must add nothing.
        r.Enabled = false;
        host.Step(3);
        Assert.Equal(2, r.Log.Count);
    }

    [Fact]
    public void DispatcherRunsOtherThreadsWorkOnTheMainThreadNextFrame()
    {
        // Managed thread ids are positive, so -1 can only mean that the action has not run.
        int ranOn = -1;
        var t = new Thread(() => MainThreadDispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining makes sure the work is queued before the check, which then shows that Enqueue
        // did not run it on the calling thread.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(host.World.MainThreadId, ranOn);
    }
}
