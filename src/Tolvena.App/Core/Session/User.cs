using Newtonsoft.Json;

namespace Tolvena.App.Core;

/// <summary>The backend's account record.</summary>
public sealed class User
{
    public int id;

    public string name = "";

    public string email = "";

    /// <summary>Empty or absent while the e-mail is not verified.</summary>
    [JsonProperty("email_verified_at")]
    public string VerifiedAt = "";

    /// <summary>A file name relative to the content-delivery base.</summary>
    [JsonProperty("profile_picture_url")]
    public string ProfilePicName = "";

    /// <summary>Whether the e-mail is verified. Any write marks it verified, whatever the value written.</summary>
    [JsonIgnore]
    public bool Activated
    {
        get => !string.IsNullOrEmpty(VerifiedAt);
        set => VerifiedAt = "Now";
    }

    [JsonIgnore]
    public string? ProfilePicUrl => AppExtensions.ToCDNUrl(ProfilePicName);
}
