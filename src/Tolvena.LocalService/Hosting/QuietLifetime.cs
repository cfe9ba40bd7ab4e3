using Microsoft.Extensions.Hosting;

namespace Tolvena.LocalService;

/// <summary>
/// The service lives inside the app's process: the app, not Ctrl+C or a signal caught here, decides when it stops,
/// and nothing is printed to the console.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
