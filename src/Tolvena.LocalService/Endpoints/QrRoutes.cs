using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The answer of the QR call: the token the studio's scanner reads after "token:".</summary>
internal sealed record QRToken(string Token);

/// <summary>The studio's QR sign-in: the app asks for a token to show; the studio trades it, once, for a sign-in.</summary>
internal sealed class QrRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Api.MapGet("profile/qr", (HttpRequest request) =>
            service.SignedIn(request) is { } signIn
                ? Answers.Data(new QRToken(service.QrTokens.Issue(signIn.User.Id)))
                : Answers.Unauthenticated());

        routes.Api.MapPost("qr/login", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var token = body.Text("token", errors);
            if (string.IsNullOrWhiteSpace(token) && !errors.Has("token"))
                errors.Add("token", "The token field is required.");
            if (errors.Any)
                return errors.ToResult();
            if (service.QrTokens.Redeem(token!.Trim()) is not { } userId || service.Users.Find(userId) is not { } user)
                return FieldErrors.One("token", "The token is invalid or has expired.");
            return Answers.Data(new Authentication(false, user.ToRecord(), service.Tokens.Issue(user.Id)));
        });
    }
}
