using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The older glue's calls into the services facade, by operation name on its object "PluginManager", so a
/// facade that does not offer an operation on this platform logs one line and the game goes on.
/// </summary>
public static class LegacyFacade
{
    public const string FacadeObject = "PluginManager";

    public static void Send(string operation, string argument = "")
    {
        var facade = SceneObject.Find(FacadeObject);
        if (facade == null)
        {
            Log.Info($"---- No services facade; {operation} skipped.");
            return;
        }
        if (facade.SendMessage(operation, argument) == 0) Log.Info($"---- The services facade has no {operation}; skipped.");
    }
}
