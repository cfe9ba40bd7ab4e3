namespace Tolvena.LocalService;

/// <summary>The local backend could not start; the message is one line meant for the user.</summary>
public sealed class LocalBackendException(string message, Exception? inner = null) : Exception(message, inner);
