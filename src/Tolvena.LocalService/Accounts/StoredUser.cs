namespace Tolvena.LocalService;

/// <summary>A row of the users table.</summary>
internal sealed record StoredUser(long Id, string Name, string Email, long? VerifiedAtMs, string? ProfilePicture, string PasswordHash)
{
    public bool Verified => VerifiedAtMs is not null;

    /// <summary>The user as the app reads it.</summary>
    public UserRecord ToRecord() => new(
        checked((int)Id), Name, Email,
        VerifiedAtMs is { } ms ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'") : null,
        ProfilePicture);
}

/// <summary>The user record of the API: "id", "name", "email", "email_verified_at", "profile_picture_url".</summary>
internal sealed record UserRecord(int Id, string Name, string Email, string? EmailVerifiedAt, string? ProfilePictureUrl);

/// <summary>The answer of sign-in and sign-up: "error", "user", "access_token".</summary>
internal sealed record Authentication(bool Error, UserRecord User, string AccessToken);

/// <summary>A request's signed-in user and the token it came with.</summary>
internal sealed record SignIn(StoredUser User, long TokenId);
