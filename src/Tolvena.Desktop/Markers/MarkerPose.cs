using System.Numerics;
using OpenCvSharp;
using Tolvena.Engine;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// A picture's pose in the camera's space from its four corners in the frame: the picture's centre, and a turn that
/// lays the picture in the object's X–Z plane (+X to the picture's right, +Z to its top, +Y out of its face).
/// Metres, in the engine's camera space (+X right, +Y up, +Z where the camera looks).
/// </summary>
internal static class MarkerPose
{
    public static (Vector3 Position, Quaternion Rotation)? FromCorners(Point2f[] corners, Size picture, float widthMetres, int frameWidth, int frameHeight, float verticalFieldOfView)
    {
        var height = widthMetres * picture.Height / picture.Width;
        var (hw, hh) = (widthMetres / 2, height / 2);
        // The picture's corners in its own space, in the camera library's convention (+Y down the picture).
        Point3f[] model = [new(-hw, -hh, 0), new(hw, -hh, 0), new(hw, hh, 0), new(-hw, hh, 0)];
        var focal = frameHeight / 2.0 / Math.Tan(verticalFieldOfView * Math.PI / 360);
        double[,] camera = { { focal, 0, frameWidth / 2.0 }, { 0, focal, frameHeight / 2.0 }, { 0, 0, 1 } };
        using var objectPoints = InputArray.Create(model);
        using var imagePoints = InputArray.Create(corners);
        using var cameraMatrix = InputArray.Create(camera);
        using var distortion = InputArray.Create(new double[] { 0, 0, 0, 0 });
        using var rvec = new Mat();
        using var tvec = new Mat();
        try
        {
            Cv2.SolvePnP(objectPoints, imagePoints, cameraMatrix, distortion, rvec, tvec, false, SolvePnPMethod.IPPE);
        }
        catch (OpenCVException)
        {
            return null;
        }
        if (rvec.Empty() || tvec.Empty())
            return null;
        using var rotation = new Mat();
        Cv2.Rodrigues(rvec, rotation);
        Vector3 Column(int c) => new((float)rotation.At<double>(0, c), (float)rotation.At<double>(1, c), (float)rotation.At<double>(2, c));
        // The camera library's camera looks along +Z with +Y down; the engine's with +Y up: flip Y of every vector.
        static Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
        var down = Flip(Column(1));
        var intoPicture = Flip(Column(2));
        var position = Flip(new Vector3((float)tvec.At<double>(0), (float)tvec.At<double>(1), (float)tvec.At<double>(2)));
        if (!float.IsFinite(position.X) || position.Z <= 0)
            return null;
        // Z towards the picture's top and Y out of its face; X then falls along the picture's right.
        return (position, QuaternionExtensions.LookRotation(-down, -intoPicture));
    }
}
