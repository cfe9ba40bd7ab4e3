/*
 * Answers which geopoints lie within a circle given in the query string. All three values are
 * checked first, and their errors are gathered in one FieldErrors, so a caller learns of every bad
 * field at once. The search runs only when there are none, and its results are turned into
 * GeopointRecord with a GeoJSON-style point.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>A geopoint as the map reads it; coordinates are longitude first, as in GeoJSON.</summary>
internal sealed record GeopointRecord(
    string Id,
    [property: JsonPropertyName("position")] GeopointPosition Position,
    string Experience,
    bool IsHidden,
    string Name);

/// <summary>
/// Coordinates holds two numbers, longitude and then latitude, the reverse of the order in which
/// the search takes them.
/// </summary>
internal sealed record GeopointPosition(string Type, double[] Coordinates);

/// <summary>The geopoints around a place: <c>?latitude=&amp;longitude=&amp;radius=</c> (degrees, degrees, whole metres).</summary>
internal sealed class GeopointRoutes : IRouteGroup
{
    // Half the Earth's circumference: a larger circle holds everything anyway.
    const long MaxRadius = 20_037_509;

    public void Map(ServiceRoutes routes)
    {
        var geopoints = routes.Service.Geopoints;
        routes.Api.MapGet("geopoints", (HttpRequest request) =>
        {
            var errors = new FieldErrors();
            var latitude = Degrees(request, "latitude", 90, errors);
            var longitude = Degrees(request, "longitude", 180, errors);
            // NumberStyles.None admits digits alone, so "-5", "+5", "5.0" and " 5" are refused, as
            // is a number too large for a long.
            var radiusText = request.Query["radius"].ToString();
            if (radiusText.Length == 0)
                errors.Add("radius", "The radius field is required.");
            else if (!long.TryParse(radiusText, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                errors.Add("radius", "The radius must be a whole number of metres, 0 or more.");
            if (errors.Any)
                return errors.ToResult();
            // Parsing again cannot fail here, since the same text passed the same parse above. A
            // radius of 50000000 is cut to 20037509.
            var radius = Math.Min(long.Parse(radiusText, NumberStyles.None, CultureInfo.InvariantCulture), MaxRadius);
            var found = geopoints.Within(latitude, longitude, radius);
            return Answers.Data(found.Select(f => new GeopointRecord(f.Point.Id,
                new GeopointPosition("Point", [f.Point.Longitude, f.Point.Latitude]), f.Point.ExperienceId, f.Point.IsHidden, f.Point.Name)).ToList());
        });
    }

    /// <summary>
    /// Gives 0 when it records an error, so the result means something only once the caller has
    /// seen that errors is empty.
    /// </summary>
    static double Degrees(HttpRequest request, string name, double limit, FieldErrors errors)
    {
        var text = request.Query[name].ToString();
        if (text.Length == 0)
        {
            errors.Add(name, $"The {name} field is required.");
            return 0;
        }
        // The invariant culture makes the point the decimal separator, whatever the machine's
        // settings: "52.5" is read, while "52,5" and "1e2" are refused. The limit itself is
        // allowed, so latitude 90 passes and 90.5 does not.
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
            || Math.Abs(value) > limit)
        {
            errors.Add(name, $"The {name} must be a number of degrees from -{limit} to {limit}.");
            return 0;
        }
        return value;
    }
}
