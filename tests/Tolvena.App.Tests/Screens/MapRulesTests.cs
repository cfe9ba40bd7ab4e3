/*
 * Checks the map's rules as plain functions: nearness, visible radius, when to fetch again, which
 * markers can be placed and how numbers are written. Distances are measured from the fixed point
 * User, and North turns metres into a latitude offset to make the second point. The last tests
 * guard the text sent to the backend, where an exponent or a decimal comma would change the
 * number's form.
 */
using Newtonsoft.Json;
using Tolvena.App.Screens;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Screens;

public class MapRulesTests
{
    static readonly GeoPoint User = new(40.185027, 44.514959);

    /// <summary>A place <paramref name="metres"/> due north of the user.</summary>
    static GeoPoint North(double metres) => new(User.Latitude + metres / GeoPoint.EarthRadius * 180 / Math.PI, User.Longitude);

    /// <summary>
    /// The limit itself counts as near: 150 metres is in, 151 is out.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(150, true)]
    [InlineData(151, false)]
    [InlineData(400, false)]
    public void A_geopoint_is_near_within_150_metres(double metres, bool near) =>
        Assert.Equal(near, MapRules.IsNear(User, North(metres)));

    [Fact]
    public void Without_a_location_or_a_degree_away_nothing_is_near()
    {
        Assert.False(MapRules.IsNear(null, User));
        // A degree away in latitude is far before any distance is measured.
        Assert.False(MapRules.IsNear(User, User with { Latitude = User.Latitude + 1 }));
    }

    /// <summary>
    /// Eight levels lie between the rows, a factor of 256: 39062 / 256 is about 152.6, which
    /// truncates to 152.
    /// </summary>
    [Theory]
    [InlineData(18, 152)]
    [InlineData(10, 39062)]
    public void The_visible_radius_halves_with_each_zoom_level(float zoom, int metres) =>
        Assert.Equal(metres, (int)MathF.Truncate(MapRules.VisibleRadius(zoom)));

    /// <summary>
    /// The pan is shortened by a thousandth, so the first row lands at 799.2 metres and not on the
    /// 800 metre limit, where rounding could decide the result. The second lands at 809.19 metres,
    /// still beyond it.
    /// </summary>
    [Theory]
    // Pan of 0.8 of the radius: stays; a little more: fetches.
    [InlineData(0.8 * 1000, 1000, false)]
    [InlineData(0.81 * 1000, 1000, true)]
    // Radius halved (50 %): stays; doubled (100 %): fetches.
    [InlineData(0, 500, false)]
    [InlineData(0, 2000, true)]
    public void The_camera_refetches_only_after_a_real_change(double panMetres, float newRadius, bool fetch) =>
        Assert.Equal(fetch, MapRules.ShouldFetch(User, 1000, North(panMetres * 0.999), newRadius));

    [Fact]
    public void The_first_rest_always_fetches()
    {
        Assert.True(MapRules.ShouldFetch(null, 0, User, 152));
        // A last radius of 0 counts as nothing fetched yet, even when a last position is given and
        // the camera has not moved.
        Assert.True(MapRules.ShouldFetch(User, 0, User, 152));
    }

    /// <summary>
    /// Entry b has one coordinate, c has no position, d has a latitude of 91, beyond the pole, and
    /// the last entry is null. That leaves a.
    /// </summary>
    [Fact]
    public void Geopoints_read_with_either_casing_and_those_without_two_coordinates_are_skipped()
    {
        const string json = """
            [
              {"id":"a","position":{"type":"Point","coordinates":[44.5,40.1]},"experience":"fox","is_hidden":false,"name":"Fox"},
              {"id":"b","Position":{"Type":1,"Coordinates":[44.6]},"experience":"owl"},
              {"id":"c","experience":"cat"},
              {"id":"d","position":{"type":"Point","coordinates":[44.7,91]},"experience":"dog"},
              null
            ]
            """;
        var list = JsonConvert.DeserializeObject<List<MapMarkersData?>>(json)!;
        Assert.Equal(MapMarkerType.Polygon, list[1]!.Position!.Type);
        var placed = MapRules.Placed(list).ToList();
        var only = Assert.Single(placed);
        // The JSON gives longitude first, so the pair is swapped here. The f suffixes matter:
        // 40.1f widened to double is not equal to 40.1, and the coordinates are held in single
        // precision.
        Assert.Equal(new GeoPoint(40.1f, 44.5f), only.Position!.GetLatLng());
        Assert.Equal("fox", only.MediaId);
    }
    [Theory]
    [InlineData(0.00001, -0.00001, 152, "?latitude=0.00001&longitude=-0.00001&radius=152")]
    [InlineData(0, 0.0000001, 39062, "?latitude=0&longitude=0.0000001&radius=39062")]
    [InlineData(40.185027, 44.514959, 152, "?latitude=40.185027&longitude=44.514959&radius=152")]
    [InlineData(-33.8688, 151.2093, 1, "?latitude=-33.8688&longitude=151.2093&radius=1")]
    public void The_geopoint_query_writes_plain_decimal_degrees_in_every_culture(double latitude, double longitude, long radius, string query)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture whose decimal mark is a comma must not leak into the address.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(query, MapRules.GeopointsQuery(new GeoPoint(latitude, longitude), radius));
        }
        finally
        {
            // Restored even when the assertion fails, so the comma culture does not reach later
            // code on this thread.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Request_bodies_write_small_numbers_without_an_exponent()
    {
        // The float must be written with its own short digits, not those of its widened double
        // value, and 3.0 loses its fraction.
        var json = JsonConvert.SerializeObject(new { stability = 0.00001f, boost = 1e-7, whole = 3.0 }, new Tolvena.App.Core.PlainNumbers.Converter());
        Assert.Equal("""{"stability":0.00001,"boost":0.0000001,"whole":3}""", json);
    }
}
