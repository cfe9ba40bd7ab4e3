/*
 * Signs a user in and answers with the account's record and an issued token. The body's type
 * chooses the way: a provider's name leads to WithProvider, anything else to the e-mail and
 * password checks. Either way the field errors are collected and answered before a password is
 * verified or a provider's token is taken.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>Sign-in with e-mail and password, or with a token from a sign-in provider.</summary>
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
            // A body without a type is an e-mail sign-in. An error recorded while reading the type
            // stays in errors and still stops the request below.
            var type = body.Text("type", errors) ?? "email";
            if (ProviderGrants.Providers.Contains(type))
                return WithProvider(service, type, body, errors);
            // The e-mail is trimmed, the password is not, as spaces may be part of it.
            var email = body.Text("email", errors)?.Trim();
            var password = body.Text("password", errors);
            if (type != "email")
                errors.Add("type", "The selected type is invalid.");
            // Reading a field can itself record an error; the Has check keeps a second one from
            // being added for the same field.
            if (string.IsNullOrEmpty(email) && !errors.Has("email"))
                errors.Add("email", "The email field is required.");
            if (string.IsNullOrEmpty(password) && !errors.Has("password"))
                errors.Add("password", "The password field is required.");
            if (errors.Any)
                return errors.ToResult();

            var user = service.Users.FindByEmail(email!);
            // An unknown address still goes through a password check, one that must come out
            // false, because user is used without a null check once matches is true. Unknown
            // address and wrong password get the same answer, which does not tell whether an
            // account exists.
            var matches = user is null ? PasswordHasher.VerifyNobody(password!) : PasswordHasher.Verify(password!, user.PasswordHash);
            if (!matches)
                return FieldErrors.One("email", WrongCredentials);
            var token = service.Tokens.Issue(user!.Id);
            return Answers.Data(new Authentication(false, user.ToRecord(), token));
        });
    }

    // The provider's token is checked with the provider (here, the stand-in's own records): it must be one it
    // issued for this provider, unexpired and unused. The e-mail and name of an Apple body are the provider's to tell.
    static IResult WithProvider(ServiceContext service, string provider, JsonBody body, FieldErrors errors)
    {
        var token = body.Text("token", errors);
        var place = body.Text("register_place", errors);
        // These two are read just to record errors in their form; the values are dropped.
        body.Text("email", errors);
        body.Text("name", errors);
        if (string.IsNullOrWhiteSpace(token) && !errors.Has("token"))
            errors.Add("token", "The token field is required.");
        if (place is not null && place != "application" && !errors.Has("register_place"))
            errors.Add("register_place", "The selected register place is invalid.");
        if (errors.Any)
            return errors.ToResult();
        // Taking the token comes after the field checks, so a request refused for another field
        // does not use it up.
        if (service.Providers.TakeToken(provider, token!.Trim()) is not { } who)
            return FieldErrors.One("token", "The token is invalid or has expired.");
        var user = service.Providers.AccountOf(who, service.Users);
        return Answers.Data(new Authentication(false, user.ToRecord(), service.Tokens.Issue(user.Id)));
    }
}
