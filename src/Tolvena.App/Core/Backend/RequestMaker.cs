using System.Collections;
using System.Text;
using Newtonsoft.Json;
using Tolvena.Engine;
using Tolvena.Engine.Networking;

namespace Tolvena.App.Core;

/// <summary>
/// One backend call. It fixes its headers when made, waits while the device is offline, watches the transfer
/// for a stall, turns failures into a pop-up (and expired authorisations into a sign-out), hands 422 answers to
/// the caller, and reads the answer inside the envelope or bare. Results arrive through the callbacks only,
/// on the main thread; every ending finishes the call's routine runner. Each object serves one call.
/// </summary>
public sealed class RequestMaker<T> : IDisposable
{
    /// <summary>Seconds after sending from which a frame without progress ends the call.</summary>
    public const float TIME_OUT = 30;

    /// <summary>The least growth of the download progress, per frame, that counts as progress.</summary>
    const float StallProgress = 0.01f;

    public readonly string url;
    public readonly RequestType requestType;
    public readonly string? jsonData;
    public readonly bool temporarilySaveRequest;
    public readonly bool outBoundRequest;

    /// <summary>The headers in the order they are sent; taken when the call is made.</summary>
    public readonly OrderedDictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

    readonly RoutineRunner runner;
    WebRequest? request;
    Action<ResponseT<T>>? onDone;
    Action? onError;
    Action<float>? onProgress;
    Action<ValidationError>? onValidation;

    public RequestMaker(string url, RequestType requestType, string? jsonData = null, bool saveRequest = false, bool outBoundRequest = false)
    {
        this.url = url;
        this.requestType = requestType;
        this.jsonData = jsonData;
        temporarilySaveRequest = saveRequest;
        this.outBoundRequest = outBoundRequest;
        runner = RoutineRunner.Create("RequestMaker", false);

        foreach (var (name, value) in AppHeaders.All())
            AddHeader(name, value);
    }

    /// <summary>The web request of the call once it was started, for callers that read its transfer state.</summary>
    public WebRequest? CurrentRequest => request;

    /// <summary>Adds a header unless one of that name is present; a present header is never overwritten.</summary>
    public void AddHeader(string key, string value) => headers.TryAdd(key, value);

    /// <summary>
    /// Sends the call, or, for a cached call whose address has a stored body, answers from it before returning.
    /// A 422 answer goes to <paramref name="validation"/>; without one it is a failure like any other.
    /// </summary>
    public void SendRequest(Action<ResponseT<T>> done, Action? error = null, Action<float>? progress = null, Action<ValidationError>? validation = null)
    {
        onDone = done;
        onError = error;
        onProgress = progress;
        onValidation = validation;
        if (temporarilySaveRequest
            && AppHooks.ResponseCache?.GetSavedResponse(url) is { Length: > 0 } saved
            && TryRead(saved, out var cached))
        {
            try { done(cached); }
            finally { Finish(); }
            return;
        }
        StartRequestRoutine();
    }

    /// <summary>Builds a fresh web request with the call's method, body and headers and starts sending it.</summary>
    public void StartRequestRoutine()
    {
        if (!runner.Exists())
            return;
        runner.StopAllRoutines();
        request?.Dispose();
        request = new WebRequest(url, MethodOf(requestType));
        if (jsonData is not null)
            request.Body = Encoding.UTF8.GetBytes(jsonData);
        foreach (var (name, value) in headers)
            request.SetHeader(name, value);
        runner.StartRoutine(Send(request));
    }

    /// <summary>Cancels a transfer in progress and finishes the runner; no callback follows.</summary>
    public void Dispose()
    {
        request?.Dispose();
        Finish();
    }

    IEnumerator Send(WebRequest web)
    {
        if (!InternetConnectionChecker.IsOnline())
        {
            Dev.Log("Not connected to network", Color.Red);
            while (true)
            {
                yield return Wait.Until(InternetConnectionChecker.IsOnline);
                yield return Wait.RealSeconds(0.1f);
                if (InternetConnectionChecker.IsOnline())
                    break;
            }
        }

        var start = Time.Realtime;
        var previous = 0f;
        web.Send();
        while (!web.IsDone)
        {
            var p = web.DownloadProgress;
            if (p - previous <= StallProgress && Time.Realtime - start > TIME_OUT)
            {
                Dev.Log("Request Timed out", Color.Yellow);
                Fail(BackendTexts.RequestTimeout);
                yield break;
            }
            previous = p;
            onProgress?.Invoke(p);
            yield return null;
        }
        Answer(web);
    }

    void Answer(WebRequest web)
    {
        var code = web.ResponseCode;
        var somethingWrong = BackendTexts.SomethingWrong + " " + code;
        switch (code)
        {
            case 500:
                Fail(somethingWrong);
                return;
            case 401 or 403:
                AppHooks.ProfilePage?.SignOutIfShown();
                ProfileController.SignOut();
                Fail(BackendTexts.AuthExpired);
                return;
            case 422 when onValidation is { } validation:
                ValidationError? answer = null;
                try { answer = BackendJson.Read<ValidationError>(web.Text); }
                catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException) { }
                if (answer is null)
                {
                    Fail(somethingWrong);
                    return;
                }
                try { validation(answer); }
                finally { Finish(); }
                return;
        }
        if (web.Result != WebResult.Success || !TryRead(web.Text, out var envelope))
        {
            Fail(somethingWrong);
            return;
        }
        if (temporarilySaveRequest)
            AppHooks.ResponseCache?.SaveResponse(url, web.Text);
        try { onDone?.Invoke(envelope); }
        finally { Finish(); }
    }

    void Fail(string message)
    {
        try
        {
            AppHooks.Messages?.ShowMessage(message);
            onError?.Invoke();
        }
        finally { Finish(); }
    }

    void Finish()
    {
        if (runner.Exists())
            runner.Finished = true;
    }

    bool TryRead(string body, out ResponseT<T> envelope)
    {
        try
        {
            envelope = outBoundRequest
                ? new ResponseT<T> { error = false, data = BackendJson.Read<T>(body) }
                : BackendJson.Read<ResponseT<T>>(body);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            envelope = null!;
            return false;
        }
    }

    static string MethodOf(RequestType type) => type switch
    {
        RequestType.Get => "GET",
        RequestType.Post => "POST",
        RequestType.Put => "PUT",
        RequestType.Delete => "DELETE",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a request type"),
    };
}
