/*
 * Maps the signed-in user's profile routes: GET reads the record, PUT and POST share one partial
 * update, DELETE removes the user. Each handler resolves the sign-in first and answers 401 without
 * one. Update collects field errors before it writes anything, then answers with the stored
 * record.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The signed-in user's own record: read, change, delete.</summary>
internal sealed class ProfileRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Api.MapGet("profile", (HttpContext http) =>
            service.SignedIn(http.Request) is { } signIn ? Answers.Data(signIn.User.ToRecord()) : Answers.Unauthenticated());

        routes.Api.MapMethods("profile", [HttpMethods.Put, HttpMethods.Post], async (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            return Update(service, signIn, body);
        });

        routes.Api.MapDelete("profile", (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            service.Users.Delete(signIn.User.Id);
            return Answers.Data(new { });
        });
    }

    // A member left out or null stays as it is; "profile_picture_name": null removes the picture.
    static IResult Update(ServiceContext service, SignIn signIn, JsonBody body)
    {
        var errors = new FieldErrors();
        var nameText = body.Text("name", errors);
        var name = nameText is null ? null : AccountRules.Name(nameText, errors);
        var passwordText = body.Text("password", errors);
        var password = passwordText is null ? null : AccountRules.NewPassword(passwordText, errors);
        // Text gives null both for an absent member and for a JSON null, so Has must tell them
        // apart: {} leaves the picture alone, while an explicit null reaches SetProfilePicture as
        // null.
        var changesPicture = body.Has("profile_picture_name");
        var picture = changesPicture ? body.Text("profile_picture_name", errors) : null;
        if (picture != null && !service.Files.Exists(picture.TrimStart('/')) && !errors.Has("profile_picture_name"))
            errors.Add("profile_picture_name", "The selected profile picture name is invalid.");
        // Nothing is written above this point, so a request with a good name and a bad password
        // changes neither.
        if (errors.Any)
            return errors.ToResult();

        var id = signIn.User.Id;
        if (name != null)
            service.Users.SetName(id, name);
        if (password != null)
        {
            service.Users.SetPasswordHash(id, PasswordHasher.Hash(password));
            // Runs only after a password change; the token id of this request is passed as the one
            // to spare.
            service.Tokens.RevokeOthers(id, signIn.TokenId);
        }
        if (changesPicture)
            service.Users.SetProfilePicture(id, picture?.TrimStart('/'));
        // Looked up again because signIn.User was obtained before the writes above.
        return Answers.Data(service.Users.Find(id)!.ToRecord());
    }
}
