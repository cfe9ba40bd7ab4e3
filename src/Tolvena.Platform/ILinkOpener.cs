namespace Tolvena.Platform;

/// <summary>Hands an address to the phone's own apps: the browser, mail or the dialler.</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Opens an http, https, mailto: or tel: address outside the app; any other is refused. True when it was handed over.
    /// </summary>
    bool Open(string address);
}
