/*
 * Checks delivery of named messages to components, both sent directly and posted from another
 * thread. A message is addressed by object name, operation name and a string argument. The tests
 * build objects whose components do or do not have a fitting operation, send to them, and read
 * what the listeners stored.
 */
namespace RampRider.Engine.Tests;

public class MessageTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Private on purpose of the check: delivery must find the operation whatever its
        /// visibility, as OtherListener has a public one.
        /// </summary>
        private void OnAdResult(string result) => Heard.Add(result);
    }

    private sealed class OtherListener : Component
    {
        public string? Heard;
        public void OnAdResult(string result) => Heard = result;
    }

    /// <summary>
    /// Fits on neither count: one method has another name, the other takes an int instead of a
    /// string. It sits between two listeners, so delivery must pass over it and carry on.
    /// </summary>
    private sealed class Deaf : Component
    {
        public void SomethingElse(string s) { }
        public void OnAdResult(int wrongParameter) { }
    }

    [Fact]
    public void A_message_reaches_every_component_of_the_named_object_that_has_the_operation()
    {
        using var e = new TestEngine();
        Listener? a = null, b = null, decoyHeard = null;
        OtherListener? c = null;
        e.LoadScene(_ =>
        {
            // An inactive object of the same name comes first and must not take the message.
            var decoy = new SceneObject("PluginReceiver");
            decoyHeard = decoy.AddComponent<Listener>();
            decoy.SetActive(false);
            var target = new SceneObject("PluginReceiver");
            a = target.AddComponent<Listener>();
            target.AddComponent<Deaf>();
            c = target.AddComponent<OtherListener>();
            b = target.AddComponent<Listener>();
            // Has the right operation on an object of another name, so it must hear nothing.
            new SceneObject("Elsewhere").AddComponent<Listener>();
        });

        Assert.True(e.Runtime.SendMessageTo("PluginReceiver", "OnAdResult", "rewarded"));
        Assert.Equal(new[] { "rewarded" }, a!.Heard);
        Assert.Equal(new[] { "rewarded" }, b!.Heard);
        Assert.Equal("rewarded", c!.Heard);
        Assert.Empty(decoyHeard!.Heard);
        Assert.Empty(SceneObject.Find("Elsewhere")!.GetComponent<Listener>()!.Heard);
    }

    [Fact]
    public void A_message_posted_from_another_thread_arrives_at_the_next_frame_and_an_unknown_object_is_logged()
    {
        using var e = new TestEngine();
        Listener? a = null;
        e.LoadScene(_ => a = new SceneObject("PluginReceiver").AddComponent<Listener>());
        var t = new Thread(() => e.Runtime.PostMessage("PluginReceiver", "OnAdResult", "from a thread"));
        t.Start();
        // Once the thread has ended the message is surely posted, so the empty list below shows
        // that it waits for a step and is not merely late.
        t.Join();
        Assert.Empty(a!.Heard);
        e.Runtime.Step(0.02f);
        Assert.Equal(new[] { "from a thread" }, a.Heard);

        using var log = new LogCapture();
        // An unknown name gives false and a log line naming the object, not an exception.
        Assert.False(e.Runtime.SendMessageTo("Nobody", "OnAdResult", "x"));
        Assert.True(log.Contains("'Nobody'"));
    }
}
