/*
 * Drives the password reset and the QR sign-in through the API, with the mails and the clock of
 * the test service standing in for the mailbox and for waiting. A reset goes from forgot/send,
 * which mails a code, to forgot/verify, which takes the code together with the new password; a
 * login then shows which password holds. Refusals in forgot/verify come as an error flag and a
 * count of attempts in the body, while validation failures name a field. Tests move the clock
 * instead of sleeping, so the limits can be checked exactly.
 */
namespace Tolvena.LocalService.Tests;

public class PasswordResetTests
{
    /// <summary>
    /// Differs from TestAccounts.Password, so a login with either one tells whether the reset took
    /// effect.
    /// </summary>
    const string NewPassword = "a brand new one";

    [Fact]
    public async Task A_mailed_code_sets_a_new_password_and_signs_every_device_out()
    {
        await using var service = await TestService.StartAsync();
        var (token, _) = await service.RegisterAsync("ada@example.org");

        var (sendStatus, sent) = await service.PostAsync("forgot/send", new { email = " ADA@example.org " });
        Assert.Equal(200, sendStatus);
        Assert.False(sent.GetProperty("error").GetBoolean());
        Assert.False(string.IsNullOrEmpty(sent.GetProperty("data").GetProperty("message").GetString()));
        // The newest mail is last in the list, so the code has to be read before anything else
        // sends a mail.
        var code = TestAccounts.CodeIn(service.Mails[^1]);
        Assert.Matches(@"^\d{6}$", code);

        // Codes are six digits and any value may come up, so a fixed wrong code could be the right
        // one. If the mail holds 000000, 111111 is used instead.
        var wrongCode = code == "000000" ? "111111" : "000000";
        var (_, wrong) = await service.PostAsync("forgot/verify", new { email = "ada@example.org", code = wrongCode, password = NewPassword });
        Assert.True(wrong.GetProperty("error").GetBoolean());
        Assert.Equal(1, wrong.GetProperty("data").GetProperty("attempts").GetInt32());

        var (rightStatus, right) = await service.PostAsync("forgot/verify", new { email = "ada@example.org", code, password = NewPassword });
        Assert.Equal(200, rightStatus);
        Assert.False(right.GetProperty("error").GetBoolean());
        // The count is still 1 from the wrong try above: a correct code does not add to it.
        Assert.Equal(1, right.GetProperty("data").GetProperty("attempts").GetInt32());

        // The token from registration was valid until the reset; a 401 here shows that changing
        // the password ended that session.
        Assert.Equal(401, (await service.GetAsync("profile", token)).Status);
        Assert.Equal(422, (await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = TestAccounts.Password })).Status);
        Assert.Equal(200, (await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = NewPassword })).Status);

        // A code works once.
        var (_, again) = await service.PostAsync("forgot/verify", new { email = "ada@example.org", code, password = "yet another one" });
        Assert.True(again.GetProperty("error").GetBoolean());
        // Checked last, so that the log already covers the whole flow, including the refused
        // tries.
        service.AssertNotLogged(code, NewPassword, TestAccounts.Password, token);
    }

    [Fact]
    public async Task An_unknown_address_gets_the_same_answer_and_no_mail()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("ada@example.org");
        // Counted after registration, so mails sent for the new account do not disturb the
        // comparison below.
        var mails = service.Mails.Count;
        var (_, known) = await service.PostAsync("forgot/send", new { email = "ada@example.org" });
        var (_, unknown) = await service.PostAsync("forgot/send", new { email = "nobody@example.org" });
        // The raw JSON is compared, so any difference in wording or members would fail; such a
        // difference would tell a caller which addresses have accounts.
        Assert.Equal(known.GetRawText(), unknown.GetRawText());
        // Two requests were made but the count rises by one, for the known address.
        Assert.Equal(mails + 1, service.Mails.Count);

        // A second code within the minute is refused; after it, a new code replaces the old one.
        var (_, soon) = await service.PostAsync("forgot/send", new { email = "ada@example.org" });
        Assert.True(soon.GetProperty("error").GetBoolean());
        // Exactly one minute is enough: the wait is over at the limit, not after it.
        service.Clock.Advance(TimeSpan.FromMinutes(1));
        var first = TestAccounts.CodeIn(service.Mails[^1]);
        await service.PostAsync("forgot/send", new { email = "ada@example.org" });
        var second = TestAccounts.CodeIn(service.Mails[^1]);
        // Two codes drawn separately can be equal, and then the old one would rightly be accepted,
        // so the check is skipped.
        if (first != second)
            Assert.True((await service.PostAsync("forgot/verify", new { email = "ada@example.org", code = first, password = NewPassword })).Body.GetProperty("error").GetBoolean());
        // Also shows that the failed try with the old code leaves the new one usable.
        Assert.False((await service.PostAsync("forgot/verify", new { email = "ada@example.org", code = second, password = NewPassword })).Body.GetProperty("error").GetBoolean());
    }

    [Fact]
    public async Task Five_wrong_codes_lock_the_reset_and_an_hour_expires_it()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("ada@example.org");
        await service.PostAsync("forgot/send", new { email = "ada@example.org" });
        var code = TestAccounts.CodeIn(service.Mails[^1]);
        var wrongCode = code == "000000" ? "111111" : "000000";
        // The count in the answer includes the current try, so it runs from 1 to 5.
        for (var attempt = 1; attempt <= 5; attempt++)
        {
            var (_, wrong) = await service.PostAsync("forgot/verify", new { email = "ada@example.org", code = wrongCode, password = NewPassword });
            Assert.Equal(attempt, wrong.GetProperty("data").GetProperty("attempts").GetInt32());
        }
        // This is the right code, refused because five wrong ones came first; the count stays at
        // 5.
        var (_, locked) = await service.PostAsync("forgot/verify", new { email = "ada@example.org", code, password = NewPassword });
        Assert.True(locked.GetProperty("error").GetBoolean());
        Assert.Equal(5, locked.GetProperty("data").GetProperty("attempts").GetInt32());

        // Without this step the next request would fall within the minute after the first one and
        // be refused.
        service.Clock.Advance(TimeSpan.FromMinutes(1));
        await service.PostAsync("forgot/send", new { email = "ada@example.org" });
        var fresh = TestAccounts.CodeIn(service.Mails[^1]);
        // The clock stops exactly at one hour, so the code must already be invalid at the limit
        // itself.
        service.Clock.Advance(TimeSpan.FromHours(1));
        var (_, expired) = await service.PostAsync("forgot/verify", new { email = "ada@example.org", code = fresh, password = NewPassword });
        Assert.True(expired.GetProperty("error").GetBoolean());
        // None of the refused tries may have changed anything: the password from registration
        // still works.
        Assert.Equal(200, (await service.PostAsync("login/", new { type = "email", email = "ada@example.org", password = TestAccounts.Password })).Status);
    }

    /// <summary>
    /// Bodies are raw JSON so that a member can be left out altogether. Each row has one fault, and
    /// the answer must name that field; the fourth row's password has seven characters. No account
    /// is registered, so the errors must come from the request alone.
    /// </summary>
    [Theory]
    [InlineData("forgot/send", "{}", "email")]
    [InlineData("forgot/send", "{\"email\":\"no address\"}", "email")]
    [InlineData("forgot/verify", "{\"email\":\"ada@example.org\",\"password\":\"a brand new one\"}", "code")]
    [InlineData("forgot/verify", "{\"email\":\"ada@example.org\",\"code\":\"123456\",\"password\":\"1234567\"}", "password")]
    [InlineData("forgot/verify", "{\"code\":\"123456\",\"password\":\"a brand new one\"}", "email")]
    public async Task Reset_requests_are_validated(string path, string body, string field)
    {
        await using var service = await TestService.StartAsync();
        var (status, answer) = await service.SendAsync(HttpMethod.Post, TestService.Api(path), rawBody: body);
        TestAccounts.AssertFieldError(status, answer, field);
    }

    [Fact]
    public async Task A_qr_token_signs_the_studio_in_once_and_only_for_a_few_minutes()
    {
        await using var service = await TestService.StartAsync();
        var (token, id) = await service.RegisterAsync("ada@example.org");
        Assert.Equal(401, (await service.GetAsync("profile/qr")).Status);

        var (status, answer) = await service.GetAsync("profile/qr", token);
        Assert.Equal(200, status);
        var qr = answer.GetProperty("data").GetProperty("token").GetString()!;
        Assert.True(qr.Length >= 32);
        // The QR token must not be the session token itself, since it is shown to another device
        // and is good for one sign-in.
        Assert.NotEqual(token, qr);

        var (signedIn, studio) = await service.PostAsync("qr/login", new { token = qr });
        Assert.Equal(200, signedIn);
        Assert.Equal(id, studio.GetProperty("data").GetProperty("user").GetProperty("id").GetInt32());
        var studioToken = studio.GetProperty("data").GetProperty("access_token").GetString()!;
        // The studio gets an access token of its own, which has to work like any other.
        Assert.Equal(200, (await service.GetAsync("profile", studioToken)).Status);
        var (reused, reusedAnswer) = await service.PostAsync("qr/login", new { token = qr });
        TestAccounts.AssertFieldError(reused, reusedAnswer, "token");

        // The first token is spent, so a fresh one is needed to make age the reason for the
        // refusal.
        var (_, later) = await service.GetAsync("profile/qr", token);
        // Advances by the service's own constant, so the test follows a changed lifetime; a token
        // is refused once it is exactly that old.
        service.Clock.Advance(QrTokens.Lifetime);
        var (expired, expiredAnswer) = await service.PostAsync("qr/login", new { token = later.GetProperty("data").GetProperty("token").GetString() });
        TestAccounts.AssertFieldError(expired, expiredAnswer, "token");
        service.AssertNotLogged(qr, studioToken);
    }
}
