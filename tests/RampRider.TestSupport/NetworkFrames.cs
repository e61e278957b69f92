using System.Diagnostics;
using RampRider.Engine;
using RampRider.Engine.Net;

namespace RampRider.TestSupport;

/// <summary>
/// Frames for tests that talk to a real server. Game time advances a fixed step per frame; before each frame the
/// test waits for the requests in flight to be answered (within a generous bound of wall time for the whole
/// call), so an answer the server gives at once never looks late in game time on a busy machine, and a server
/// that is slow on purpose is still slow in game time once the bound is spent.
/// </summary>
public static class NetworkFrames
{
    public static readonly TimeSpan DefaultAnswerBound = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="frameBudget"/>; true if it held.</summary>
    public static bool RunUntilAnswered(this GameRuntime runtime, Func<bool> condition, int frameBudget,
        TimeSpan? answerBound = null, float frameSeconds = 1f / 60f)
    {
        var waited = Stopwatch.StartNew();
        var bound = answerBound ?? DefaultAnswerBound;
        for (int i = 0; i < frameBudget; i++)
        {
            if (condition()) return true;
            WaitForAnswers(bound - waited.Elapsed);
            runtime.Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Steps frames until <paramref name="request"/> is done, failing the test if it is not within the bound.</summary>
    public static WebRequest Wait(this GameRuntime runtime, WebRequest request, TimeSpan? answerBound = null)
    {
        var waited = Stopwatch.StartNew();
        var bound = answerBound ?? DefaultAnswerBound;
        while (!request.IsDone && waited.Elapsed < bound)
        {
            WaitForAnswers(bound - waited.Elapsed);
            runtime.Step(1f / 60f);
        }
        Assert.True(request.IsDone, $"{request.Url} was not answered within {bound.TotalSeconds:0} s");
        return request;
    }

    /// <summary>Blocks until no request of this process is in flight, or <paramref name="atMost"/> passes.</summary>
    public static bool WaitForAnswers(TimeSpan atMost) =>
        atMost > TimeSpan.Zero ? SpinWait.SpinUntil(static () => WebRequest.PendingCount == 0, atMost) : WebRequest.PendingCount == 0;
}
