using System.Diagnostics;
using RampRider.Engine;
using RampRider.Engine.Net;

namespace RampRider.TestSupport;

/// <summary>
/// Frames for tests that talk to a real server. Game time advances a fixed step per frame; before each frame the
/// test waits a little for the requests in flight to be answered (at most <see cref="FrameWait"/> a frame, and
/// a generous bound of wall time for the whole call), so an answer the server gives at once never looks late in
/// game time on a busy machine: a second of game time then stands for at least 1.5 s of wall time for the
/// network. A server that holds a request on purpose costs each frame its short wait and stays slow in game time.
/// </summary>
public static class NetworkFrames
{
    public static readonly TimeSpan DefaultAnswerBound = TimeSpan.FromSeconds(30);

    /// <summary>The longest a frame waits for answers.</summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(25);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="frameBudget"/>; true if it held.</summary>
    public static bool RunUntilAnswered(this GameRuntime runtime, Func<bool> condition, int frameBudget,
        TimeSpan? answerBound = null, float frameSeconds = 1f / 60f)
    {
        var waited = Stopwatch.StartNew();
        var bound = answerBound ?? DefaultAnswerBound;
        for (int i = 0; i < frameBudget; i++)
        {
            if (condition()) return true;
            WaitForAnswers(Min(FrameWait, bound - waited.Elapsed));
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

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Blocks until no request of this process is in flight, or <paramref name="atMost"/> passes.</summary>
    public static bool WaitForAnswers(TimeSpan atMost) =>
        atMost > TimeSpan.Zero ? SpinWait.SpinUntil(static () => WebRequest.PendingCount == 0, atMost) : WebRequest.PendingCount == 0;
}
