using OpenCvSharp;
using Tolvena.Desktop.Markers;
using Xunit;

namespace Tolvena.Desktop.Tests.Markers;

public sealed class CornerFilterTests
{
    static Point2f[] Square(float x, float y) => [new(x, y), new(x + 100, y), new(x + 100, y + 100), new(x, y + 100)];

    [Fact]
    public void Shake_of_a_still_picture_is_taken_out_and_a_moving_one_is_not_left_behind()
    {
        var filter = new CornerFilter();
        var random = new Random(1);
        var still = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            var shaken = Square(100 + (float)(random.NextDouble() - 0.5), 100 + (float)(random.NextDouble() - 0.5));
            var smoothed = filter.Filter(shaken, 1 / 30f);
            if (i >= 30)
                still.Add(smoothed[0].X);
        }
        var mean = still.Average();
        var spread = Math.Sqrt(still.Average(x => (x - mean) * (x - mean)));
        // Raw shake of ±0.5 px has a spread of about 0.29 px.
        Assert.InRange(spread, 0, 0.1);

        // Moving at 600 px a second, the filtered picture trails by no more than a few frames' worth.
        Point2f[] last = [];
        for (var i = 0; i < 30; i++)
            last = filter.Filter(Square(100 + 20 * i, 100), 1 / 30f);
        Assert.InRange(100 + 20 * 29 - last[0].X, 0, 40);
    }
}
