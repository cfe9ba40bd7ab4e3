namespace Tolvena.App.Core;

/// <summary>The backend's envelope. An error flag of true still reaches the done callback: callers test it.</summary>
public sealed class ResponseT<T>
{
    public bool error;

    public T? data;
}
