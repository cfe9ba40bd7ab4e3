using System.Collections.Concurrent;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The start link and push command, and links handed over by a second start on the same data folder.</summary>
public sealed class LaunchEvents(string? startLink, string? pushCommand) : ILaunchEvents
{
    readonly ConcurrentQueue<string> arrived = new();
    readonly ConcurrentQueue<string> queue = new();

    public string? StartLink { get; } = startLink;

    public string? PushCommand { get; } = pushCommand;

    public event Action? LinkArrived;

    public bool TryTakeLink(out string link) => queue.TryDequeue(out link!);

    /// <summary>Safe from any thread; the app hears of it at the next <see cref="Deliver"/>.</summary>
    public void Receive(string link) => arrived.Enqueue(link);

    /// <summary>On the main thread: moves links that arrived into the app's queue and tells it.</summary>
    public void Deliver()
    {
        var any = false;
        while (arrived.TryDequeue(out var link))
        {
            Tolvena.Engine.Log.Info($"A link arrived: {link}");
            queue.Enqueue(link);
            any = true;
        }
        if (!any)
            return;
        try { LinkArrived?.Invoke(); }
        catch (Exception e) { Tolvena.Engine.Log.Exception(e, "A link listener failed"); }
    }

    event Action ILaunchEvents.LinkArrived
    {
        add => LinkArrived += value;
        remove => LinkArrived -= value;
    }
}
