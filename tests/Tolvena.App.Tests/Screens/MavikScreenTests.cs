/*
 * Runs the Mavik screen from prompt to saved creation against a scripted server and checks the
 * failure paths. A test sets the replies, usually through Backend, then calls Open to load the
 * scene and fill the prompt, acts on the screen and steps frames until the result shows. Polls are
 * counted in a shared queue, and engine time is advanced by hand, so waits of several seconds pass
 * in a few frames. The task id and stage are read back from Preferences to see what survives a
 * failure.
 */
using System.Collections.Concurrent;
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.App.Tests.Platform;
using Tolvena.Engine;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Screens;

/// <summary>The Mavik screen against a scripted backend: what the user sees when a stage, a poll, a model or a save goes wrong.</summary>
public sealed class MavikScreenTests : IDisposable
{
    const string SomethingWrong = "Something went wrong. Please try again.";
    const string Started = "{\"preview_task_id\":\"t1\",\"status\":\"PENDING\",\"progress\":0}";

    readonly AppUnderTest app = new();
    readonly FakeSystemUi system = new();
    /// <summary>
    /// A concurrent queue, because the handler may add to it while the test thread is counting.
    /// </summary>
    readonly ConcurrentQueue<string> polls = new();

    public MavikScreenTests()
    {
        Services.Set<ISystemUi>(system);
        // Signing in comes before the scene is opened, so the screen starts with a token.
        app.SignIn("token");
        app.Run.Engine.Scenes.Register((int)TolvenaScenes.Mavik, "Mavik", MavikLayout.Build);
    }

    public void Dispose() => app.Dispose();

    static MavikAIController Screen => MavikAIController.Instance!;

    /// <summary>Answers the start with <paramref name="start"/> and each poll with the next of <paramref name="answers"/> (the last one repeats).</summary>
    void Backend(Reply start, params Func<Reply>[] answers)
    {
        var next = 0;
        app.Handler = request =>
        {
            if (request.Method == "POST")
                return start;
            if (request.Path.Contains("/ai/mavik/", StringComparison.Ordinal))
            {
                polls.Enqueue(request.Path);
                // Increment returns 1 on the first poll, so the index starts at 0. With four
                // answers, the fourth poll and those after it get index 3.
                return answers[Math.Min(Interlocked.Increment(ref next) - 1, answers.Length - 1)]();
            }
            // Requests that are neither a POST nor a poll end here, including the download of a
            // model file, which therefore receives text that is no model.
            return Reply.Json(200, "not a model at all");
        };
    }

    void Open(string prompt = "a small blue robot")
    {
        SceneLoader.LoadScene(TolvenaScenes.Mavik);
        app.Until(() => MavikAIController.Instance is not null);
        // The text can be set only once the controller exists; setting it also updates the
        // Generate button and the character count.
        Screen.PromptField!.Text = prompt;
    }

    void UntilPolls(int count) => app.Until(() => polls.Count >= count);

    /// <summary>Lets answers under way arrive, in much less engine time than a poll's interval.</summary>
    void Settle()
    {
        for (var i = 0; i < 30; i++)
        {
            app.Run.Frame();
            // The pause gives the server real time to answer, which stepping frames alone does
            // not.
            Thread.Sleep(3);
        }
    }

    /// <summary>
    /// The last column tells whether the general toast is expected: yes for a record without a
    /// usable task id, no for a list or a refused prompt.
    /// </summary>
    public static TheoryData<string, int, string, bool> StartsThatDoNotStart => new()
    {
        { "no task id", 200, "{\"status\":\"PENDING\",\"progress\":0}", true },
        { "an empty task id", 200, "{\"preview_task_id\":\"\"}", true },
        { "not a record", 200, "[]", false },
        { "a refused prompt", 422, "{\"message\":\"The prompt is invalid.\",\"errors\":{\"prompt\":[\"The prompt is invalid.\"]}}", false },
    };

    [Theory]
    [MemberData(nameof(StartsThatDoNotStart))]
    public void A_start_that_names_no_task_stores_nothing_and_leaves_the_prompt_usable(string what, int status, string body, bool toast)
    {
        Backend(Reply.Json(status, body));
        Open();
        Screen.Generate();
        app.UntilFinished();
        app.Run.Frame();

        Assert.False(Screen.PageLoader!.ActiveSelf, what);
        Assert.False(Screen.ProcessingPage!.ActiveSelf, what);
        Assert.True(Screen.PromptPage!.ActiveSelf, what);
        Assert.True(Screen.GenerateButton!.Interactable, what);
        // A stored id would stand for a task that was never started.
        Assert.False(Preferences.HasKey(MavikAIController.MAVIK_TASK_ID), what);
        Assert.Equal(toast, system.Toasts.Contains(SomethingWrong));
        Assert.Empty(polls);
    }

