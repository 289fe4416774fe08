/*
 * Checks the life of scene objects: waking, frame order, activation, reparenting, lookup,
 * destruction and quitting. Most tests attach a `Recorder`, which writes each lifecycle call it
 * gets into the shared `_calls` list, and compare that list with the expected order.
 * `_harness.Step()` runs a frame and `RunFor` runs engine time; tests that care only about later
 * calls clear the list first.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Scene;

public sealed class SceneObjectTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _calls = new();

    [Fact]
    public void Template_SavedInactive_WakesOnlyWhenActivated_InTreeOrder()
    {
        var template = new Template("Dialog", root =>
        {
            root.AddComponent<Recorder>().Init(_calls, "root");
            var child = new SceneObject("Child", root);
            child.AddComponent<Recorder>().Init(_calls, "child");
        }, savedInactive: true);

        var instance = template.Instantiate(_harness.Canvas);
        // A whole frame passes while the instance is inactive, and still nothing may wake.
        _harness.Step();
        Assert.Empty(_calls);
        Assert.False(instance.ActiveInHierarchy);

        instance.SetActive(true);
        // Waking happens inside `SetActive`, before another frame. An object finishes both Awake
        // and OnEnable before its child begins.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], _calls);

        _harness.Step();
        // Start waits for the next frame, and both Start calls come before the first Update.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start", "root.Update", "child.Update"], _calls);
    }

    [Fact]
    public void Deactivate_ThenDestroy_CallsDisableOnceAndDestroyOnce()
    {
        var obj = new SceneObject("Panel", _harness.Canvas);
        obj.AddComponent<Recorder>().Init(_calls, "panel");
        _harness.Step();
        _calls.Clear();

        obj.SetActive(false);
        // The object is already disabled, so destroying it adds only OnDestroy. No step follows,
        // so the destruction has to take effect at once.
        SceneObject.Destroy(obj);

        Assert.Equal(["panel.OnDisable", "panel.OnDestroy"], _calls);
        Assert.True(obj.IsDestroyed);
        Assert.Null(_harness.Canvas.FindChild("Panel"));
    }

    [Fact]
    public void Destroy_WithDelay_HappensAfterThatMuchEngineTime()
    {
        var obj = new SceneObject("Toast", _harness.Canvas);
        SceneObject.Destroy(obj, 0.5);

        // 0.45 stays under the half second and 0.55 in total goes past it, so the result does not
        // hang on the exact frame.
        _harness.RunFor(0.45);
        Assert.False(obj.IsDestroyed);
        _harness.RunFor(0.1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroy_Parent_DestroysChildrenAndCancelsTheirTimers()
    {
        var parent = new SceneObject("Parent", _harness.Canvas);
        var child = new SceneObject("Child", parent);
        var recorder = child.AddComponent<Recorder>().Init(_calls, "child");
        var fired = false;
        // Would be due after one second; the two seconds run below would let it fire if it
        // outlived its owner.
        recorder.Invoke(() => fired = true, 1);

        SceneObject.Destroy(parent);
        _harness.RunFor(2);

        Assert.True(child.IsDestroyed);
        Assert.Contains("child.OnDestroy", _calls);
        Assert.False(fired);
    }

    [Fact]
    public void SetParent_AndDestroy_LeaveTheOldSiblingsOrTheRoots_AndTheOldColumnClosesUp()
    {
        var column = new SceneObject("Column", _harness.Canvas);
        column.Rect.StretchFull();
        column.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        var rows = new[] { "First", "Second", "Third" }.Select(name =>
        {
            var row = new SceneObject(name, column);
            // Each row asks for a height of 100, so a row's y shows how many rows stand above it.
            row.AddComponent<LayoutElement>().PreferredHeight = 100;
            return row;
        }).ToArray();
        var other = new SceneObject("Other", _harness.Canvas);
        // Has no parent, so it belongs to the engine's roots until it is moved.
        var loose = new SceneObject("Loose");
        _harness.Step();
        // Third lies under two rows of 100. It moves to 100 when First leaves and to 0 when Second
        // is destroyed.
        Assert.Equal(200, rows[2].Rect.WorldRect.Y);

        rows[0].SetParent(other);
        loose.SetParent(other);
        _harness.Step();

        Assert.Equal(["Second", "Third"], column.Children.Select(c => c.Name));
        Assert.Equal(["First", "Loose"], other.Children.Select(c => c.Name));
        Assert.DoesNotContain(loose, _harness.Engine.Roots);
        Assert.Equal(100, rows[2].Rect.WorldRect.Y);

        // A null parent makes the object a root; it has to leave its former parent's children as
        // well.
        rows[0].SetParent(null);
        SceneObject.Destroy(rows[1]);
        _harness.Step();

        Assert.Null(rows[0].Parent);
        Assert.Contains(rows[0], _harness.Engine.Roots);
        Assert.Equal(["Loose"], other.Children.Select(c => c.Name));
        Assert.Equal(["Third"], column.Children.Select(c => c.Name));
        Assert.Equal(0, rows[2].Rect.WorldRect.Y);

        // A destroyed root must leave the root list too, not just a parent's list of children.
        SceneObject.Destroy(rows[0]);
        _harness.Step();
        Assert.DoesNotContain(rows[0], _harness.Engine.Roots);
    }

    [Fact]
    public void UpdateOrder_FollowsTree_AndSiblingIndexChangesIt()
    {
        var a = new SceneObject("A", _harness.Canvas);
        a.AddComponent<Recorder>().Init(_calls, "a");
        var b = new SceneObject("B", _harness.Canvas);
        b.AddComponent<Recorder>().Init(_calls, "b");
        _harness.Step();
        _calls.Clear();

        // Puts B before A among the canvas children, although it was created later; the next frame
        // must already follow the new order.
        b.SetSiblingIndex(0);
        _harness.Step();

        Assert.Equal(["b.Update", "a.Update"], _calls.Where(c => c.EndsWith(".Update")));
        Assert.Equal(0, b.SiblingIndex);
    }

    [Fact]
    public void Find_ByNameAndPath_SkipsInactiveObjects()
    {
        var page = new SceneObject("Page", _harness.Canvas);
        var title = new SceneObject("Title", page);
        var hidden = new SceneObject("Hidden", page);
        hidden.SetActive(false);

        Assert.Same(title, _harness.Engine.Find("Title"));
        // A path starts at the root object's name, here the canvas.
        Assert.Same(title, _harness.Engine.Find("Canvas/Page/Title"));
        Assert.Null(_harness.Engine.Find("Hidden"));
        // The search from an object does return the inactive child that the engine-wide search
        // passes over.
        Assert.Same(hidden, page.Find("Hidden"));
    }

    [Fact]
    public void Quit_RunsQuitCallbacksThenDestroysEverything()
    {
        // A root object, so this shows that quitting also reaches objects outside the canvas.
        var obj = new SceneObject("Store");
        obj.AddComponent<Recorder>().Init(_calls, "store");
        _harness.Step();
        _calls.Clear();

        _harness.Engine.Quit();

        // The quit callback comes first, while the object is still enabled and whole; disabling
        // and destroying follow.
        Assert.Equal(["store.OnApplicationQuit", "store.OnDisable", "store.OnDestroy"], _calls);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Writes one entry per lifecycle call, in the form name.Method.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// A private list until `Init` swaps in the test's own, so calls that arrive earlier are
        /// not seen by the test.
        /// </summary>
        private List<string> _calls = new();
        private string _name = string.Empty;

        /// <summary>
        /// Returns itself so that it can be chained onto `AddComponent`, which creates the
        /// component without arguments.
        /// </summary>
        public Recorder Init(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
            return this;
        }

        protected override void Awake() => _calls.Add(_name + ".Awake");

        protected override void OnEnable() => _calls.Add(_name + ".OnEnable");

        protected override void Start() => _calls.Add(_name + ".Start");

        protected override void Update() => _calls.Add(_name + ".Update");

        protected override void OnDisable() => _calls.Add(_name + ".OnDisable");

        protected override void OnDestroy() => _calls.Add(_name + ".OnDestroy");

        protected internal override void OnApplicationQuit() => _calls.Add(_name + ".OnApplicationQuit");
    }
}
