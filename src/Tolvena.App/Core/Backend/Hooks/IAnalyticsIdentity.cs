namespace Tolvena.App.Core;

/// <summary>The product analytics' user identity; the empty text resets it.</summary>
public interface IAnalyticsIdentity
{
    void IdentifyUser(string id);
}
