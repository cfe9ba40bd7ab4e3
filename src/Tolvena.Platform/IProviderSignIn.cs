namespace Tolvena.Platform;

/// <summary>The outcome of a Facebook log-in: the tokens when the user logged in, else why not.</summary>
public sealed record FacebookLoginResult(bool LoggedIn, string? AuthenticationToken, string? AccessToken, string? Error, string RawResult);

/// <summary>The Facebook sign-in service. Callbacks arrive on the main thread.</summary>
public interface IFacebookSignIn
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onHideApp"/> is told false while the service's own screens hide the app.</summary>
    void Init(Action onInitComplete, Action<bool> onHideApp);

    /// <summary>Reports that the app was opened.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done);

    void LogOut();
}

/// <summary>An Apple ID credential: the identity token's bytes, and the e-mail and name when the user shared them.</summary>
public sealed record AppleIdCredential(byte[] IdentityToken, string? Email, string? FullName);

/// <summary>The Apple sign-in service, where the device has one. Callbacks arrive on the main thread.</summary>
public interface IAppleSignIn
{
    /// <summary>Asks for an Apple ID with the e-mail and the full name; <paramref name="failed"/> gets the error code's name.</summary>
    void LoginWithAppleId(Action<object> credential, Action<string> failed);

    /// <summary>Lets the service deliver its callbacks; called once a frame.</summary>
    void Update();
}
