using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>Sign-in with e-mail and password.</summary>
internal sealed class LoginRoutes : IRouteGroup
{
    const string WrongCredentials = "These credentials do not match our records.";

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Api.MapPost("login", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var type = body.Text("type", errors) ?? "email";
            var email = body.Text("email", errors)?.Trim();
            var password = body.Text("password", errors);
            if (type != "email")
                errors.Add("type", "The selected type is invalid.");
            if (string.IsNullOrEmpty(email) && !errors.Has("email"))
                errors.Add("email", "The email field is required.");
            if (string.IsNullOrEmpty(password) && !errors.Has("password"))
                errors.Add("password", "The password field is required.");
            if (errors.Any)
                return errors.ToResult();

            var user = service.Users.FindByEmail(email!);
            var matches = user is null ? PasswordHasher.VerifyNobody(password!) : PasswordHasher.Verify(password!, user.PasswordHash);
            if (!matches)
                return FieldErrors.One("email", WrongCredentials);
            var token = service.Tokens.Issue(user!.Id);
            return Answers.Data(new Authentication(false, user.ToRecord(), token));
        });
    }
}
