using Tolvena.Desktop.Startup;
using Tolvena.LocalService;

namespace Tolvena.Journeys.Faults;

/// <summary>
/// The whole app on a test phone whose backend is the local service behind a <see cref="FaultProxy"/>, so that a
/// journey can drop, stall, cut or fail any one kind of request, as the bench's fault runs do.
/// </summary>
public sealed class FaultyService : IDisposable
{
    readonly LocalBackend backend;

    FaultyService(LocalBackend backend, FaultProxy proxy, Phone phone)
    {
        this.backend = backend;
        Proxy = proxy;
        Phone = phone;
    }

    public FaultProxy Proxy { get; }

    public Phone Phone { get; }

    /// <summary>
    /// Starts the service and the proxy, arms the proxy with <paramref name="fault"/> before the app's first request,
    /// and then launches the app on them. <paramref name="prepare"/> sees the data folder before anything starts.
    /// </summary>
    public static FaultyService Launch((string Kind, NetworkFault Fault)? fault, string? link = null, Dictionary<string, string>? settings = null, Action<string>? prepare = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-phone-" + Guid.NewGuid().ToString("N"));
        Phone.CopyDemoFiles(folder);
        prepare?.Invoke(folder);
        var version = new Tolvena.Desktop.Window.HostOptions { DataFolder = folder }.Version;
        var backend = Task.Run(() => LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = version })).GetAwaiter().GetResult();
        var proxy = new FaultProxy(backend.BaseUrl);
        if (fault is { } f)
            proxy.Arm(f.Kind, f.Fault);
        var phone = Phone.LaunchApp(new AppStartOptions { ServiceUrl = proxy.Url }, folder, link: link, settings: settings);
        return new FaultyService(backend, proxy, phone);
    }

    public void Dispose()
    {
        var folder = Phone.Folder;
        Phone.Dispose();
        Proxy.Dispose();
        Task.Run(() => backend.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
