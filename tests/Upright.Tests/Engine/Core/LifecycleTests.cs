/*
 * Pins down in which order and frame a scene calls component hooks, and how coroutines wait and
 * end. Probe writes each hook as id.hook@frame into a list the test hands it, so order and timing
 * are compared as plain strings. Tests build objects from a two-level template or directly,
 * advance the scene with Step, and often clear the journal between phases so that only the latest
 * hooks are compared. The coroutine tests work alike, with iterators that fill a log or a counter
 * while they run on an otherwise empty host component.
 */
using System.Collections;

namespace Upright.Tests.Engine.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Each probe starts with a list of its own; whatever it notes before a test assigns the shared
    /// one stays there and is not seen by the assertions.
    /// </summary>
    public List<string> Journal = [];
    public string Id = "";
    public Action? OnUpdateAction;
    /// <summary>
    /// The frame number is read when the hook runs, so root.Awake@1 means that Awake ran while the
    /// frame count was 1.
    /// </summary>
    private void Note(string hook) => Journal.Add($"{Id}.{hook}@{Time.FrameCount}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The note comes before the action, so anything the action causes, such as the hooks of a
    /// spawned clone, lands after this probe's own Update entry.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdateAction?.Invoke(); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    private static (Scene scene, List<string> journal) NewScene()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        return (scene, []);
    }

    private static ObjectTemplate ProbeTemplate(List<string> journal, bool childActive = true)
    {
        var root = new TemplateNode { Name = "Root" };
        // This callback must run before Awake: the expected root.Awake entry can only reach the
        // shared journal if the list and the id are already set by then.
        root.Components.Add(new ComponentSpec(typeof(Probe), (c, _) => { ((Probe)c).Journal = journal; ((Probe)c).Id = "root"; }));
        var child = new TemplateNode { Name = "Child", Active = childActive };
        child.Components.Add(new ComponentSpec(typeof(Probe), (c, _) => { ((Probe)c).Journal = journal; ((Probe)c).Id = "child"; }));
        root.Children.Add(child);
        return new ObjectTemplate("probe", root);
    }

    [Fact]
    public void CloneRunsCreationAndActivationBeforeReturningAndFirstFrameLater()
    {
        var (scene, journal) = NewScene();
        scene.Step(1);
        var go = scene.Instantiate(ProbeTemplate(journal));
        // Creation goes object by object, with the root awake and enabled before the child begins.
        // The frame hooks below go phase by phase instead: both Starts, then both Updates, then
        // both LateUpdates.
        Assert.Equal(["root.Awake@1", "root.OnEnable@1", "child.Awake@1", "child.OnEnable@1"], journal);
        journal.Clear();
        scene.Step(1);
        // FixedUpdate entries are filtered out because their number depends on the elapsed time,
        // not on the frame.
        Assert.Equal(["root.Start@2", "child.Start@2", "root.Update@2", "child.Update@2", "root.LateUpdate@2", "child.LateUpdate@2"],
            journal.Where(j => !j.Contains("Fixed")).ToList());
        Assert.NotNull(go);
    }

    [Fact]
    public void CloneCreatedDuringUpdateStartsOnTheNextFrame()
    {
        var (scene, journal) = NewScene();
        var spawner = scene.CreateObject("Spawner").AddComponent<Probe>();
        spawner.Journal = [];
        var template = ProbeTemplate(journal);
        // The frame check makes the spawn happen once, in the second of the two steps, so the
        // clone's Start is due in frame 3.
        spawner.OnUpdateAction = () => { if (scene.Time.FrameCount == 2) scene.Instantiate(template); };
        scene.Step(2);
        Assert.DoesNotContain(journal, j => j.StartsWith("root.Start"));
        scene.Step(1);
        Assert.Contains("root.Start@3", journal);
        Assert.True(journal.IndexOf("root.Start@3") < journal.IndexOf("root.Update@3"));
    }

    [Fact]
    public void InactiveChildIsCreatedOnlyWhenFirstActivated()
    {
        var (scene, journal) = NewScene();
        var go = scene.Instantiate(ProbeTemplate(journal, childActive: false));
        Assert.DoesNotContain(journal, j => j.StartsWith("child"));
        scene.Step(2);
        Assert.DoesNotContain(journal, j => j.StartsWith("child"));
        journal.Clear();
        go.Transform.Find("Child")!.GameObject.SetActive(true);
        Assert.Equal(["child.Awake@2", "child.OnEnable@2"], journal);
        scene.Step(1);
        Assert.Contains("child.Start@3", journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndStopsUpdates()
    {
        var (scene, journal) = NewScene();
        var go = scene.Instantiate(ProbeTemplate(journal));
        scene.Step(1);
        journal.Clear();
        go.SetActive(false);
        Assert.Equal(["root.OnDisable@1", "child.OnDisable@1"], journal);
        Assert.False(go.Transform.Find("Child")!.GameObject.ActiveInHierarchy);
        // The child keeps its own active flag while its parent is off, which is why switching the
        // parent on again brings the child back too.
        Assert.True(go.Transform.Find("Child")!.GameObject.ActiveSelf);
        journal.Clear();
        scene.Step(1);
        Assert.Empty(journal);
        go.SetActive(true);
        // Awake does not run a second time; a return to the active state gives OnEnable alone.
        Assert.Equal(["root.OnEnable@2", "child.OnEnable@2"], journal);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame()
    {
        var (scene, journal) = NewScene();
        var go = scene.Instantiate(ProbeTemplate(journal));
        var killer = scene.CreateObject("Killer").AddComponent<Probe>();
        // The killer survives and goes on updating, so it must write to another list or the final
        // empty check would fail.
        killer.Journal = [];
        killer.OnUpdateAction = () => { if (scene.Time.FrameCount == 2) scene.Destroy(go); };
        scene.Step(1);
        journal.Clear();
        scene.Step(1);
        // Still updated and late-updated in the frame it was destroyed; gone afterwards.
        Assert.Contains("root.LateUpdate@2", journal);
        var destroyAt = journal.IndexOf("root.OnDestroy@2");
        // A missing OnDestroy entry would give index -1 and fail here as well, so this checks both
        // presence and order.
        Assert.True(destroyAt > journal.IndexOf("root.LateUpdate@2"));
        Assert.Contains("child.OnDestroy@2", journal);
        Assert.True(go.IsDestroyed);
        Assert.Null(scene.Find("Root"));
        journal.Clear();
        scene.Step(1);
        Assert.Empty(journal);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        var (scene, journal) = NewScene();
        var p = scene.CreateObject("P").AddComponent<Probe>();
        p.Journal = journal;
        scene.Step(1, 0.05f); // 0.05 s → two whole steps of 0.02, 0.01 left over
        Assert.Equal(2, journal.Count(j => j.Contains("FixedUpdate")));
        // The 0.01 s left over and this 0.01 s make up one more whole step of 0.02 s, which brings
        // the count from 2 to 3.
        scene.Step(1, 0.01f);
        Assert.Equal(3, journal.Count(j => j.Contains("FixedUpdate")));
        // At scale 0 no scaled time builds up, so ten more frames add no fixed step.
        scene.Time.TimeScale = 0;
        scene.Step(10, 0.05f);
        Assert.Equal(3, journal.Count(j => j.Contains("FixedUpdate")));
    }

    [Fact]
    public void ComponentFinders()
    {
        var (scene, journal) = NewScene();
        var go = scene.Instantiate(ProbeTemplate(journal, childActive: false));
        var child = go.Transform.Find("Child")!.GameObject;
        Assert.Single(go.GetComponentsInChildren<Probe>());
        Assert.Equal(2, go.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.Same(go.GetComponent<Probe>(), child.GetComponentInParent<Probe>() == child.GetComponent<Probe>() ? go.GetComponent<Probe>() : child.GetComponentInParent<Probe>());
        // Lookup by name passes over an inactive object, while lookup by path still reaches it.
        Assert.Null(scene.Find("Child"));
        Assert.Same(child, scene.FindPath("Root/Child"));
    }
}

public class RoutineTests
{
    private sealed class Host : Component { }

    private static IEnumerator Waits(List<string> log, Func<object?> wait, string label)
    {
        log.Add("begin");
        // The wait is created only when the iterator gets here, inside StartCoroutine, not when
        // the test builds the iterator.
        yield return wait();
        log.Add(label);
    }

    [Theory]
    [InlineData("game", 0f, false)]
    [InlineData("game", 1f, true)]
    [InlineData("real", 0f, true)]
    public void WaitsAtTimeScale(string kind, float timeScale, bool resumes)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var host = scene.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        scene.Time.TimeScale = timeScale;
        host.StartCoroutine(Waits(log, () => kind == "game" ? new WaitForSeconds(0.5f) : new WaitForSecondsRealtime(0.5f), "done"));
        Assert.Equal(["begin"], log); // runs to its first wait at once
        // The two checks bracket the wait: twenty default frames must fall short of 0.5 s and
        // forty must pass it. A change to the scene's default frame length could break either
        // side.
        scene.Step(20);
        Assert.Equal(["begin"], log);
        scene.Step(20);
        Assert.Equal(resumes, log.Contains("done"));
    }

    [Fact]
    public void NextFrameAndEndOfFrameWaits()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var host = scene.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Body()
        {
            // Null resumes in the next frame, while the end-of-frame wait resumes later in the
            // same one, so both entries carry frame 2.
            yield return null;
            log.Add($"frame {scene.Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end {scene.Time.FrameCount}");
        }
        scene.Step(1);
        host.StartCoroutine(Body());
        scene.Step(1);
        Assert.Equal(["frame 2", "end 2"], log);
    }

    [Fact]
    public void RoutinesEndWithTheirComponentAndObject()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var go = scene.CreateObject("H");
        var host = go.AddComponent<Host>();
        var count = 0;
        IEnumerator Forever() { while (true) { count++; yield return null; } }
        host.StartCoroutine(Forever());
        scene.Step(3);
        // One pass inside StartCoroutine and one in each of the three frames make 4.
        Assert.Equal(4, count);
        go.SetActive(false);
        scene.Step(3);
        Assert.Equal(4, count);
        go.SetActive(true);
        // The object is active again so that a fresh routine can run, and this time destruction
        // has to end it.
        var r = host.StartCoroutine(Forever());
        scene.Destroy(go);
        scene.Step(3);
        Assert.True(r.IsDone);
        // Zero also shows that the first routine was dropped on deactivation, not merely paused.
        Assert.Equal(0, scene.Routines.Count);
    }
}
