namespace Tolvena.App.Core;

/// <summary>The body of an HTTP 422 answer: a message and, by field name, what is wrong with it.</summary>
public sealed class ValidationError
{
    public string message = "";

    public Dictionary<string, List<string>> errors = [];

    /// <summary>The first message of the first field, or null when there is none.</summary>
    public string? FirstFieldMessage =>
        errors.Values.FirstOrDefault() is [var first, ..] && !string.IsNullOrEmpty(first) ? first : null;
}

public sealed class ErrorMessage
{
    public string message = "";
}

/// <summary>The data of calls whose answer carries nothing the caller uses.</summary>
public sealed class Empty;

/// <summary>The answer of the studio QR log-in call.</summary>
public sealed class QRToken
{
    public string token = "";
}

/// <summary>A signed upload address and the file name the backend gave it.</summary>
public sealed class SignedURL
{
    public string file_name = "";

    public string upload_url = "";
}
