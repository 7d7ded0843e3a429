/*
 * Checks when component hooks run as scene objects are made, activated, destroyed and carried
 * through scene loads. A test builds objects, advances `_runtime` with `Tick`, and compares
 * `Probe.Journal`, whose entries read `label.hook@frame`. xUnit creates the class anew for each
 * test, and the field initialiser makes the runtime before the constructor body and the test add
 * anything. Many expectations compare the whole journal in order, so an extra, missing or
 * reordered hook fails them.
 */
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class LifecycleTests
{
    readonly Runtime _runtime = new();

    /// <summary>
    /// The journal is static and outlives the test instance, so entries left by an earlier test
    /// would break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// The labels are assigned after `AddComponent`, yet the expected create entries carry them.
    /// That holds because `Instantiate` keeps `OnCreate` back while this factory runs; called
    /// directly, the factory gives no such promise.
    /// </summary>
    static SceneObject ParentWithChild()
    {
        var parent = new SceneObject("parent");
        parent.AddComponent<Probe>().Label = "parent";
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>().Label = "child";
        return parent;
    }

    [Fact]
    public void InstantiateRunsEveryCreationHookBeforeReturning()
    {
        SceneObject.Instantiate(ParentWithChild);
        Assert.Equal(new[] { "parent.create@0", "child.create@0" }, Probe.Journal);
    }

    [Fact]
    public void FirstFrameHookPrecedesTheFirstUpdateAndRunsOnce()
    {
        SceneObject.Instantiate(ParentWithChild);
        _runtime.Tick(1f / 60);
        _runtime.Tick(1f / 60);
        // In frame 1 both first-frame hooks come before either update, so the hooks run in passes
        // over the components and not object by object. Frame 2 has updates only.
        Assert.Equal(new[]
        {
            "parent.create@0", "child.create@0",
            "parent.first@1", "child.first@1", "parent.frame@1", "child.frame@1",
            "parent.frame@2", "child.frame@2",
        }, Probe.Journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithTheChildren()
    {
        var parent = SceneObject.Instantiate(ParentWithChild);
        var child = parent.Transform.GetChild(0).Owner;
        _runtime.Tick(1f / 60);
        // Clearing here lets the empty journal below prove that `Destroy` calls no hook itself,
        // though `Exists` turns false at once for parent and child.
        Probe.Journal.Clear();

        SceneObject.Destroy(parent);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        Assert.Empty(Probe.Journal);

        _runtime.Tick(1f / 60);
        // The destroy hooks carry frame 2, the tick after the call, and no `frame@2` entry joins
        // them: a destroyed object gets no further update.
        Assert.Equal(new[] { "parent.destroy@2", "child.destroy@2" }, Probe.Journal);
        Assert.DoesNotContain(_runtime.RootObjects, o => o == parent);
    }

    [Fact]
    public void ObjectDestroyedDuringAFrameStillGetsNoLaterHooks()
    {
        var obj = SceneObject.Instantiate(ParentWithChild);
        _runtime.Tick(1f / 60);
        SceneObject.Destroy(obj);
        _runtime.Tick(1f / 60);
        // The tick above carries out the destroy and journals it. Clearing after it leaves only
        // what a later tick might add, which must be nothing.
        Probe.Journal.Clear();
        _runtime.Tick(1f / 60);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void InactiveObjectsGetNoCallsUntilActivated()
    {
        var obj = new SceneObject("sleeper");
        // Deactivated before the component is added, so even `OnCreate` has to wait.
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        _runtime.Tick(1f / 60);
        Assert.Empty(Probe.Journal);

        obj.SetActive(true);
        _runtime.Tick(1f / 60);
        // `SetActive(true)` runs `OnCreate` straight away, while the count still stands at 1; the
        // first-frame hook and the update follow in tick 2.
        Assert.Equal(new[] { "p.create@1", "p.first@2", "p.frame@2" }, Probe.Journal);

        Probe.Journal.Clear();
        obj.SetActive(false);
        _runtime.Tick(1f / 60);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void DisabledComponentsWaitForTheirFirstFrameInTheOrderTheyWereMade()
    {
        // The label is set after `AddComponent`, so a create entry may not show it. The assertion
        // therefore filters for `.first` entries.
        Probe Make(string label)
        {
            var p = new SceneObject(label).AddComponent<Probe>();
            p.Label = label;
            return p;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var gone = Make("gone");
        // Only `c` is enabled for tick 1, so it alone gets its first frame there.
        a.Enabled = b.Enabled = gone.Enabled = false;
        _runtime.Tick(1f / 60);
        SceneObject.Destroy(gone.Owner);
        // Enabled in the order b, a, but expected as a, b: waiting components go by creation
        // order, not by when they were enabled. `gone` is destroyed while it waits and must leave
        // no entry.
        b.Enabled = true;
        a.Enabled = true;
        _runtime.Tick(1f / 60);

        Assert.Equal(new[] { "c.first@1", "a.first@2", "b.first@2" }, Probe.Journal.Where(e => e.Contains(".first")));
    }

    [Fact]
    public void ChildOfAnInactiveParentIsInactive()
    {
        var parent = SceneObject.Instantiate(ParentWithChild);
        _runtime.Tick(1f / 60);
        Probe.Journal.Clear();
        // Only the parent's flag changes. The child falls silent because activity is worked out
        // through the hierarchy.
        parent.SetActive(false);
        _runtime.Tick(1f / 60);
        Assert.Empty(Probe.Journal);
        Assert.False(parent.Transform.GetChild(0).Owner.ActiveInHierarchy);
    }

    [Fact]
    public void ObjectsKeptAcrossScenesSurviveALoadAndTheRestAreDestroyed()
    {
        _runtime.Scenes.Register("Next", () => new SceneObject("fresh"));
        var kept = new SceneObject("kept");
        kept.KeepAcrossScenes();
        var dropped = new SceneObject("dropped");

        // `LoadScene` only requests the load. The next tick destroys `dropped`, runs the
        // registered factory and marks the load done, hence the check of `IsDone` on both sides of
        // it.
        var load = _runtime.LoadScene("Next");
        Assert.False(load.IsDone);
        _runtime.Tick(1f / 60);

        Assert.True(load.IsDone);
        Assert.True(kept.Exists);
        Assert.False(dropped.Exists);
        Assert.NotNull(SceneObject.FindByName("fresh"));
        Assert.Equal("Next", _runtime.ActiveScene);
    }

    [Fact]
    public void QuitPathReachesEveryLiveComponent()
    {
        var quitter = new SceneObject("q").AddComponent<QuitCounter>();
        _runtime.Quit();
        // A repeated quit must not reach the component again, so the counter stays at 1.
        _runtime.Quit();
        Assert.Equal(1, quitter.Quits);
        Assert.True(_runtime.QuitRequested);
    }

    sealed class QuitCounter : Component
    {
        public int Quits;
        protected internal override void OnAppQuit() => Quits++;
    }

    [Fact]
    public void AnErrorInOneHookIsLoggedAndTheOthersStillRun()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        // Made before the probe, so its update throws while the probe still waits for its turn in
        // the same frame.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        _runtime.Tick(1f / 60);
        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Contains("p.frame@1", Probe.Journal);
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The texts are matched literally by the switch below. The last row falls to `default`, as
    /// would a new or misspelt one, so a new row needs its own case.
    /// </summary>
    [Theory]
    [InlineData("the grandparent is deactivated", false, false)]
    [InlineData("the grandparent is deactivated and activated again", true, true)]
    [InlineData("the parent is moved under an inactive object", false, false)]
    [InlineData("the parent is moved under an inactive object and back", true, true)]
    [InlineData("the child is deactivated, then the grandparent deactivated and activated", true, false)]
    public void ActiveInHierarchyFollowsEveryObjectAbove(string change, bool parentActive, bool childActive)
    {
        var top = new SceneObject("top");
        var parent = new SceneObject("parent", top.Transform);
        var child = new SceneObject("child", parent.Transform);
        var off = new SceneObject("off");
        off.SetActive(false);

        switch (change)
        {
            case "the grandparent is deactivated": top.SetActive(false); break;
            case "the grandparent is deactivated and activated again": top.SetActive(false); top.SetActive(true); break;
            case "the parent is moved under an inactive object": parent.Transform.SetParent(off.Transform); break;
            case "the parent is moved under an inactive object and back":
                parent.Transform.SetParent(off.Transform);
                parent.Transform.SetParent(top.Transform);
                break;
            // The child's own flag is off, so switching `top` off and on brings back the parent
            // but not the child.
            default: child.SetActive(false); top.SetActive(false); top.SetActive(true); break;
        }

        Assert.Equal(parentActive, parent.ActiveInHierarchy);
        Assert.Equal(childActive, child.ActiveInHierarchy);
    }

    [Fact]
    public void FindFirstIsTheEarliestMadeActiveOneAsTheSceneChanges()
    {
        Assert.Null(SceneObject.FindFirst<Probe>());
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        Assert.Same(first, SceneObject.FindFirst<Probe>());

        first.Owner.SetActive(false);
        Assert.Same(second, SceneObject.FindFirst<Probe>());

        // With `first` inactive and `second` destroyed but not yet removed by a tick, `third` must
        // be found: a destroyed object stops counting at once.
        SceneObject.Destroy(second.Owner);
        var third = new SceneObject("third").AddComponent<Probe>();
        Assert.Same(third, SceneObject.FindFirst<Probe>());
        _runtime.Tick(1f / 60);
        // Reactivated last but made first, so it comes ahead of `third` again.
        first.Owner.SetActive(true);
        Assert.Same(first, SceneObject.FindFirst<Probe>());
    }
}
