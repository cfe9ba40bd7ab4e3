/*
 * Resets a forgotten password in two steps, both open without signing in. The first sends a code
 * to an e-mail address; the second takes the address, the code and the new password together. The
 * routes check the fields, while service.Reset decides the outcome and words the message, so the
 * two steps are tied together by the e-mail address alone.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The answer of the reset's second step: wrong codes entered so far, and a message.</summary>
internal sealed record ForgetPassResponse(int Attempts, string Message);

/// <summary>Password reset for a signed-out user: a code by mail, then the code with the new password.</summary>
internal sealed class PasswordResetRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Api.MapPost("forgot/send", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var email = AccountRules.Email(body.Text("email", errors), errors);
            if (errors.Any)
                return errors.ToResult();
            // A refusal carries the same body as a success; the kind of answer tells them apart.
            var (sent, message) = service.Reset.Send(email!);
            return sent ? Answers.Data(new MessageBody(message)) : Answers.Refused(new MessageBody(message));
        });

        routes.Api.MapPost("forgot/verify", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var email = AccountRules.Email(body.Text("email", errors), errors);
            // The code is passed on just as it was typed, spaces included.
            var code = body.Text("code", errors);
            if (string.IsNullOrWhiteSpace(code) && !errors.Has("code"))
                errors.Add("code", "The code field is required.");
            // The new password is checked before the code is tried, so one that breaks the rules
            // does not cost the user an attempt.
            var password = AccountRules.NewPassword(body.Text("password", errors), errors);
            if (errors.Any)
                return errors.ToResult();
            var outcome = service.Reset.Reset(email!, code!, password!);
            // Attempts is given for success and refusal alike, so the app can read one shape in
            // both cases.
            var answer = new ForgetPassResponse(outcome.Attempts, outcome.Message);
            return outcome.Verified ? Answers.Data(answer) : Answers.Refused(answer);
        });
    }
}
