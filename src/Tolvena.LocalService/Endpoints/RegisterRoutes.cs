/*
 * Maps the sign-up call, which checks the fields, creates the user, has a verification code sent
 * and answers with a token, so no separate sign-in is needed. Field problems are gathered into one
 * 422 answer, and nothing is created while there are any.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>Sign-up: the account starts unverified, signed in, with a code on its way by mail.</summary>
internal sealed class RegisterRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Api.MapPost("register", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var name = AccountRules.Name(body.Text("name", errors), errors);
            var email = AccountRules.Email(body.Text("email", errors), errors);
            var password = AccountRules.NewPassword(body.Text("password", errors), errors);
            // The confirmation is optional (the app checks it on the phone), but when given it must match.
            var confirmation = body.Text("password_confirmation", errors);
            // Compared only when the password passed its own rules, so a refused password does not
            // also get a mismatch message.
            if (password != null && confirmation != null && confirmation != password)
                errors.Add("password", "The password confirmation does not match.");
            if (email != null && service.Users.FindByEmail(email) != null)
                errors.Add("email", "The email has already been taken.");
            if (errors.Any)
                return errors.ToResult();

            // The ! marks rely on AccountRules adding an error whenever it returns null. Create
            // can still return null, for example when another request takes the address after the
            // check above, and that gets the same 422.
            var user = service.Users.Create(name!, email!, PasswordHasher.Hash(password!));
            if (user is null)
                return FieldErrors.One("email", "The email has already been taken.");
            service.Verification.SendNewCode(user);
            var token = service.Tokens.Issue(user.Id);
            return Answers.Data(new Authentication(false, user.ToRecord(), token));
        });
    }
}
