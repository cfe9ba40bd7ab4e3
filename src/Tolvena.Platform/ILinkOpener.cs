namespace Tolvena.Platform;

/// <summary>Hands an address to the phone's own apps: the browser, mail or the dialler.</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Opens an http, https, mailto: or tel: address outside the app; any other is refused. True when it was handed over.
    /// </summary>
    bool Open(string address);

    /// <summary>
    /// Opens the address as <see cref="Open"/> does, and completes once it is known whether an app took it: false when
    /// it was refused, or when no app on the device could open it after all.
    /// </summary>
    Task<bool> OpenAsync(string address) => Task.FromResult(Open(address));
}
