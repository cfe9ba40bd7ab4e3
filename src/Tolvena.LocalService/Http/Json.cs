using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvena.LocalService;

/// <summary>The backend's JSON style: snake_case members, nulls written out.</summary>
internal static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
