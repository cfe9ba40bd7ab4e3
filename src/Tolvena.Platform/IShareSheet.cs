namespace Tolvena.Platform;

/// <summary>The phone's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Offers a link to the user's other apps.</summary>
    void Share(string subject, string link);
}
