namespace Tolvena.Platform;

/// <summary>The phone's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Offers a link to the user's other apps.</summary>
    void Share(string subject, string link);

    /// <summary>Offers a link under a title of the sheet's own; a sheet without titles shows the link alone.</summary>
    void Share(string subject, string link, string title) => Share(subject, link);
}
