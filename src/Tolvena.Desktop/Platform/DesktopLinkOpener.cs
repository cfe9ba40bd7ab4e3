using System.ComponentModel;
using System.Diagnostics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Opens web, mail and phone addresses in the desktop's own apps through xdg-open, with the address as its one
/// argument: never through a shell, so nothing in an address is ever run. xdg-open ends with a failure when no
/// program of the desktop takes the address; the app is then told.
/// </summary>
/// <param name="run">Runs the opener and answers whether a program took the address; tests watch it.</param>
/// <param name="program">The opener to run.</param>
public sealed class DesktopLinkOpener(Func<ProcessStartInfo, Task<bool>>? run = null, string program = "xdg-open") : ILinkOpener
{
    static readonly string[] Schemes = ["http", "https", "mailto", "tel"];

    /// <summary>
    /// How long the opener may take to say whether a program took the address. Where no desktop answers for it,
    /// it runs the browser itself and waits for it to close: one still running by then has taken the address.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly Func<ProcessStartInfo, Task<bool>> run = run ?? Run;

    /// <summary>Whether an address may leave the app: absolute, with a web, mail or phone scheme.</summary>
    public static bool IsAllowed(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && Schemes.Contains(uri.Scheme)
        && !address!.Any(char.IsControl) && (uri.Scheme is "mailto" or "tel" || uri.Host.Length > 0);

    /// <summary>True unless the address was refused or the opener failed at once.</summary>
    public bool Open(string address)
    {
        var opening = OpenAsync(address);
        // A finished answer is read without waiting; one still to come counts as handed over.
        return !opening.IsCompleted || opening.GetAwaiter().GetResult();
    }

    public Task<bool> OpenAsync(string address)
    {
        if (!IsAllowed(address))
        {
            Log.Warning($"Refused to open \"{Shorten(address)}\": only http, https, mailto: and tel: addresses open outside the app");
            return Task.FromResult(false);
        }
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return run(info);
    }

    static string Shorten(string? address) => address is null ? "" : address.Length > 80 ? address[..80] + "…" : address;

    static async Task<bool> Run(ProcessStartInfo info)
    {
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Win32Exception e)
        {
            Log.Warning($"The address could not be opened outside the app: {e.Message}");
            return false;
        }
        if (process is null)
            return false;
        using (process)
        {
            using var patience = new CancellationTokenSource(Patience);
            try
            {
                await process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (process.ExitCode == 0)
                return true;
            Log.Warning($"No program of the desktop opened the address ({info.FileName} ended with {process.ExitCode})");
            return false;
        }
    }
}
