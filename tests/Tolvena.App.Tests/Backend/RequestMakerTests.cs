/*
 * Sends requests through RequestMaker to a test server inside a simulated app, then checks what
 * the server received and what came back through callbacks, pop-ups, the log and the sign-in
 * state. A test usually builds an AppUnderTest, with its own reply function if needed, passes a
 * request to Send, runs frames until the app has finished and reads the Outcome. Set-up order
 * matters: a request takes its token and language when it is constructed, so sign-in and language
 * come first. Frames are stepped by hand, so time-outs and waits are measured in engine seconds,
 * while the transfer itself runs on another thread in real time.
 */
using Tolvena.App.Core;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Backend;

public class RequestMakerTests
{
    /// <summary>
    /// These texts are compared whole with the pop-ups, so wording, leading spaces and trailing
    /// spaces all count. For failures that show a code, the tests append a space and the status, as
    /// in "Please try again. 500".
    /// </summary>
    const string SomethingWrong = "Something went wrong. Please try again.";
    const string AuthExpired = " You authorization expired. please Sign in again.";
    const string Timeout = "Request Timeout: Please try again. ";
    const int TimeoutSeconds = 30;

    /// <summary>What reached the caller, through which callback.</summary>
    sealed class Outcome<T>
    {
        /// <summary>
        /// A list, not a single value, so that a callback invoked twice shows up as a count of 2
        /// instead of overwriting the first.
        /// </summary>
        public readonly List<ResponseT<T>> Done = [];
        public int Errors;
        public readonly List<ValidationError> Validations = [];
        public readonly List<float> Progress = [];

        /// <summary>
        /// Adds up the three ways a call can end. 1 means it ended once, 0 that it is still pending
        /// or was cancelled, and 2 or more that it ended repeatedly. Progress is left out because
        /// it does not end a call.
        /// </summary>
        public int Endings => Done.Count + Errors + Validations.Count;
    }

    static Outcome<T> Send<T>(RequestMaker<T> request, bool validation = true)
    {
        var outcome = new Outcome<T>();
        // The outcome is returned while the transfer may still be running and fills up during
        // later frames. With validation false the last argument is null, which selects the path
        // for a caller that does not handle validation errors.
        request.SendRequest(outcome.Done.Add, () => outcome.Errors++, outcome.Progress.Add, validation ? outcome.Validations.Add : null);
        return outcome;
    }

    /// <summary>
    /// The Put row has Cyrillic letters in its body, so the text must survive encoding on the way
    /// out and decoding on the server. The rows without a body are expected to arrive as an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(RequestType.Get, null)]
    [InlineData(RequestType.Post, "{\"email\":\"ana@example.org\"}")]
    [InlineData(RequestType.Put, "{\"name\":\"Ана\"}")]
    [InlineData(RequestType.Delete, null)]
    public void Every_call_carries_the_fixed_headers_in_order_and_its_body(RequestType type, string? body)
    {
        using var app = new AppUnderTest();
        // Token and language are set before the constructor runs, because the request fixes its
        // headers there; the next test checks the opposite order.
        app.SignIn("tok-123");
        LanguageController.LoadLanguageAsset(AppLanguages.German);
        var outcome = Send(new RequestMaker<Empty>(TolvenaBackend.PROFILE_URL, type, body));
        app.UntilFinished();

        var got = app.Server.Received.Single();
        Assert.Equal(type.ToString().ToUpperInvariant(), got.Method);
        Assert.Equal("/api/v1.2/profile/", got.Path);
        Assert.Equal(body ?? "", got.Body);
        Assert.Equal("application/json", got.Header("Content-Type"));
        // Two spaces after "Bearer" are part of the expected value.
        Assert.Equal("Bearer  tok-123", got.Header("Authorization"));
        string[] order = ["Accept", "Accept-Language", "App-Version", "Caller", "Platform", "Authorization"];
        // Where keeps the order of arrival and drops names that are not listed, so this checks the
        // relative order and tolerates other headers in between.
        Assert.Equal(order, got.Headers.Select(h => h.Key).Where(order.Contains));
        // The range takes the first five names and leaves out Authorization, which was checked
        // above.
        Assert.Equal(["application/json", "de", Application.Version, "user", "android"], order[..5].Select(got.Header));
        Assert.Single(outcome.Done);
        Assert.Equal(1, outcome.Endings);
    }

