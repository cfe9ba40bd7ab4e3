using Tolvena.Engine.Networking;

namespace Tolvena.App.Core;

/// <summary>Sends a request whose answer nobody reads (a report, a diagnostic post) and lets it go when it is done.</summary>
public static class DetachedRequest
{
    public static void Send(WebRequest request, string name)
    {
        var runner = RoutineRunner.Create(name, false);
        runner.StartRoutine(Run(runner, request));
    }

    static System.Collections.IEnumerator Run(RoutineRunner runner, WebRequest request)
    {
        using (request)
            yield return request.Send();
        runner.Finished = true;
    }
}
