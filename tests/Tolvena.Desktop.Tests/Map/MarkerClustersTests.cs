/*
 * Checks that markers gather or part by zoom level, and that the Mercator conversion undoes
 * itself.
 */
using Tolvena.Desktop.Map;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Map;

public class MarkerClustersTests
{
    static MapMarker At(double lat, double lon, string title) => new(new GeoPoint(lat, lon), title, MarkerKind.Far);

    [Fact]
    public void Crowded_markers_gather_with_their_count_and_part_when_zoomed_in()
    {
        var clusters = new MarkerClusters();
        clusters.Set([At(40.1850, 44.5150, "a"), At(40.1860, 44.5160, "b"), At(40.1870, 44.5140, "c"), At(-33.9, 151.2, "far away")]);

        // At zoom 3, with 256-pixel tiles, a degree of longitude is about 5.7 pixels, so a, b and
        // c, at most 0.002° apart, fall together and only the distant marker stays single.
        var world = clusters.At(3);
        Assert.Equal([1, 3], world.Select(c => c.Count).Order());
        Assert.Equal("far away", world.Single(c => c.IsSingle).First.Title);

        // At zoom 19 a degree is about 373,000 pixels, which puts the same three hundreds of
        // pixels apart.
        var street = clusters.At(19);
        Assert.Equal(4, street.Count);
        Assert.All(street, c => Assert.True(c.IsSingle));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(40.185027, 44.514959)]
    [InlineData(-60, -170)]
    public void Mercator_goes_there_and_back(double lat, double lon)
    {
        var (x, y) = WebMercator.ToWorld(new GeoPoint(lat, lon));
        var back = WebMercator.ToGeo(x, y);
        Assert.Equal(lat, back.Latitude, 9);
        Assert.Equal(lon, back.Longitude, 9);
    }
}
