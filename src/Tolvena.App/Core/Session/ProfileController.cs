using Newtonsoft.Json.Linq;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The session: the access token in protected storage (the app is signed in exactly while one is stored),
/// the current user, and the account operations that are not screens of their own.
/// </summary>
public static class ProfileController
{
    /// <summary>The storage key of the access token.</summary>
    public const string ACCESS_TOKEN = "access_token";

    /// <summary>The authorisation scheme, with its trailing blank; the request adds one more before the token.</summary>
    public const string GetTokenType = "Bearer ";

    sealed class State
    {
        public User? UserProfile;
        public bool ProfileChecked;
    }

    static readonly PerRun<State> state = new(() => new State());

    public static User? UserProfile
    {
        get => state.Value.UserProfile;
        set => state.Value.UserProfile = value;
    }

    /// <summary>False until the start-up profile check has ended, whichever way.</summary>
    public static bool ProfileChecked
    {
        get => state.Value.ProfileChecked;
        set => state.Value.ProfileChecked = value;
    }

    public static bool IsAuthTokenExist() => GetAccessToken.Length > 0;

    /// <summary>The stored token, or the empty text. A token an older installation kept in the preferences moves to protected storage here.</summary>
    public static string GetAccessToken
    {
        get
        {
            var store = Services.Get<ISecureStore>();
            if (Preferences.HasKey(ACCESS_TOKEN))
            {
                var old = Preferences.GetString(ACCESS_TOKEN);
                if (old.Length > 0 && !store.Has(ACCESS_TOKEN))
                    store.Set(ACCESS_TOKEN, old);
                Preferences.DeleteKey(ACCESS_TOKEN);
            }
            return store.Get(ACCESS_TOKEN) ?? "";
        }
    }

    /// <summary>
    /// Whether start-up should open the profile screen for verification: a token with a user whose e-mail is not
    /// verified. A token without a user record (the check answered with the error flag) goes on as signed out does.
    /// </summary>
    public static bool AwaitsVerification => IsAuthTokenExist() && UserProfile is { Activated: false };

    /// <summary>Starts the session of a sign-in or sign-up; a user still signed in is signed out first.</summary>
    public static void SetUserProfile(Authentication profile)
    {
        if (UserProfile is not null)
            SignOut();
        UserProfile = profile.user;
        var store = Services.Get<ISecureStore>();
        if (string.IsNullOrEmpty(profile.Token))
            store.Delete(ACCESS_TOKEN);
        else
            store.Set(ACCESS_TOKEN, profile.Token);
        if (profile.user is { } user)
            AppAnalytics.IdentifyUser(user.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Drops the user and the token, resets the analytics identity and empties the response cache.</summary>
    public static void SignOut()
    {
        UserProfile = null;
        DeleteToken();
        AppAnalytics.IdentifyUser("");
        AppHooks.ResponseCache?.ClearAllSavedResponses();
    }

    /// <summary>The start-up check: restores the user of a stored token, or deletes a token the backend no longer takes.</summary>
    public static void ProfileCheck()
    {
        if (!IsAuthTokenExist())
        {
            ProfileChecked = true;
            return;
        }
        new RequestMaker<User>(TolvenaBackend.PROFILE_URL, RequestType.Get).SendRequest(
            response =>
            {
                ProfileChecked = true;
                if (response.error || response.data is not { } user)
                    return;
                UserProfile = user;
                AppAnalytics.IdentifyUser(user.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            },
            () =>
            {
                DeleteToken();
                ProfileChecked = true;
            });
    }

    /// <summary>
    /// Changes the name, picture or password; a null stays out of the change. An image address of "//" removes
    /// the picture, an empty one leaves it as it is. The callback learns whether the profile was updated.
    /// </summary>
    public static void UpdateProfile(string? name, string? imageUrl, string? password, Action<bool> onUpdated)
    {
        var body = new JObject
        {
            ["name"] = name is null ? JValue.CreateNull() : new JValue(name),
            ["password"] = password is null ? JValue.CreateNull() : new JValue(password),
        };
        if (!string.IsNullOrEmpty(imageUrl))
            body["profile_picture_name"] = imageUrl == "//" ? JValue.CreateNull() : new JValue(imageUrl);
        new RequestMaker<User>(TolvenaBackend.PROFILE_URL, RequestType.Put, body.ToString(Newtonsoft.Json.Formatting.None)).SendRequest(
            response =>
            {
                if (response.error)
                {
                    AppHooks.Messages?.ShowMessage(BackendTexts.SomethingWrong);
                    onUpdated(false);
                    return;
                }
                UserProfile = response.data;
                AppHooks.Messages?.ShowMessage(BackendTexts.ProfileUpdated);
                onUpdated(true);
            },
            () => onUpdated(false),
            validation: answer =>
            {
                onUpdated(false);
                AppHooks.Messages?.ShowMessage(ValidationText(answer));
            });
    }

    /// <summary>Deletes the account; the callback learns whether the backend did. The caller signs out afterwards.</summary>
    public static void DeleteProfile(Action<bool> onDeleted) =>
        new RequestMaker<Empty>(TolvenaBackend.PROFILE_URL, RequestType.Delete).SendRequest(
            response => onDeleted(!response.error),
            () => onDeleted(false));

    /// <summary>The first message of the first field, translated; else the answer's message; else the general failure text.</summary>
    internal static string ValidationText(ValidationError answer)
    {
        if (answer.FirstFieldMessage is { } first)
            return LanguageController.GetTranslationForId(first, first);
        if (!string.IsNullOrEmpty(answer.message))
            return LanguageController.GetTranslationForId(answer.message, answer.message);
        return BackendTexts.SomethingWrong;
    }

    static void DeleteToken()
    {
        Services.Get<ISecureStore>().Delete(ACCESS_TOKEN);
        Preferences.DeleteKey(ACCESS_TOKEN);
    }
}
