using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Tells the facade which scene follows this one: each scene of the start-up chain names its successor,
/// so the scenes that hand over through <see cref="PluginManager.NextScene"/> need not know the whole chain.
/// </summary>
public sealed class NextSceneSetter : Component
{
    public string sceneName = "";

    protected override void OnCreated()
    {
        var facade = PluginManager.Instance;
        if (facade == null)
        {
            Log.Error($"NextSceneSetter: no services facade; '{sceneName}' not set as the next scene.");
            return;
        }
        facade.NextScene = sceneName;
    }
}
