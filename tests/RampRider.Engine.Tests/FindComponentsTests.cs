/*
 * Checks that the list-filling component search returns live components depth first, with inactive
 * ones only on request, and that repeated searches into one list allocate nothing. A single test
 * builds a small tree, compares the ids found in order, then measures the search in a loop.
 */
namespace RampRider.Engine.Tests;

public class FindComponentsTests
{
    private sealed class Mark : Component
    {
        public string Id = "";
    }

    [Fact]
    public void Filling_a_list_finds_live_components_depth_first_and_allocates_nothing_once_grown()
    {
        using var e = new TestEngine();
        e.LoadScene(_ =>
        {
            var a = new SceneObject("a");
            ((Mark)a.AddComponent(new Mark { Id = "a" })).Enabled = false; // disabled still counts: it is live
            var hidden = new SceneObject("hidden", a.Transform);
            hidden.AddComponent(new Mark { Id = "hidden" });
            hidden.SetActive(false);
            new SceneObject("a2", a.Transform).AddComponent(new Mark { Id = "a2" });
            var kept = new SceneObject("kept");
            kept.AddComponent(new Mark { Id = "kept" });
            kept.KeepAcrossLoads();
            new SceneObject("b").AddComponent(new Mark { Id = "b" });
        });
        var found = new List<Mark>();
        // "kept" was made before "b" but is expected last: kept objects are searched after the
        // scene's own.
        SceneObject.FindComponents(found);
        Assert.Equal(["a", "a2", "b", "kept"], found.Select(m => m.Id));
        SceneObject.FindComponents(found, includeInactive: true);
        Assert.Equal(["a", "hidden", "a2", "b", "kept"], found.Select(m => m.Id));
        Assert.Equal(found.Select(m => m.Id), SceneObject.FindComponents<Mark>(true).Select(m => m.Id));

        // The two searches above have already grown the list to five entries, so the loop measures
        // refilling it at alternating sizes of four and five.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) SceneObject.FindComponents(found, includeInactive: i % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
