namespace Tolvena.Platform;

/// <summary>Hands an address to the system: web addresses to the browser, "mailto:" to mail, "tel:" to the dialler.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an address already checked to be http, https, mailto or tel; false when the system could not.</summary>
    bool Open(Uri address);
}
