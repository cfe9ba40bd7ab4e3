using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>The headers every backend call carries, in the order they are sent; the authorisation only while signed in.</summary>
public static class AppHeaders
{
    public static IEnumerable<KeyValuePair<string, string>> All()
    {
        yield return new("Accept", "application/json");
        yield return new("Content-Type", "application/json");
        yield return new("Accept-Language", LanguageController.CurrentSelectedLanguageCode);
        yield return new("App-Version", Application.Version);
        yield return new("Caller", "user");
        yield return new("Platform", "android");
        if (ProfileController.IsAuthTokenExist())
            yield return new("Authorization", ProfileController.GetTokenType + " " + ProfileController.GetAccessToken);
    }
}
