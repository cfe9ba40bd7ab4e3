/*
 * Maps the two calls a signed-in user makes to confirm an e-mail address: verify checks a code and
 * resend asks for a new one. Both leave the decision to service.Verification and turn its outcome
 * into an envelope.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The answer of the verify call: wrong codes entered so far, and a message.</summary>
internal sealed record ActivationResponse(int Attempts, string Message);

/// <summary>E-mail verification of the signed-in user: the code, and a new code.</summary>
internal sealed class VerificationRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Api.MapPost("verify", async (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var code = body.Text("code", errors);
            // Has keeps a code that Text already refused, such as an array, from getting a second
            // message.
            if (string.IsNullOrWhiteSpace(code) && !errors.Has("code"))
                errors.Add("code", "The code field is required.");
            if (errors.Any)
                return errors.ToResult();

            var outcome = service.Verification.Verify(signIn.User, code!);
            var answer = new ActivationResponse(outcome.Attempts, outcome.Message);
            // A wrong code is still a 200 answer: the envelope's error flag is true, and the data
            // carries the attempts and message.
            return outcome.Verified ? Answers.Data(answer) : Answers.Refused(answer);
        });

        routes.Api.MapPost("resend", (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            var (sent, message) = service.Verification.Resend(signIn.User);
            // A refused resend likewise answers 200 with the error flag set and the reason as its
            // message.
            return sent ? Answers.Data(new MessageBody(message)) : Answers.Refused(new MessageBody(message));
        });
    }
}
