/*
 * Checks how the signed-in user and the access token are stored, restored, updated and removed,
 * with a test server giving the replies. A test hands AppUnderTest a function that builds the
 * reply, calls ProfileController, and waits with UntilFinished or Until before it asserts, because
 * answers arrive later through callbacks and static state. The theory tables pair a status and
 * body with the outcome and the pop-ups expected. Together they fix which replies keep a session
 * and which message a user gets to see.
 */
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.App.Tests.Backend;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Session;

public class ProfileControllerTests
{
    /// <summary>
    /// A reply with the awkward cases in it: a null verification time leaves the user unverified,
    /// the picture has a relative path, and the nested "unknown" object must not stop the other
    /// fields from being read.
    /// </summary>
    const string Ana = "{\"id\":7,\"name\":\"Ana\",\"email\":\"ana@example.org\",\"email_verified_at\":null,\"profile_picture_url\":\"/avatars/ana.png\",\"unknown\":{\"x\":1}}";

    static Authentication SignedIn(int id, string token) => new() { user = new User { id = id }, Token = token };

    [Fact]
    public void Signing_in_over_another_user_signs_the_old_one_out_first()
    {
        using var app = new AppUnderTest();
        ProfileController.SetUserProfile(SignedIn(1, "first"));
        app.Cache["x"] = "{}";
        ProfileController.SetUserProfile(SignedIn(2, "second"));

        // The empty entry between the two ids is the sign-out of user 1. Without it the second
        // user would take over directly from the first, along with the cached responses checked
        // next.
        Assert.Equal(["1", "", "2"], app.Identities);
        Assert.Empty(app.Cache);
        Assert.Equal("second", ProfileController.GetAccessToken);
        Assert.Equal(2, ProfileController.UserProfile!.id);

        ProfileController.SignOut();
        Assert.False(ProfileController.IsAuthTokenExist());
        Assert.Null(ProfileController.UserProfile);
    }

    [Fact]
    public void A_token_left_in_the_preferences_moves_to_protected_storage_and_is_the_session()
    {
        using var app = new AppUnderTest();
        Preferences.SetString(ProfileController.ACCESS_TOKEN, "old-install");
        // Reading the token is what performs the move: after this one call the preference key is
        // gone and the protected store holds the value.
        Assert.Equal("old-install", ProfileController.GetAccessToken);
        Assert.False(Preferences.HasKey(ProfileController.ACCESS_TOKEN));
        Assert.Equal("old-install", app.Secrets.Get(ProfileController.ACCESS_TOKEN));

        Send(new RequestMaker<Empty>(TolvenaBackend.PROFILE_URL, RequestType.Get), app);
        Assert.Equal("Bearer  old-install", app.Server.Received.Single().Header("Authorization"));
    }

    /// <summary>
    /// The reply itself is ignored. Waiting until the request has finished makes the server's
    /// Received list complete before the caller inspects it.
    /// </summary>
    static void Send<T>(RequestMaker<T> request, AppUnderTest app)
    {
        request.SendRequest(_ => { });
        app.UntilFinished();
    }

