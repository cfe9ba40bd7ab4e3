using System.ComponentModel;
using System.Diagnostics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Opens web, mail and phone addresses in the desktop's own apps through xdg-open, with the address as its one
/// argument: never through a shell, so nothing in an address is ever run.
/// </summary>
public sealed class DesktopLinkOpener(Func<ProcessStartInfo, bool>? start = null) : ILinkOpener
{
    static readonly string[] Schemes = ["http", "https", "mailto", "tel"];

    readonly Func<ProcessStartInfo, bool> start = start ?? Start;

    /// <summary>Whether an address may leave the app: absolute, with a web, mail or phone scheme.</summary>
    public static bool IsAllowed(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && Schemes.Contains(uri.Scheme)
        && !address!.Any(char.IsControl) && (uri.Scheme is "mailto" or "tel" || uri.Host.Length > 0);

    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            Log.Warning($"Refused to open \"{Shorten(address)}\": only http, https, mailto: and tel: addresses open outside the app");
            return false;
        }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return start(info);
    }

    static string Shorten(string? address) => address is null ? "" : address.Length > 80 ? address[..80] + "…" : address;

    static bool Start(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Warning($"The address could not be opened outside the app: {e.Message}");
            return false;
        }
    }
}
