using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The body of a 422 answer: the first message, and every message by field.</summary>
internal sealed record ValidationBody(string Message, IReadOnlyDictionary<string, List<string>> Errors);

/// <summary>Collects what is wrong with a request's fields, in the order found.</summary>
internal sealed class FieldErrors
{
    readonly Dictionary<string, List<string>> errors = [];

    public bool Any => errors.Count > 0;

    public FieldErrors Add(string field, string message)
    {
        if (!errors.TryGetValue(field, out var list))
            errors[field] = list = [];
        list.Add(message);
        return this;
    }

    public bool Has(string field) => errors.ContainsKey(field);

    public IResult ToResult()
    {
        var first = errors.First().Value[0];
        return Results.Json(new ValidationBody(first, errors), Json.Options, statusCode: StatusCodes.Status422UnprocessableEntity);
    }

    public static IResult One(string field, string message) => new FieldErrors().Add(field, message).ToResult();
}
