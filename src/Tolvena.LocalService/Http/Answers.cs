using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The envelope <c>{"error", "data"}</c> around every API answer.</summary>
internal sealed record Envelope<T>(bool Error, T Data);

/// <summary>The body of an answer that carries only a message (401, 404, 400, ...).</summary>
internal sealed record MessageBody(string Message);

/// <summary>The answers the service gives, in the shapes the app reads.</summary>
internal static class Answers
{
    public static IResult Data<T>(T data) => Results.Json(new Envelope<T>(false, data), Json.Options);

    /// <summary>A well-formed answer whose envelope says the operation did not succeed; the app decides what to show.</summary>
    public static IResult Refused<T>(T data) => Results.Json(new Envelope<T>(true, data), Json.Options);

    public static IResult Bare<T>(T body) => Results.Json(body, Json.Options);

    public static IResult Message(int status, string message) => Results.Json(new MessageBody(message), Json.Options, statusCode: status);

    public static IResult Unauthenticated() => Message(StatusCodes.Status401Unauthorized, "Unauthenticated.");

    public static IResult NotFound() => Message(StatusCodes.Status404NotFound, "Not Found.");

    public static IResult NotJson() => Message(StatusCodes.Status400BadRequest, "The request body is not a JSON object.");
}