    /// <summary>
    /// Polls 1 and 2 are unreadable, 3 is a good answer and 4 onwards are 502 replies. The good
    /// answer resets the count, so polls 4 to 8 make the five in a row; without the reset, poll 6
    /// would already fail the task.
    /// </summary>
    [Fact]
    public void Unreadable_polls_are_asked_again_after_three_seconds_and_five_in_a_row_fail_the_task_but_keep_it()
    {
        Backend(Reply.Json(200, Started),
            () => Reply.Json(200, "<html>busy</html>"),
            () => Reply.Json(200, "{}"),
            () => Reply.Json(200, "{\"preview_task_id\":\"t1\",\"status\":\"IN_PROGRESS\",\"progress\":40}"),
            () => Reply.Json(502, "Bad gateway"));
        Open();
        Screen.Generate();
        UntilPolls(1);
        Assert.True(Screen.ProcessingPage!.ActiveSelf);
        Assert.EndsWith("/ai/mavik/generate/t1", polls.First(), StringComparison.Ordinal);

        // Nothing more before three seconds have passed.
        app.Run.Frames(170);
        Assert.Single(polls);
        // The 170 frames stay under three seconds of engine time; this longer one passes the mark
        // and lets the second poll out.
        app.Run.Frame(0.2);
        UntilPolls(2);
        app.Run.Frame(3.1);
        UntilPolls(3);
        app.Until(() => Screen.Percentage!.Value == "40%");

        // An answer in between resets the count: four unreadable ones are not yet a failure.
        for (var i = 4; i <= 7; i++)
        {
            // One frame longer than the interval releases one poll, and waiting for it keeps the
            // next step from running ahead of the server.
            app.Run.Frame(3.1);
            UntilPolls(i);
        }
        // Without this wait the check could pass merely because the fourth bad answer had not
        // arrived yet.
        Settle();
        Assert.True(Screen.ProcessingPage.ActiveSelf);
        Assert.DoesNotContain(SomethingWrong, system.Toasts);

        app.Run.Frame(3.1);
        UntilPolls(8);
        app.Until(() => !Screen.ProcessingPage.ActiveSelf);
        Assert.Contains(SomethingWrong, system.Toasts);
        // Both the id and the stage remain, since failed polling does not prove that the task
        // itself failed.
        Assert.Equal("t1", Preferences.GetString(MavikAIController.MAVIK_TASK_ID));
        Assert.Equal(MavikAIController.Modeling, Preferences.GetString(MavikAIController.MAVIK_TASK_STAGE));
        // 400 frames of 0.05 seconds are 20 seconds, more than six intervals, without a ninth
        // poll.
        app.Run.Frames(400, 0.05);
        Assert.Equal(8, polls.Count);
    }

    [Fact]
    public void A_failed_task_ends_polling_with_a_toast()
    {
        Backend(Reply.Json(200, Started), () => Reply.Json(200, "{\"preview_task_id\":\"t1\",\"status\":\"FAILED\",\"progress\":0}"));
        Open();
        Screen.Generate();
        UntilPolls(1);
        app.Until(() => !Screen.ProcessingPage!.ActiveSelf);
        Assert.Contains(SomethingWrong, system.Toasts);
        // Ten seconds is over three intervals. The failed answer would repeat, so a further poll
        // would show up in the queue.
        app.Run.Frames(200, 0.05);
        Assert.Single(polls);
    }

