using RampRider.Engine;

namespace RampRider.Engine.Tests;

public class LifecycleOrderTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void OnCreated() => Calls.Add(Id + ":created");
        protected internal override void OnEnabled() => Calls.Add(Id + ":enabled");
        protected internal override void OnFirstRun() => Calls.Add(Id + ":first");
        protected internal override void OnPhysicsStep() => Calls.Add(Id + ":physics");
        protected internal override void OnFrame() => Calls.Add(Id + ":frame");
        protected internal override void OnAfterFrame() => Calls.Add(Id + ":after");
        protected internal override void OnDisabled() => Calls.Add(Id + ":disabled");
        protected internal override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    [Fact]
    public void A_scene_creates_all_objects_before_any_first_run_and_calls_in_frame_order()
    {
        Recorder.Calls.Clear();
        using var e = new TestEngine();
        e.LoadScene(_ =>
        {
            new SceneObject("a").AddComponent<Recorder>().Id = "a";
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
        });
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled" }, Recorder.Calls);
        Recorder.Calls.Clear();
        e.Runtime.Step(0.02f);
        Assert.Equal(new[] { "a:first", "b:first", "a:physics", "b:physics", "a:frame", "b:frame", "a:after", "b:after" }, Recorder.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_at_its_first_activation()
    {
        Recorder.Calls.Clear();
        using var e = new TestEngine();
        SceneObject? hidden = null;
        e.LoadScene(_ =>
        {
            hidden = new SceneObject("hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>().Id = "h";
        });
        e.Runtime.Run(3);
        Assert.Empty(Recorder.Calls);
        hidden!.SetActive(true);
        Assert.Equal(new[] { "h:created", "h:enabled" }, Recorder.Calls);
        e.Runtime.Step(0.01f);
        Assert.Equal("h:first", Recorder.Calls[2]);
        hidden.SetActive(false);
        SceneObject.Destroy(hidden);
        Assert.Equal(new[] { "h:disabled", "h:destroyed" }, Recorder.Calls.TakeLast(2));
    }
}
