using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>
/// The start-up connectivity probe: a GET of a well-known page. Any HTTP answer within the time-out means
/// connected, whatever its status; a transport error or the time-out (counted in frame time) means offline.
/// </summary>
public sealed class InternetHandler : Component
{
    public static InternetHandler? Instance;
    public float timeOut = 10f;
    public float timer;
    public bool failed;
    /// <summary>The page asked for; any answer counts.</summary>
    public string probeUrl = "";

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A routine for the caller to start on itself; it ends by calling <paramref name="action"/> once.</summary>
    public IEnumerator CheckInternetConnection(Action<bool> action)
    {
        var request = Web.GetText(probeUrl, timeOut + 1f);
        while (true)
        {
            if (request.IsDone) break;
            if (timer > timeOut)
            {
                failed = true;
                break;
            }
            timer += Time.FrameSeconds;
            yield return Wait.OneFrame;
        }
        bool connected = !failed && !request.IsNetworkError;
        // Offline is a state the game plays in, not a fault.
        if (!connected) Log.Info($"---- Connectivity probe of {probeUrl}: {(failed ? "no answer within " + timeOut + " s" : request.Error)}; going on offline.");
        if (failed) request.Abort();
        request.Dispose();
        action(connected);
    }
}