    /// <summary>
    /// The task succeeds, but its model address points to the scripted server, which replies with
    /// plain text. Only the display of the model fails, so the result page, the next step and the
    /// stored task must remain.
    /// </summary>
    [Fact]
    public void A_model_that_cannot_be_loaded_says_so_and_the_next_step_stays_offered()
    {
        Backend(Reply.Json(200, Started),
            () => Reply.Json(200, "{\"preview_task_id\":\"t1\",\"status\":\"SUCCEEDED\",\"progress\":100,\"modelUrls\":{\"glb\":\"" + app.Server.Base + "files/t1.glb\"}}"));
        Open();
        Screen.Generate();
        app.Until(() => Screen.ResultPage!.ActiveSelf);
        Assert.True(Screen.ModelLoader!.ActiveSelf);
        app.Until(() => !Screen.ModelLoader.ActiveSelf);

        Assert.Contains(SomethingWrong, system.Toasts);
        Assert.False(Screen.ShownModel.Exists());
        Assert.False(Screen.PageLoader!.ActiveSelf);
        Assert.Equal("Apply textures", Screen.NextStepText!.Value);
        Assert.True(Screen.NextStepButton!.Interactable);
        Assert.Equal("t1", Preferences.GetString(MavikAIController.MAVIK_TASK_ID));
        // The bad file has to be handled by the screen, not surface as a logged error.
        Assert.Empty(app.Run.Errors);
    }

    /// <summary>
    /// Saving asks for a signed address, uploads with PUT and creates the experience with POST. The
    /// refused PUT must stop the chain before the POST, so the counts are 0 creates and 1 upload,
    /// then 0 and 2 after the second try.
    /// </summary>
    [Fact]
    public void A_save_whose_upload_is_refused_creates_nothing_and_can_be_tried_again()
    {
        int creates = 0, puts = 0;
        app.Handler = request =>
        {
            switch (request.Method)
            {
                case "PUT":
                    Interlocked.Increment(ref puts);
                    return Reply.Json(403, "{\"message\":\"The upload address is not valid.\"}");
                case "POST":
                    Interlocked.Increment(ref creates);
                    return Reply.Json(200, "{\"error\":false,\"data\":{\"experience\":\"9\"}}");
            }
            return request.Path.Contains("signed-url", StringComparison.Ordinal)
                ? Reply.Json(200, $"{{\"error\":false,\"data\":{{\"file_name\":\"x-preview.png\",\"upload_url\":\"{app.Server.Base}uploads/x\"}}}}")
                : Reply.Json(200, "some bytes of a file");
        };
        Open();
        // A finished result is set directly, which skips generating and polling.
        Screen.finalResult = new Mavik { status = "SUCCEEDED", progress = 100, imageURL = app.Server.Base + "t.png", modelUrls = new ModelUrls { glb = app.Server.Base + "t.glb" } };
        Screen.Save();
        app.Until(() => system.Toasts.Contains(SomethingWrong));
        Assert.False(Screen.ProcessingPage!.ActiveSelf);
        Assert.Equal((0, 1), (creates, puts));
        Assert.True(Screen.ModelRoot!.SceneObject.ActiveSelf);

        // The old toast must go first, or the wait after the second save would end at once.
        system.Toasts.Clear();
        app.Run.Frame(2.5);
        Screen.Save();
        app.Until(() => system.Toasts.Contains(SomethingWrong));
        Assert.Equal((0, 2), (creates, puts));
    }

    /// <summary>
    /// Blank text counts as empty, so three spaces give the default name. Publishing appends the
    /// maker to either kind of name.
    /// </summary>
    [Theory]
    [InlineData("", false, "Mavik's Creation")]
    [InlineData("   ", true, "Mavik's Creation by Ana Varga")]
    [InlineData("Tin owl", false, "Tin owl")]
    [InlineData("Tin owl", true, "Tin owl by Ana Varga")]
    public void The_creation_is_named_by_the_field_or_by_default_with_its_maker_when_published(string typed, bool publish, string expected)
    {
        // The profile is static; the maker's name in the expected text comes from here.
        ProfileController.UserProfile = new User { id = 7, name = "Ana Varga" };
        Open();
        Screen.ObjectNameField!.Text = typed;
        Screen.Publish!.IsOn = publish;
        Assert.Equal(expected, Screen.CreationName());
    }

    /// <summary>
    /// Three characters are still too few and four are enough. The count is shown against the limit
    /// of 200 in both cases.
    /// </summary>
    [Theory]
    [InlineData("abc", false, "3/200")]
    [InlineData("abcd", true, "4/200")]
    public void Generate_is_offered_for_a_prompt_longer_than_three_characters(string prompt, bool offered, string limit)
    {
        Open(prompt);
        Assert.Equal(offered, Screen.GenerateButton!.Interactable);
        Assert.Equal(limit, Screen.LimitText!.Value);
    }
}
