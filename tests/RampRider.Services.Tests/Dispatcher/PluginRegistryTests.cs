/*
 * Checks how game code reaches plugin classes: a class is registered under a name, Create returns
 * a handle, and Call finds the method by its name and arguments. Calculator is a real plugin
 * object that can answer a scene object by name, and Listener is the component that hears the
 * answer. Where only the calls matter, Plugins.Record supplies a recorder that keeps them and can
 * return set values.
 */
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Services.Tests;

public sealed class PluginRegistryTests : IDisposable
{
    private readonly ServicesWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Calculator : PluginObject
    {
        public string Receiver = "";
        public long Add(long a, int b) => a + b;
        public string Echo(string s) => s;
        public void Listen(string objectName) => Receiver = objectName;
        /// <summary>
        /// Answers the object named in an earlier Listen call, so Listen has to come first.
        /// </summary>
        public void Fire() => Context.Answer(Receiver, "OnFired", "42");
        public void Fail() => throw new InvalidOperationException("native failure");
    }

    private sealed class Listener : Component
    {
        public readonly List<(string Value, int Thread)> Heard = new();
        /// <summary>
        /// Keeps the thread with the value, so the test can tell on which thread the message was
        /// delivered.
        /// </summary>
        public void OnFired(string value) => Heard.Add((value, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void Methods_are_called_by_name_with_boxed_arguments_and_answer_as_messages()
    {
        _world.Plugins.Register<Calculator>("com.test.Calculator");
        using var calc = _world.Plugins.Create("com.test.Calculator")!;
        Assert.Equal(7L, calc.Call("Add", 3, 4)); // an int widens to the long parameter
        Assert.Equal("hi", calc.Call<string>("Echo", "hi"));

        // The object's name must match the text passed to Listen, and the method name OnFired must
        // match the one in Fire, as the message finds its target by these names alone.
        var listener = new SceneObject("Receiver").AddComponent<Listener>();
        calc.Call("Listen", "Receiver");
        var worker = new Thread(() => calc.Call("Fire"));
        worker.Start();
        // Fire has finished once the thread is joined, so an empty list means the answer is queued
        // and not just late.
        worker.Join();
        Assert.Empty(listener.Heard); // answers wait for the main thread
        _world.Step();
        Assert.Equal(("42", Environment.CurrentManagedThreadId), Assert.Single(listener.Heard));
    }

    /// <summary>
    /// In order: no such method, an int where a string belongs, too few arguments, and a method
    /// that throws. The last one throws InvalidOperationException itself, and Assert.Throws wants
    /// the exact type, so the registry has to wrap it.
    /// </summary>
    [Theory]
    [InlineData("Missing", new object[0])]
    [InlineData("Echo", new object[] { 5 })]
    [InlineData("Add", new object[] { 1 })]
    [InlineData("Fail", new object[0])]
    public void A_bad_call_throws_a_plugin_exception(string method, object[] args)
    {
        _world.Plugins.Register<Calculator>("com.test.Calculator");
        using var calc = _world.Plugins.Create("com.test.Calculator")!;
        Assert.Throws<PluginException>(() => calc.Call(method, args));
    }

    [Fact]
    public void Unknown_classes_give_no_object_and_statics_are_called_by_class_name()
    {
        using var log = new LogCapture();
        // Creating an unknown class gives null and a log line, while a static call on one throws,
        // so callers must handle the two differently.
        Assert.Null(_world.Plugins.Create("com.test.Nothing"));
        Assert.True(log.Contains("com.test.Nothing"));
        Assert.Throws<PluginException>(() => _world.Plugins.CallStatic("java.lang.System", "getProperty", "os.arch"));

        var system = _world.Plugins.Record("java.lang.System").Returns("getProperty", "aarch64");
        Assert.Equal("aarch64", _world.Plugins.CallStatic<string>("java.lang.System", "getProperty", "os.arch"));
        // The refused call above came before the recorder was set up, so only the second one is
        // counted.
        var call = Assert.Single(system.Calls);
        Assert.True(call.IsStatic);
        Assert.Equal(new object?[] { "os.arch" }, call.Args);
    }

    [Fact]
    public void A_released_object_refuses_calls()
    {
        var recorder = _world.Plugins.Record("com.test.Rec");
        var handle = _world.Plugins.Create("com.test.Rec", "ctor-arg")!;
        handle.Call("ping", 1, "two", true);
        // Disposed by hand and not with using, since the test goes on to call the released handle.
        handle.Dispose();
        Assert.Throws<PluginException>(() => handle.Call("ping"));
        // Creation is recorded as .ctor, and ping appears once because the call after Dispose is
        // refused before it reaches the recorder.
        Assert.Equal(new[] { ".ctor", "ping" }, recorder.Calls.Select(c => c.Method));
        Assert.Equal(new object?[] { 1, "two", true }, recorder.CallsOf("ping")[0].Args);
    }
}
