using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The feed screen: black, with the feed page above the navigation bar.</summary>
public static class VideoFeedLayout
{
    public static void Build(Scene scene)
    {
        var feed = new VideoFeedController();
        var area = Ui.Rect(Ui.Node("FeedArea"));
        area.Stretch();
        // The bar stays over the screen's foot.
        area.OffsetMin = new System.Numerics.Vector2(0, Metrics.BarHeight);
        feed.WebViewArea = area;
        Ui.Canvas("VideoFeed", feed, sortingOrder: 0, background: Palette.SurfaceDark, area);
    }
}
