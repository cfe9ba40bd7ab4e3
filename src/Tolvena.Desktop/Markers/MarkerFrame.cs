using System.Numerics;
using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// One camera picture for the marker worker: its grey pixels (rows from the top), and the camera it was seen from,
/// in the engine's world, so a pose found in it lands where the picture was when the frame was taken.
/// </summary>
internal sealed record MarkerFrame(Mat Grey, Vector3 CameraPosition, Quaternion CameraRotation, float VerticalFieldOfView, double Time) : IDisposable
{
    public void Dispose() => Grey.Dispose();

    /// <summary>Grey pixels from RGBA rows that start at the bottom, as the engine keeps textures.</summary>
    public static Mat GreyFromBottomUpRgba(byte[] rgba, int width, int height)
    {
        using var colour = Mat.FromPixelData(height, width, MatType.CV_8UC4, rgba);
        var grey = new Mat();
        Cv2.CvtColor(colour, grey, ColorConversionCodes.RGBA2GRAY);
        Cv2.Flip(grey, grey, FlipMode.X);
        return grey;
    }
}
