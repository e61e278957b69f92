using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Placed in a scene, raises a test error every 60 frames so the crash reporter can be seen to work.</summary>
public sealed class CrashReportTester : Component
{
    public int updatesBeforeException;

    protected override void OnFrame()
    {
        updatesBeforeException--;
        if (updatesBeforeException > 0) return;
        updatesBeforeException = 60;
        throw new InvalidOperationException("test exception please ignore");
    }
}