    /// <summary>
    /// A 200 reply is not enough by itself. With "error" true the token is kept but no user is
    /// restored, and with an unreadable body the token is dropped just as for 401, 422 and 500. The
    /// 401 row has a message of its own; the other failures show the general one with the status
    /// number appended.
    /// </summary>
    public static TheoryData<int, string, bool, bool, string[]> Checks => new()
    {
        // status, body, token kept, user restored, pop-ups
        { 200, "{\"error\":false,\"data\":" + Ana + "}", true, true, [] },
        { 200, "{\"error\":true,\"data\":" + Ana + "}", true, false, [] },
        { 500, "{}", false, false, ["Something went wrong. Please try again. 500"] },
        { 401, "{}", false, false, [" You authorization expired. please Sign in again."] },
        { 422, "{\"message\":\"x\"}", false, false, ["Something went wrong. Please try again. 422"] },
        { 200, "garbage", false, false, ["Something went wrong. Please try again. 200"] },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_start_up_check_restores_the_user_or_starts_signed_out(int status, string body, bool tokenKept, bool userRestored, string[] popUps)
    {
        using var app = new AppUnderTest(_ => Reply.Json(status, body));
        app.SignIn("stored");
        ProfileController.ProfileCheck();
        // The check returns before the reply is in, so the flag is still false here; the next line
        // runs the app until it turns true.
        Assert.False(ProfileController.ProfileChecked);
        app.Until(() => ProfileController.ProfileChecked);

        Assert.Equal(tokenKept, ProfileController.IsAuthTokenExist());
        // The pattern is false for a null profile as well as for a wrong one, so a single
        // comparison covers both outcomes.
        Assert.Equal(userRestored, ProfileController.UserProfile is { id: 7, name: "Ana" });
        Assert.Equal(popUps, app.Messages);
        // A sign-out reports an empty identity, as in the failing rows, so empty entries are
        // filtered out and only real user ids are compared.
        Assert.Equal(userRestored ? ["7"] : Array.Empty<string>(), app.Identities.Where(i => i.Length > 0));
        // A token without a user record goes on as signed out does; a user not yet verified goes to verification.
        Assert.Equal(userRestored, ProfileController.AwaitsVerification);
        // The relative path is joined to the server's cdn folder without doubling its leading
        // slash: "/avatars/ana.png" ends as "cdn/avatars/ana.png" after the base address.
        if (userRestored)
            Assert.Equal(app.Server.Base + "cdn/avatars/ana.png", ProfileController.UserProfile!.ProfilePicUrl);
    }

    [Fact]
    public void Without_a_token_the_check_ends_at_once_and_asks_nothing()
    {
        using var app = new AppUnderTest();
        ProfileController.ProfileCheck();
        // No frame has run yet, so the flag must have been set within the call. The three frames
        // below give a stray request the time to show up.
        Assert.True(ProfileController.ProfileChecked);
        app.Run.Frames(3);
        Assert.Empty(app.Server.Received);
    }

    /// <summary>
    /// The image argument has three meanings. "//" sends profile_picture_name as an explicit null,
    /// null or an empty string leaves the field out, and any other text is sent as it stands. The
    /// password is sent as null in all four rows.
    /// </summary>
    [Theory]
    [InlineData("//", "{\"name\":\"Ana\",\"password\":null,\"profile_picture_name\":null}")]
    [InlineData("", "{\"name\":\"Ana\",\"password\":null}")]
    [InlineData(null, "{\"name\":\"Ana\",\"password\":null}")]
    [InlineData("pics/new.png", "{\"name\":\"Ana\",\"password\":null,\"profile_picture_name\":\"pics/new.png\"}")]
    public void An_update_sends_only_what_changes(string? image, string expected)
    {
        using var app = new AppUnderTest(_ => Reply.Json(200, "{\"error\":false,\"data\":" + Ana + "}"));
        bool? updated = null;
        ProfileController.UpdateProfile("Ana", image, null, ok => updated = ok);
        app.UntilFinished();
        var sent = app.Server.Received.Single();
        Assert.Equal("PUT", sent.Method);
        // DeepEquals ignores the order of properties but tells a null property from a missing one,
        // which is the very difference between the "//" row and the empty one.
        Assert.True(JToken.DeepEquals(JToken.Parse(expected), JToken.Parse(sent.Body)));
        // The variable starts as null, so this also fails when the callback was never called.
        Assert.True(updated);
        Assert.Equal(["Profile Updated"], app.Messages);
        Assert.Equal("Ana", ProfileController.UserProfile!.name);
    }

    /// <summary>
    /// For a 422 the text is looked for in steps: the first entry of the first field's errors ("Too
    /// short.", not "No digit." or "Taken."), then the message, then the general text. An empty
    /// error list, a null entry and an empty message each fall through to the next step. The 500
    /// row adds its status to the text, while the general text for a 422 does not.
    /// </summary>
    public static TheoryData<int, string, string[]> UpdateFailures => new()
    {
        { 200, "{\"error\":true}", ["Something went wrong. Please try again."] },
        { 500, "{}", ["Something went wrong. Please try again. 500"] },
        { 422, "{\"message\":\"Invalid\",\"errors\":{\"password\":[\"Too short.\",\"No digit.\"],\"name\":[\"Taken.\"]}}", ["Too short."] },
        { 422, "{\"message\":\"Invalid data.\",\"errors\":{\"password\":[]}}", ["Invalid data."] },
        { 422, "{\"errors\":null}", ["Something went wrong. Please try again."] },
        { 422, "{\"message\":\"\",\"errors\":{\"password\":[null]}}", ["Something went wrong. Please try again."] },
    };

    [Theory]
    [MemberData(nameof(UpdateFailures))]
    public void A_failed_update_reports_false_and_explains_itself_once(int status, string body, string[] popUps)
    {
        using var app = new AppUnderTest(_ => Reply.Json(status, body));
        // Collecting the answers in a list, not in one bool, would expose a callback that is
        // called twice.
        var updated = new List<bool>();
        ProfileController.UpdateProfile(null, null, "secret-password", updated.Add);
        app.UntilFinished();
        Assert.Equal([false], updated);
        Assert.Equal(popUps, app.Messages);
        // The password travels in the request that fails, so this guards against failure logging
        // that writes out the request body.
        Assert.DoesNotContain(app.Run.Logged, l => l.Message.Contains("secret-password"));
    }

    /// <summary>
    /// Success needs both a 200 status and "error" false; the second row has the status alone and
    /// counts as a failure.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"error\":false}", true)]
    [InlineData(200, "{\"error\":true}", false)]
    [InlineData(500, "{}", false)]
    [InlineData(422, "{}", false)]
    public void Deleting_the_account_reports_whether_the_backend_did(int status, string body, bool deleted)
    {
        using var app = new AppUnderTest(_ => Reply.Json(status, body));
        var result = new List<bool>();
        ProfileController.DeleteProfile(result.Add);
        app.UntilFinished();
        Assert.Equal("DELETE", app.Server.Received.Single().Method);
        Assert.Equal([deleted], result);
    }

    [Fact]
    public void Activation_is_read_from_the_verification_time_and_any_write_marks_it_verified()
    {
        // The property names differ in case from id and VerifiedAt's usual spelling, yet they are
        // matched. Any verification time present makes the user activated.
        var user = BackendJson.Read<User>("{\"ID\":3,\"Email_Verified_At\":\"2026-01-01\"}");
        Assert.Equal(3, user.id);
        Assert.True(user.Activated);
        // An "activated" field in the reply has no effect: without a verification time the user
        // stays inactive.
        var fresh = BackendJson.Read<User>("{\"activated\":true}");
        Assert.False(fresh.Activated);
        // The setter ignores the value it is given. Even false stores "Now" as the verification
        // time, so assigning this property can never take a verification back.
        fresh.Activated = false;
        Assert.Equal("Now", fresh.VerifiedAt);
    }
}
