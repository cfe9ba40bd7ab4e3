using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;

namespace Tolvena.LocalService;

/// <summary>
/// Wraps every request: an exception becomes a plain JSON 500 (never a stack trace), a status without a body
/// gets a JSON message, and one log line tells what was asked and answered.
/// </summary>
internal sealed class ServiceMiddleware(RequestDelegate next, ServiceContext service)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        catch (BadHttpRequestException e)
        {
            if (!http.Response.HasStarted)
                await Answers.Message(e.StatusCode, ReasonPhrases.GetReasonPhrase(e.StatusCode) + ".").ExecuteAsync(http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            service.Log($"{http.Request.Method} {Describe(http)} failed: {e.GetType().Name}: {e.Message}");
            if (http.Response.HasStarted)
                throw;
            http.Response.Clear();
            await Answers.Message(StatusCodes.Status500InternalServerError, "Server Error").ExecuteAsync(http);
        }

        var response = http.Response;
        if (!response.HasStarted && response.StatusCode >= 400 && response.ContentLength is null && response.ContentType is null)
            await Answers.Message(response.StatusCode, ReasonPhrases.GetReasonPhrase(response.StatusCode) + ".").ExecuteAsync(http);

        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        service.Log($"{http.Request.Method} {Describe(http)} -> {response.StatusCode} ({elapsed:0} ms)");
    }

    // A route's pattern, not the address: addresses can carry secrets (the webhook's token, for one).
    static string Describe(HttpContext http) =>
        http.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } pattern } && !pattern.Contains("{**path", StringComparison.Ordinal)
            ? "/" + pattern.TrimStart('/')
            : http.Request.Path.Value ?? "/";
}
