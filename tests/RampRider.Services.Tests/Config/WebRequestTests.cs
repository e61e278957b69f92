/*
 * Exercises the static Web requests against a FakeWebClient instead of a network. World joins a
 * GameRuntime and the fake through Web.Use, so it must be made before any request. A test sets its
 * answers, starts requests and then advances the runtime, because requests finish during frames
 * and not inside the call that starts them.
 */
using RampRider.Engine;
using RampRider.Engine.Net;

namespace RampRider.Services.Tests;

public class WebRequestTests
{
    /// <summary>
    /// Adds nothing to Component; a routine needs a component to own it.
    /// </summary>
    private sealed class Waiter : Component;

    private sealed class World : IDisposable
    {
        public readonly TempFolder Dir = new("rr-web");
        public readonly GameRuntime Runtime;
        public readonly FakeWebClient Fake = new();

        public World()
        {
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = Dir });
            Web.Use(Runtime, Fake);
        }

        /// <summary>
        /// The runtime has its data directory in the folder, so it is closed before the folder
        /// goes.
        /// </summary>
        public void Dispose()
        {
            Runtime.Dispose();
            Dir.Dispose();
        }
    }

    [Fact]
    public void A_fake_answer_arrives_at_the_next_frame_and_a_routine_waiting_for_it_resumes_then()
    {
        using var w = new World();
        w.Fake.Answer("http://x.test/a", "hello", status: 404);
        var owner = new SceneObject("Waiter").AddComponent<Waiter>();
        // Set only after the wait in the routine, so a value here proves that the routine resumed,
        // not merely that the request was made.
        WebRequest? seen = null;
        System.Collections.IEnumerator Body()
        {
            var r = Web.GetText("http://x.test/a");
            yield return Wait.For(r);
            seen = r;
        }
        w.Runtime.Step(0.02f);
        owner.StartRoutine(Body());
        Assert.Null(seen);
        w.Runtime.Run(2, 0.02f);
        Assert.NotNull(seen);
        Assert.Equal(404, seen!.StatusCode);
        Assert.True(seen.IsHttpError);
        Assert.False(seen.IsNetworkError);
        // An HTTP error still carries its body. It differs from a network error, which has no
        // answer behind it.
        Assert.Equal("hello", seen.Text);
        Assert.Equal("HTTP/1.1 404 Not Found", seen.Error);
    }

    [Fact]
    public void Unset_addresses_fail_as_network_errors_and_a_hanging_request_ends_when_aborted()
    {
        using var w = new World();
        var unknown = Web.GetText("http://nowhere.test/");
        w.Fake.Hang("http://slow.test/");
        var slow = Web.GetBytes("http://slow.test/");
        w.Runtime.Run(3, 0.02f);
        Assert.True(unknown.IsNetworkError);
        Assert.Equal(FakeWebClient.NoAnswerError, unknown.Error);
        Assert.False(slow.IsDone);
        // Disposing is what ends the hanging request, and it then counts as a network error, so
        // code waiting on IsDone is released.
        slow.Dispose();
        Assert.True(slow.IsDone);
        Assert.True(slow.IsNetworkError);
        Assert.Equal(["http://nowhere.test/", "http://slow.test/"], w.Fake.Requests);
    }

    [Fact]
    public void Pictures_are_decoded_and_bytes_that_are_no_picture_say_so()
    {
        using var w = new World();
        // A 1x1 RGBA PNG.
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        w.Fake.AnswerBytes("http://x.test/p.png", png).Answer("http://x.test/q.png", "<html>");
        var good = Web.GetPicture("http://x.test/p.png");
        var bad = Web.GetPicture("http://x.test/q.png");
        w.Runtime.Run(2, 0.02f);
        Assert.Equal(1, good.Picture!.Width);
        // One pixel of four channels gives four bytes.
        Assert.Equal(4, good.Picture.Rgba.Length);
        Assert.Null(good.Error);
        Assert.Null(bad.Picture);
        // The transfer itself succeeded, so the status stays 200 and only Error tells that
        // decoding failed. Callers have to look at Error as well as the status.
        Assert.Equal(200, bad.StatusCode);
        Assert.False(string.IsNullOrEmpty(bad.Error));
    }

    [Fact]
    public void A_download_writes_the_file_only_for_a_successful_answer()
    {
        using var w = new World();
        w.Fake.AnswerBytes("http://x.test/v.mp4", [1, 2, 3]).AnswerBytes("http://x.test/e.mp4", [9], status: 500);
        // The test does not create "dl" itself, so the download has to make the folder.
        var okPath = Path.Combine(w.Dir, "dl", "v.mp4");
        var errPath = Path.Combine(w.Dir, "dl", "e.mp4");
        var ok = Web.DownloadFile("http://x.test/v.mp4", okPath);
        var err = Web.DownloadFile("http://x.test/e.mp4", errPath);
        w.Runtime.Run(2, 0.02f);
        Assert.Null(ok.Error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(okPath));
        Assert.True(err.IsHttpError);
        // The 500 answer has a body of one byte, yet it must not end up on disk as if it were the
        // video.
        Assert.False(File.Exists(errPath));
    }
}