    [Fact]
    public void A_signed_out_call_has_no_authorization_and_headers_are_fixed_when_the_call_is_made()
    {
        using var app = new AppUnderTest();
        // Built while signed out and before a language is loaded. The sign-in and the switch to
        // French that follow must leave no trace in the headers: no Authorization, and "en" as the
        // language.
        var request = new RequestMaker<Empty>(TolvenaBackend.PROFILE_URL, RequestType.Get);
        app.SignIn("late-token");
        LanguageController.LoadLanguageAsset(AppLanguages.French);
        Send(request);
        app.UntilFinished();
        var got = app.Server.Received.Single();
        Assert.Null(got.Header("Authorization"));
        Assert.Equal("en", got.Header("Accept-Language"));
    }

    /// <summary>
    /// The status and a readable body decide the callback, not the error flag inside: the 201 row
    /// has error true and still counts as done. A 200 whose body is empty, not JSON or has data of
    /// the wrong type is an error that shows code 200. A 422 reaches validation only if its body
    /// can be parsed. 401 and 403 show the expiry text without a code.
    /// </summary>
    public static TheoryData<int, string, string, string?> Answers => new()
    {
        // status, body, which callback, pop-up text
        { 200, "{\"error\":false,\"data\":{\"token\":\"qr\"}}", "done", null },
        { 201, "{\"error\":true,\"data\":null,\"extra\":[1,2]}", "done", null },
        { 500, "{\"error\":true}", "error", SomethingWrong + " 500" },
        { 401, "{\"message\":\"Unauthenticated.\"}", "error", AuthExpired },
        { 403, "", "error", AuthExpired },
        { 422, "{\"message\":\"Bad\",\"errors\":{\"email\":[\"The email is taken.\"]}}", "validation", null },
        { 422, "<html>not json</html>", "error", SomethingWrong + " 422" },
        { 404, "{}", "error", SomethingWrong + " 404" },
        { 418, "{}", "error", SomethingWrong + " 418" },
        { 200, "<html>gateway</html>", "error", SomethingWrong + " 200" },
        { 200, "", "error", SomethingWrong + " 200" },
        { 200, "{\"error\":false,\"data\":\"not a record\"}", "error", SomethingWrong + " 200" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_status_ends_in_exactly_one_callback_and_finishes_the_runner(int status, string body, string callback, string? popUp)
    {
        using var app = new AppUnderTest(_ => Reply.Json(status, body));
        app.SignIn("tok");
        var outcome = Send(new RequestMaker<QRToken>(TolvenaBackend.PROFILE_QR_LOGIN_URL, RequestType.Get));
        app.UntilFinished();
        // Three further frames give a late second callback the chance to appear before the endings
        // are counted.
        app.Run.Frames(3);

        Assert.Equal(1, outcome.Endings);
        // Reading the callback this way relies on the line above: with exactly one ending,
        // whatever is neither done nor error must be validation.
        Assert.Equal(callback, outcome.Done.Count == 1 ? "done" : outcome.Errors == 1 ? "error" : "validation");
        Assert.Equal(popUp is null ? Array.Empty<string>() : [popUp], app.Messages);
        var signedOut = status is 401 or 403;
        // 401 and 403 also sign the user out: the token is gone and the profile page is told
        // exactly once. Other statuses, 500 included, keep the token.
        Assert.Equal(!signedOut, ProfileController.IsAuthTokenExist());
        Assert.Equal(signedOut ? 1 : 0, app.ProfilePageSignOuts);
        // Only the 200 row has data to read; the 201 row has null data and is recognised by its
        // error flag instead.
        if (callback == "done" && status == 200)
            Assert.Equal("qr", outcome.Done[0].data!.token);
        if (callback == "done" && status == 201)
            Assert.True(outcome.Done[0].error);
        if (callback == "validation")
            Assert.Equal("The email is taken.", outcome.Validations[0].errors["email"].Single());
    }

    [Fact]
    public void A_422_without_a_validation_callback_is_a_failure()
    {
        using var app = new AppUnderTest(_ => Reply.Json(422, "{\"message\":\"Bad\",\"errors\":{}}"));
        // The 422 body is well formed, but with no validation callback the call has to end through
        // the error callback and show the code, so the caller still learns that it ended.
        var outcome = Send(new RequestMaker<Empty>(TolvenaBackend.LOGIN_URL, RequestType.Post, "{}"), validation: false);
        app.UntilFinished();
        Assert.Equal(1, outcome.Errors);
        Assert.Equal([SomethingWrong + " 422"], app.Messages);
    }

    public static TheoryData<string> DeadOrGarbled => ["drop", "garbage", "dead"];

    [Theory]
    [MemberData(nameof(DeadOrGarbled))]
    public void A_backend_that_is_dead_drops_the_line_or_speaks_garbage_ends_with_code_0(string kind)
    {
        // The reply function serves "drop" and "garbage". For "dead" it is not reached, because
        // the server is disposed before the request goes out. No usable HTTP status exists in
        // these cases, hence code 0 in the pop-up.
        using var app = new AppUnderTest(_ => kind == "drop" ? Reply.Dropped() : Reply.Garbage("SSH-2.0-nonsense\r\n\r\n\0\0\0"));
        if (kind == "dead")
            app.Server.Dispose();
        app.SignIn("secret-token-value");
        var outcome = Send(new RequestMaker<Empty>(TolvenaBackend.CATEGORIES_URL, RequestType.Get));
        app.UntilFinished();
        Assert.Equal(1, outcome.Errors);
        Assert.Equal([SomethingWrong + " 0"], app.Messages);
        // The token is a string that is easy to search for, so this shows whether a log message or
        // stack trace repeats the header of the failed call.
        Assert.DoesNotContain(app.Run.Logged, l => l.Message.Contains("secret-token-value") || l.StackTrace.Contains("secret-token-value"));
    }

    /// <summary>
    /// The two rows lie on either side of the 30-second limit: after 29 seconds a late answer still
    /// counts, after 31 the call has already ended.
    /// </summary>
    [Theory]
    [InlineData(29, true)]
    [InlineData(31, false)]
    public void A_transfer_without_progress_times_out_only_after_thirty_seconds(int seconds, bool answered)
    {
        // Holds the server's answer back until SetResult is called, so the test decides when data
        // arrives.
        var release = new TaskCompletionSource();
        using var app = new AppUnderTest(_ => Reply.After(release.Task, 200, "{\"error\":false,\"data\":{}}"));
        var outcome = Send(new RequestMaker<Empty>(TolvenaBackend.FEATURED_CONTENT, RequestType.Get));
        // The transfer runs off the main thread: no frame (and no engine time) passes while it reaches the server.
        Assert.True(SpinWait.SpinUntil(() => app.Server.Received.Count == 1, TimeSpan.FromSeconds(20)));
        for (var i = 1; i <= seconds; i++)
        {
            // Each frame advances the engine by one second. Endings must stay 0 up to and
            // including i = 30 and become 1 at i = 31, which only the second row reaches.
            app.Run.Frame(1);
            Assert.Equal(i > TimeoutSeconds ? 1 : 0, outcome.Endings);
        }
        // While the server holds the answer back, nothing has arrived; once it answers, progress may reach 1.
        Assert.All(outcome.Progress, p => Assert.Equal(0, p));
        // In the 31-second row the answer arrives after the time-out. The extra frames check that
        // it adds neither a second ending nor another pop-up.
        release.SetResult();
        app.UntilFinished();
        app.Run.Frames(3);

        Assert.Equal(1, outcome.Endings);
        Assert.Equal(answered ? 1 : 0, outcome.Done.Count);
        Assert.Equal(answered ? Array.Empty<string>() : [Timeout], app.Messages);
        Assert.Equal(!answered, app.Run.Logged.Any(l => l.Message == "Request Timed out"));
    }

    [Fact]
    public void Offline_the_call_waits_and_is_sent_a_tenth_of_a_second_after_the_network_returns()
    {
        using var app = new AppUnderTest();
        app.Net.Online = false;
        app.SignIn("before");
        var outcome = Send(new RequestMaker<Empty>(TolvenaBackend.MEDIAS_URL + "42", RequestType.Get));
        app.SignIn("after");
        // Twenty engine seconds offline: the call keeps waiting, logs the lack of network and
        // sends nothing.
        app.Run.Frames(20, 1);
        Assert.Contains(app.Run.Logged, l => l.Message == "Not connected to network");
        Assert.Empty(app.Server.Received);

        app.Net.Online = true;
        // The two steps add up to 0.1 seconds, which is not yet enough to send; the 0.06 step
        // below brings the wait to 0.16.
        app.Run.Frame(0.05);
        app.Run.Frame(0.05);
        // Transfers run off the main thread, so a request sent too early needs some real time to
        // reach the server and be noticed here.
        Thread.Sleep(50);
        Assert.Empty(app.Server.Received);
        app.Run.Frame(0.06);
        app.UntilFinished();
        // The token is the one held at construction, although the user signed in again during the
        // wait.
        Assert.Equal("Bearer  before", app.Server.Received.Single().Header("Authorization"));
        Assert.Single(outcome.Done);
    }

    [Fact]
    public void Cached_calls_are_answered_at_once_from_the_first_good_body_and_failures_are_never_cached()
    {
        using var app = new AppUnderTest(_ => Reply.Json(500, "{\"error\":true}"));
        var url = TolvenaBackend.CATEGORIES_URL;
        // A 500 comes first to show that a failed body does not enter the cache and therefore
        // cannot answer the next call.
        Send(new RequestMaker<QRToken>(url, RequestType.Get, saveRequest: true));
        app.UntilFinished();
        Assert.Empty(app.Cache);

        app.Handler = _ => Reply.Json(200, "{\"error\":false,\"data\":{\"token\":\"first\"}}");
        Send(new RequestMaker<QRToken>(url, RequestType.Get, saveRequest: true));
        app.UntilFinished();
        var second = Send(new RequestMaker<QRToken>(url, RequestType.Get, saveRequest: true));
        // No frame has run since Send, so a cached answer must be delivered inside the SendRequest
        // call itself.
        Assert.Equal("first", second.Done.Single().data!.token);
        // Two requests reached the server: the failed one and the first good one.
        Assert.Equal(2, app.Server.Received.Count);
        app.Run.Frame();
        Assert.Empty(RoutineRunner.CurrentRunners);

        // Signing out drops the cached body, so the same request goes to the server again and the
        // count rises to 3.
        ProfileController.SignOut();
        Send(new RequestMaker<QRToken>(url, RequestType.Get, saveRequest: true));
        app.UntilFinished();
        Assert.Equal(3, app.Server.Received.Count);
    }

    [Fact]
    public void A_bare_answer_arrives_wrapped_with_the_error_flag_false_also_from_the_cache()
    {
        // The bare body has an "error" field of its own. With outBoundRequest the whole body
        // becomes the data, so that field must not end up in the wrapper's flag.
        using var app = new AppUnderTest(_ => Reply.Json(200, "{\"token\":\"bare\",\"error\":true}"));
        var first = Send(new RequestMaker<QRToken>(TolvenaBackend.PROFILE_QR_LOGIN_URL, RequestType.Get, saveRequest: true, outBoundRequest: true));
        app.UntilFinished();
        var again = Send(new RequestMaker<QRToken>(TolvenaBackend.PROFILE_QR_LOGIN_URL, RequestType.Get, saveRequest: true, outBoundRequest: true));
        foreach (var response in first.Done.Concat(again.Done))
        {
            Assert.False(response.error);
            Assert.Equal("bare", response.data!.token);
        }
        // The loop would pass on empty lists; this count makes sure that both the first and the
        // cached answer were really checked.
        Assert.Equal(2, first.Done.Count + again.Done.Count);
    }

    [Fact]
    public void A_callback_that_throws_still_finishes_the_runner()
    {
        using var app = new AppUnderTest();
        // Here the callback runs while frames are stepped, so its exception ends up in the error
        // log and the runner still has to finish.
        new RequestMaker<Empty>(TolvenaBackend.PROFILE_URL, RequestType.Get).SendRequest(_ => throw new InvalidOperationException("caller bug"));
        app.UntilFinished();
        Assert.Contains(app.Run.Errors, l => l.Message.Contains("caller bug"));

        // Placing a body in the cache under the URL makes the next call answer inside SendRequest,
        // so there the exception reaches the caller directly. One frame later the runner must be
        // gone as well.
        app.Cache[TolvenaBackend.PROFILE_URL] = "{\"error\":false}";
        var cached = new RequestMaker<Empty>(TolvenaBackend.PROFILE_URL, RequestType.Get, saveRequest: true);
        Assert.Throws<InvalidOperationException>(() => cached.SendRequest(_ => throw new InvalidOperationException("again")));
        app.Run.Frame();
        Assert.Empty(RoutineRunner.CurrentRunners);
    }

    [Fact]
    public void Disposing_or_a_scene_load_ends_the_call_without_a_callback()
    {
        var release = new TaskCompletionSource();
        using var app = new AppUnderTest(_ => Reply.After(release.Task, 200, "{\"error\":false}"));
        var disposed = new RequestMaker<Empty>(TolvenaBackend.MAP_URL, RequestType.Get);
        var first = Send(disposed);
        // Waits until the server has the request, so Dispose interrupts a transfer that is under
        // way and not one still queued.
        app.Until(() => app.Server.Received.Count == 1);
        disposed.Dispose();
        app.Run.Frames(2);
        Assert.Empty(RoutineRunner.CurrentRunners);

        app.Run.Engine.Scenes.Register(1, "Next", _ => { });
        var second = Send(new RequestMaker<Empty>(TolvenaBackend.MAP_URL, RequestType.Get));
        app.Run.Engine.Scenes.Load(1);
        app.Run.Frames(2);
        // The answers are released only after both calls were cut off. Thirty frames then give a
        // late callback time to appear, and the endings must still add up to 0.
        release.SetResult();
        app.Run.Frames(30);
        Assert.Equal(0, first.Endings + second.Endings);
        Assert.Empty(RoutineRunner.CurrentRunners);
    }
}
