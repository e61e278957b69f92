using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The menus' calls into the services facade, by operation name on its object, the way its plug-ins answer it: a
/// build or a test without the facade, or a facade without the operation, logs one line and the screen goes on.
/// </summary>
public static class FacadeMessages
{
    public const string FacadeObject = "PluginManager";

    public static void Send(string operation, string argument)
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
