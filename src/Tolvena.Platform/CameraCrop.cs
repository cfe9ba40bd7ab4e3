using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>The centred crop that fills a view with a picture of another shape.</summary>
public static class CameraCrop
{
    public static Rect Uv(int width, int height, float viewAspect)
    {
        if (width <= 0 || height <= 0 || !(viewAspect > 0))
            return new Rect(0, 0, 1, 1);
        var pictureAspect = (float)width / height;
        if (pictureAspect > viewAspect)
        {
            var w = viewAspect / pictureAspect;
            return new Rect((1 - w) / 2, 0, w, 1);
        }
        var h = pictureAspect / viewAspect;
        return new Rect(0, (1 - h) / 2, 1, h);
    }
}
