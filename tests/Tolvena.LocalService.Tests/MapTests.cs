/*
 * Checks the map side of the service: tile pictures, their attribution text and the geopoints
 * around a place. HomeTile turns the demo place into tile coordinates, which the tests then
 * request over HTTP through TileAsync or render directly with TileRenderer. Geopoint tests go
 * through GeopointsAsync and Place, then measure the returned positions again with
 * DemoGeopoints.Distance. Malformed or out-of-range requests are expected to give 404 for tiles
 * and 422 for geopoints.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Tolvena.LocalService.Map;

namespace Tolvena.LocalService.Tests;

public class MapTests
{
    /// <summary>
    /// ToWorld gives the place as fractions of the world's width and height, and zoom z has 2^z
    /// tiles each way. The cast drops the remainder: a fraction of 0.6 at zoom 9 is 0.6 * 512 =
    /// 307.2, so tile 307.
    /// </summary>
    static (long X, long Y) HomeTile(int z)
    {
        var (u, v) = WebMercator.ToWorld(DemoPlace.Latitude, DemoPlace.Longitude);
        return ((long)(u * (1L << z)), (long)(v * (1L << z)));
    }

    static async Task<byte[]> TileAsync(TestService service, int z, long x, long y)
    {
        using var response = await service.Http.GetAsync($"tiles/{z}/{x}/{y}.png");
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsByteArrayAsync();
    }

    [Fact]
    public async Task Tiles_are_256_pixel_pictures_that_differ_by_coordinate_and_are_kept()
    {
        await using var service = await TestService.StartAsync();
        var (x12, y12) = HomeTile(12);
        var (x17, y17) = HomeTile(17);
        // The whole world, the home tile with its neighbours to the east and south, and a much
        // closer view. Swapped or ignored coordinates would make some of these equal.
        var tiles = new List<byte[]>
        {
            await TileAsync(service, 0, 0, 0),
            await TileAsync(service, 12, x12, y12),
            await TileAsync(service, 12, x12 + 1, y12),
            await TileAsync(service, 12, x12, y12 + 1),
            await TileAsync(service, 17, x17, y17),
        };
        foreach (var png in tiles)
        {
            using var bitmap = SKBitmap.Decode(png);
            Assert.Equal((256, 256), (bitmap.Width, bitmap.Height));
            // Never a blank square: land and water at least.
            Assert.True(bitmap.Pixels.Distinct().Count() > 1);
        }
        // Arrays compare by reference in Distinct, so the bytes are turned into Base64 text to
        // compare them by content.
        Assert.Equal(tiles.Count, tiles.Select(Convert.ToBase64String).Distinct().Count());

        // One stored file per tile requested so far. The count comes before the repeated request
        // below, which must return the same bytes as the first time.
        var kept = Directory.EnumerateFiles(Path.Combine(service.Backend.ServiceFolder, "tiles"), "*.png", SearchOption.AllDirectories).Count();
        Assert.Equal(tiles.Count, kept);
        Assert.Equal(tiles[1], await TileAsync(service, 12, x12, y12));
    }

    [Fact]
    public void Neighbouring_tiles_meet_at_their_edges_and_the_demo_city_stands_on_land()
    {
        var (x, y) = HomeTile(9);
        using var left = SKBitmap.Decode(TileRenderer.Render(9, x, y));
        using var right = SKBitmap.Decode(TileRenderer.Render(9, x + 1, y));
        // Compares the last column of the left tile with the first column of the right one, row by
        // row. These are neighbouring columns, not the same one, so a boundary crossing between
        // them may change some rows; up to 55 of the 256 may differ.
        var matching = Enumerable.Range(0, 256).Count(row => left.GetPixel(255, row) == right.GetPixel(0, row));
        Assert.True(matching > 200, $"only {matching} of 256 edge pixels agree");

        var (hx, hy) = HomeTile(15);
        using var home = SKBitmap.Decode(TileRenderer.Render(15, hx, hy));
        // Pixels are counted only when they equal this colour exactly, so it has to stay in step
        // with the colour the renderer uses for water. The limit is a quarter of the tile, 16,384
        // pixels.
        var water = new SKColor(0xAA, 0xD3, 0xE2);
        Assert.True(home.Pixels.Count(p => p == water) < 256 * 256 / 4);
    }

    /// <summary>
    /// Zoom 1 has only columns and rows 0 and 1, so 2 is just outside. The other cases cover the
    /// zoom limits, a leading zero, a wrong extension, a letter and a missing row.
    /// </summary>
    [Theory]
    [InlineData("tiles/20/0/0.png")]
    [InlineData("tiles/1/2/0.png")]
    [InlineData("tiles/1/0/2.png")]
    [InlineData("tiles/-1/0/0.png")]
    [InlineData("tiles/3/01/0.png")]
    [InlineData("tiles/3/0/0.jpg")]
    [InlineData("tiles/a/0/0.png")]
    [InlineData("tiles/3/0/.png")]
    public async Task Tiles_that_do_not_exist_are_not_found(string path)
    {
        await using var service = await TestService.StartAsync();
        using var response = await service.Http.GetAsync(path);
        Assert.Equal(404, (int)response.StatusCode);
    }

    [Fact]
    public async Task The_attribution_is_served_as_text()
    {
        await using var service = await TestService.StartAsync();
        using var response = await service.Http.GetAsync("tiles/attribution");
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
    }

    static async Task<List<JsonElement>> GeopointsAsync(TestService service, double latitude, double longitude, long radius)
    {
        // The invariant culture keeps the decimal point; under a culture with a decimal comma,
        // 40.2 would be sent as "40,2".
        var query = string.Create(CultureInfo.InvariantCulture, $"geopoints/?latitude={latitude}&longitude={longitude}&radius={radius}");
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api(query));
        Assert.Equal(200, status);
        Assert.False(body.GetProperty("error").GetBoolean());
        return [.. body.GetProperty("data").EnumerateArray()];
    }

    static (double Latitude, double Longitude) Place(JsonElement point)
    {
        var position = point.GetProperty("position");
        Assert.Equal("Point", position.GetProperty("type").GetString());
        var coordinates = position.GetProperty("coordinates").EnumerateArray().Select(c => c.GetDouble()).ToArray();
        Assert.Equal(2, coordinates.Length);
        // GeoJSON puts longitude first, so the pair is swapped here: coordinates [44.5, 40.2] come
        // back as latitude 40.2 and longitude 44.5.
        return (coordinates[1], coordinates[0]);
    }

    [Fact]
    public async Task Geopoints_are_those_within_the_radius_nearest_first()
    {
        await using var service = await TestService.StartAsync();

        // Zoom 18 on the demo's place: only the point a few steps away.
        var near = await GeopointsAsync(service, DemoPlace.Latitude, DemoPlace.Longitude, 152);
        var only = Assert.Single(near);
        var (lat, lon) = Place(only);
        Assert.InRange(DemoGeopoints.Distance(DemoPlace.Latitude, DemoPlace.Longitude, lat, lon), 40, 60);

        // Zoom 10: all of them, each within the circle, nearest first, each naming an experience that opens.
        var all = await GeopointsAsync(service, DemoPlace.Latitude, DemoPlace.Longitude, 39_062);
        Assert.InRange(all.Count, 20, 40);
        // Distances are measured again from the returned positions, so the order and the limits
        // are checked against the points themselves.
        var distances = all.Select(p => Place(p)).Select(p => DemoGeopoints.Distance(DemoPlace.Latitude, DemoPlace.Longitude, p.Latitude, p.Longitude)).ToList();
        Assert.Equal(distances.Order(), distances);
        // The list has just been shown to be sorted, so its last entry is the farthest. It lies
        // well inside the 39,062 radius, which is why this query can stand for the full set.
        Assert.True(distances[^1] is > 15_000 and <= 20_100);
        Assert.Equal(1, distances.Count(d => d <= 150));
        Assert.Equal(all.Count, all.Select(p => p.GetProperty("id").GetString()).Distinct().Count());
        // Each point costs another request, so only the nearest eight are followed to their
        // experience.
        foreach (var point in all.Take(8))
        {
            Assert.False(point.GetProperty("is_hidden").GetBoolean());
            Assert.False(string.IsNullOrEmpty(point.GetProperty("name").GetString()));
            var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/" + point.GetProperty("experience").GetString()));
            Assert.Equal(200, status);
            Assert.False(body.GetProperty("error").GetBoolean());
        }

        // A circle between them holds exactly the points within it.
        var middle = await GeopointsAsync(service, DemoPlace.Latitude, DemoPlace.Longitude, 2_000);
        // The expected number comes from the full list above, so the test still holds when demo
        // points are added or moved. The query after it is centred far away and must succeed with
        // an empty list.
        Assert.Equal(distances.Count(d => d <= 2_000), middle.Count);
        Assert.Empty(await GeopointsAsync(service, -33.9, 151.2, 50_000));
    }

    /// <summary>
    /// Each query breaks one rule: a missing radius or latitude, a latitude above 90, a longitude
    /// below -180, a word for a number, or a radius that is negative or not whole.
    /// </summary>
    [Theory]
    [InlineData("latitude=40&longitude=44")]
    [InlineData("latitude=91&longitude=44&radius=100")]
    [InlineData("latitude=40&longitude=-181&radius=100")]
    [InlineData("latitude=40&longitude=east&radius=100")]
    [InlineData("latitude=40&longitude=44&radius=-5")]
    [InlineData("latitude=40&longitude=44&radius=1.5")]
    [InlineData("longitude=44&radius=100")]
    public async Task A_geopoint_query_without_a_sound_centre_and_radius_is_refused(string query)
    {
        await using var service = await TestService.StartAsync();
        var (status, _) = await service.SendAsync(HttpMethod.Get, TestService.Api("geopoints/?" + query));
        Assert.Equal(422, status);
    }
}
