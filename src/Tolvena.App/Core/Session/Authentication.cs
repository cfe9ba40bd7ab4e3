using Newtonsoft.Json;

namespace Tolvena.App.Core;

/// <summary>The answer data of sign-in and sign-up.</summary>
public sealed class Authentication
{
    public bool error;

    public User? user;

    [JsonProperty("access_token")]
    public string Token = "";
}
