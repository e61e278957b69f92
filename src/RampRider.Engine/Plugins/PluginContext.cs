namespace RampRider.Engine.Plugins;

/// <summary>What a plug-in object gets from the engine: a way to answer and the platform's facts.</summary>
public sealed class PluginContext
{
    internal PluginContext(GameRuntime runtime, PluginRegistry registry, string className)
    {
        Runtime = runtime;
        Registry = registry;
        ClassName = className;
    }

    public GameRuntime Runtime { get; }
    public PluginRegistry Registry { get; }
    public string ClassName { get; }
    public AppPlatform Platform => Registry.Platform;

    /// <summary>
    /// Sends an answer to the scene object named <paramref name="objectName"/>: the operation runs on the
    /// main thread at the start of the next frame. Safe from any thread.
    /// </summary>
    public void Answer(string objectName, string operation, string argument) =>
        Runtime.PostMessage(objectName, operation, argument ?? "");
}
