/*
 * Runs the account routes of the local service over HTTP: registering, verifying a mailed code,
 * signing in, reading and changing the profile, and deleting the account. Each test starts its own
 * service, so accounts, mails and the clock are not shared between tests. Most tests call
 * RegisterAsync first, because the token it returns opens the profile, verify and resend routes.
 * Codes are read back from the mail file, and expiry is reached by moving the service's clock
 * instead of waiting. Refusals come in three forms: 422 with field errors, 401 without a valid
 * token, and 200 with the error flag set for a refused code or resend.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolvena.LocalService.Tests;

public class AccountTests
{
    /// <summary>
    /// Registration and sign-in share this text, and the first test also searches the log for it,
    /// so it must stay distinctive enough not to occur in a log line by chance.
    /// </summary>
    const string Password = "correct horse 9";

    /// <summary>
    /// Asserts that registration succeeded before it hands back the token and the user, so a broken
    /// route fails here and not in a later step. A second call on one service needs another email,
    /// since an address that is already registered is refused.
    /// </summary>
    static async Task<(string Token, JsonElement User)> RegisterAsync(TestService service, string email = "ada@example.org")
    {
        var (status, answer) = await service.PostAsync("register/", new
        {
            name = "Ada Lovelace",
            email,
            password = Password,
            password_confirmation = Password,
            register_place = "application",
        });
        Assert.Equal(200, status);
        Assert.False(answer.GetProperty("error").GetBoolean());
        var data = answer.GetProperty("data");
        return (data.GetProperty("access_token").GetString()!, data.GetProperty("user"));
    }

    /// <summary>
    /// Takes the first line of the mail that holds nothing but six digits after leading white
    /// space, so "    042917" gives "042917" with its leading zero kept. Without a match the group
    /// is empty and nothing throws; the failure then shows only where the caller uses the code.
    /// </summary>
    static string CodeIn(Mail mail)
    {
        var text = File.ReadAllText(mail.File);
        return Regex.Match(text, @"^\s+(\d{6})\s*$", RegexOptions.Multiline).Groups[1].Value;
    }

    /// <summary>
    /// Checks the shape shared by the validation failures: status 422, at least one message under
    /// the named field, and a top-level message that repeats the first message of the first field
    /// listed. That first field need not be the one asked for, so a body with errors on several
    /// fields can still pass.
    /// </summary>
    static void AssertValidation(int status, JsonElement body, string field)
    {
        Assert.Equal(422, status);
        var messages = body.GetProperty("errors").GetProperty(field);
        Assert.True(messages.GetArrayLength() > 0);
        Assert.Equal(body.GetProperty("errors").EnumerateObject().First().Value[0].GetString(), body.GetProperty("message").GetString());
    }

    /// <summary>
    /// The steps depend on each other and cannot be reordered: registering yields the first token
    /// and the mail, the mail yields the code, signing in yields the second token, and deletion
    /// must end both tokens.
    /// </summary>
    [Fact]
    public async Task Register_verify_sign_in_update_and_delete_an_account()
    {
        await using var service = await TestService.StartAsync();

        var (token, user) = await RegisterAsync(service);
        Assert.Equal("Ada Lovelace", user.GetProperty("name").GetString());
        Assert.Equal("ada@example.org", user.GetProperty("email").GetString());
        Assert.Equal(JsonValueKind.Null, user.GetProperty("email_verified_at").ValueKind);

        // The code is mailed: a file in the outbox, and an event for the host's banner.
        var mail = Assert.Single(service.Mails);
        Assert.Equal("ada@example.org", mail.To);
        Assert.Equal(Path.Combine(service.Backend.ServiceFolder, "outbox"), Path.GetDirectoryName(mail.File));
        Assert.Contains("To: ada@example.org", File.ReadAllText(mail.File));
        var code = CodeIn(mail);
        Assert.Matches(@"^\d{6}$", code);

        // A right code at the first try reports zero attempts, so only wrong codes are counted.
        var (verifyStatus, verified) = await service.PostAsync("verify/", new { code }, token);
        Assert.Equal(200, verifyStatus);
        Assert.False(verified.GetProperty("error").GetBoolean());
        Assert.Equal(0, verified.GetProperty("data").GetProperty("attempts").GetInt32());

        // The address was registered in lower case; signing in with capitals must find the same
        // account. The returned user also shows that the verification was stored, as
        // email_verified_at is no longer null.
        var (loginStatus, login) = await service.PostAsync("login/", new { type = "email", email = "ADA@example.org", password = Password });
        Assert.Equal(200, loginStatus);
        var auth = login.GetProperty("data");
        Assert.False(auth.GetProperty("error").GetBoolean());
        var second = auth.GetProperty("access_token").GetString()!;
        Assert.NotEqual(token, second);
        Assert.False(string.IsNullOrEmpty(auth.GetProperty("user").GetProperty("email_verified_at").GetString()));

        var (profileStatus, profile) = await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: second);
        Assert.Equal(200, profileStatus);
        Assert.False(profile.GetProperty("error").GetBoolean());
        Assert.Equal(user.GetProperty("id").GetInt32(), profile.GetProperty("data").GetProperty("id").GetInt32());

        // The spaces around the name are trimmed before it is stored, and a null password beside
        // it does not make the request fail. The read that follows proves that the new name was
        // saved and not merely echoed.
        var (renameStatus, renamed) = await service.SendAsync(HttpMethod.Put, TestService.Api("profile/"), new { name = "  Ada King ", password = (string?)null }, second);
        Assert.Equal(200, renameStatus);
        Assert.Equal("Ada King", renamed.GetProperty("data").GetProperty("name").GetString());
        var (_, reread) = await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: second);
        Assert.Equal("Ada King", reread.GetProperty("data").GetProperty("name").GetString());

        // These go through POST where the rename used PUT, so both verbs must reach the same
        // validation. A name of spaces counts as missing, and 101 characters is too long.
        foreach (var bad in new[] { "", "   ", new string('x', 101) })
        {
            var (status, body) = await service.SendAsync(HttpMethod.Post, TestService.Api("profile/"), new { name = bad }, second);
            AssertValidation(status, body, "name");
        }

        var (deleteStatus, deleted) = await service.SendAsync(HttpMethod.Delete, TestService.Api("profile/"), token: second);
        Assert.Equal(200, deleteStatus);
        Assert.False(deleted.GetProperty("error").GetBoolean());
        // Deleting with the second token must also end the first one, which was issued at
        // registration.
        foreach (var old in new[] { token, second })
        {
            var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: old);
            Assert.Equal(401, status);
            Assert.Equal("Unauthenticated.", body.GetProperty("message").GetString());
        }
        // A deleted account is answered like wrong credentials, with an error on the email field.
        var (againStatus, again) = await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = Password });
        AssertValidation(againStatus, again, "email");

        // Nothing secret reaches the log.
        Assert.NotEmpty(service.Logged);
        // The check for a non-empty log above matters: without it this would pass on a service
        // that logged nothing. Both tokens, the password and the code are searched for as exact
        // text.
        Assert.DoesNotContain(service.Logged, line => line.Contains(Password) || line.Contains(token) || line.Contains(second) || line.Contains(code));
    }

    [Theory]
    [InlineData("{\"email\":\"b@example.org\",\"password\":\"12345678\"}", "name")]
    [InlineData("{\"name\":\"Bo\",\"email\":\"not-an-address\",\"password\":\"12345678\"}", "email")]
    [InlineData("{\"name\":\"Bo\",\"email\":\"b@example.org\",\"password\":\"1234567\"}", "password")]
    [InlineData("{\"name\":\"Bo\",\"email\":\"b@example.org\",\"password\":\"12345678\",\"password_confirmation\":\"12345679\"}", "password")]
    [InlineData("{\"name\":\"Bo\",\"email\":\"ADA@example.org\",\"password\":\"12345678\"}", "email")]
    [InlineData("{\"name\":{\"first\":\"Bo\"},\"email\":\"b@example.org\",\"password\":\"12345678\"}", "name")]
    public async Task Register_refuses_bad_fields_with_field_errors(string body, string field)
    {
        await using var service = await TestService.StartAsync();
        await RegisterAsync(service);

        var (status, answer) = await service.SendAsync(HttpMethod.Post, TestService.Api("register/"), rawBody: body);

        AssertValidation(status, answer, field);
        // The single mail is the one from RegisterAsync; the refused request must not send
        // another.
        Assert.Single(service.Mails);
    }

    /// <summary>
    /// A wrong password and an unknown address both end as an error on email, so the field named
    /// does not tell which of the two was wrong.
    /// </summary>
    [Theory]
    [InlineData("ada@example.org", "wrong password")]
    [InlineData("nobody@example.org", Password)]
    public async Task Sign_in_with_wrong_credentials_is_a_field_error(string email, string password)
    {
        await using var service = await TestService.StartAsync();
        await RegisterAsync(service);

        var (status, answer) = await service.PostAsync("login/", new { type = "email", email, password });

        AssertValidation(status, answer, "email");
    }

    /// <summary>
    /// {0} stands for the valid token, and null sends no header. The scheme may be in any case and
    /// may be followed by several spaces or a tab, but some gap is required: "Bearer" joined
    /// directly to the token is refused, as is the right token under another scheme.
    /// </summary>
    [Theory]
    [InlineData(null, 401)]
    [InlineData("Bearer", 401)]
    [InlineData("Bearer not-a-token", 401)]
    [InlineData("Basic {0}", 401)]
    [InlineData("Bearer{0}", 401)]
    [InlineData("Bearer {0}", 200)]
    [InlineData("Bearer  {0}", 200)]
    [InlineData("bearer \t {0}", 200)]
    public async Task Profile_needs_a_bearer_token(string? header, int expected)
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await RegisterAsync(service);

        using var request = new HttpRequestMessage(HttpMethod.Get, TestService.Api("profile/"));
        // The header is added without validation so that odd values reach the service as written.
        // string.Format leaves a template without {0} unchanged.
        if (header != null)
            request.Headers.TryAddWithoutValidation("Authorization", string.Format(header, token));
        var (status, body) = await TestService.ReadAsync(await service.Http.SendAsync(request));

        Assert.Equal(expected, status);
        if (expected == 401)
            Assert.Equal("Unauthenticated.", body.GetProperty("message").GetString());
    }

    /// <summary>
    /// Pins the edge of the lifetime: one second short of 30 days the token works, at exactly 30
    /// days it does not. The successful request in between also shows that using a token does not
    /// extend it.
    /// </summary>
    [Fact]
    public async Task A_token_expires()
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await RegisterAsync(service);

        service.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: token)).Status);
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(401, (await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: token)).Status);
    }

    [Fact]
    public async Task Five_wrong_codes_lock_the_code_until_a_new_one_is_sent()
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await RegisterAsync(service);
        var code = CodeIn(service.Mails[0]);
        // Chooses a code that surely differs from the mailed one, even if that happens to be
        // 000000.
        var wrong = code == "000000" ? "111111" : "000000";

        // Wrong codes are answered with status 200 and the error flag, and the counter runs from 1
        // to 5.
        for (var attempt = 1; attempt <= 5; attempt++)
        {
            var (status, answer) = await service.PostAsync("verify/", new { code = wrong }, token);
            Assert.Equal(200, status);
            Assert.True(answer.GetProperty("error").GetBoolean());
            Assert.Equal(attempt, answer.GetProperty("data").GetProperty("attempts").GetInt32());
        }
        // The right code comes as the sixth try and is refused; the counter stays at 5 instead of
        // reaching 6.
        var (_, locked) = await service.PostAsync("verify/", new { code }, token);
        Assert.True(locked.GetProperty("error").GetBoolean());
        Assert.Equal(5, locked.GetProperty("data").GetProperty("attempts").GetInt32());

        // A new code may be asked for once a minute.
        var (_, tooSoon) = await service.PostAsync("resend/", token: token);
        Assert.True(tooSoon.GetProperty("error").GetBoolean());
        Assert.Single(service.Mails);
        // The clock has not moved since registration, so this lands exactly on the minute, which
        // is already enough.
        service.Clock.Advance(TimeSpan.FromMinutes(1));
        var (_, resent) = await service.PostAsync("resend/", token: token);
        Assert.False(resent.GetProperty("error").GetBoolean());
        Assert.Equal(2, service.Mails.Count);

        // The second mail's code works although five attempts were used up, so a resend must lift
        // the lock.
        var (_, verified) = await service.PostAsync("verify/", new { code = CodeIn(service.Mails[1]) }, token);
        Assert.False(verified.GetProperty("error").GetBoolean());
        var (_, profile) = await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: token);
        Assert.False(string.IsNullOrEmpty(profile.GetProperty("data").GetProperty("email_verified_at").GetString()));
    }

    /// <summary>
    /// The clock stops at exactly 24 hours, which already counts as too old. The token lives for 30
    /// days, so the refusal concerns the code and not the sign-in.
    /// </summary>
    [Fact]
    public async Task A_code_is_refused_after_a_day()
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await RegisterAsync(service);

        service.Clock.Advance(TimeSpan.FromDays(1));
        var (_, answer) = await service.PostAsync("verify/", new { code = CodeIn(service.Mails[0]) }, token);

        Assert.True(answer.GetProperty("error").GetBoolean());
    }

    /// <summary>
    /// Two tokens exist for one account: the one that changes the password must survive, and the
    /// other must be refused afterwards.
    /// </summary>
    [Fact]
    public async Task A_new_password_replaces_the_old_and_signs_out_other_devices()
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await RegisterAsync(service);
        var (_, login) = await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = Password });
        var other = login.GetProperty("data").GetProperty("access_token").GetString()!;

        // The refused short password comes first, so the old one is still in force when the valid
        // change follows. A null name does not block that change.
        var (shortStatus, shortAnswer) = await service.SendAsync(HttpMethod.Put, TestService.Api("profile/"), new { name = (string?)null, password = "short" }, token);
        AssertValidation(shortStatus, shortAnswer, "password");
        var (status, _) = await service.SendAsync(HttpMethod.Put, TestService.Api("profile/"), new { name = (string?)null, password = "a much newer one" }, token);
        Assert.Equal(200, status);

        Assert.Equal(200, (await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: token)).Status);
        Assert.Equal(401, (await service.SendAsync(HttpMethod.Get, TestService.Api("profile/"), token: other)).Status);
        Assert.Equal(422, (await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = Password })).Status);
        Assert.Equal(200, (await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = "a much newer one" })).Status);
    }

    /// <summary>
    /// Three arbitrary bytes are enough for the picture, so the file has to exist in the store but
    /// its content is not checked. The refused name climbs out of the folder with "..".
    /// </summary>
    [Fact]
    public async Task A_profile_picture_must_be_a_served_file()
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await RegisterAsync(service);
        await service.Backend.Files.PutAsync("avatars/ada.png", [1, 2, 3]);

        var (badStatus, bad) = await service.SendAsync(HttpMethod.Put, TestService.Api("profile/"), new { profile_picture_name = "../installation.json" }, token);
        AssertValidation(badStatus, bad, "profile_picture_name");

        var (_, set) = await service.SendAsync(HttpMethod.Put, TestService.Api("profile/"), new { profile_picture_name = "avatars/ada.png" }, token);
        Assert.Equal("avatars/ada.png", set.GetProperty("data").GetProperty("profile_picture_url").GetString());
        // An explicit null clears the picture; it is not taken as "leave unchanged".
        var (_, cleared) = await service.SendAsync(HttpMethod.Put, TestService.Api("profile/"), new { profile_picture_name = (string?)null }, token);
        Assert.Equal(JsonValueKind.Null, cleared.GetProperty("data").GetProperty("profile_picture_url").ValueKind);
    }
}
