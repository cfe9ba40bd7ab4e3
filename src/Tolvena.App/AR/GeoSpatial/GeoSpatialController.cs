/*
 * Runs the geospatial screen from start-up to teardown. Creation looks up the earth manager and
 * starts XR, and a routine then waits, asks for an anchor and fetches the experience's
 * description, whose arrival builds the experience under the anchor. Separately, each frame turns
 * geospatial mode on once the device reports support, and refreshes the debug text. The two paths
 * share the earth manager and its configuration, but the routine runs on a fixed delay and never
 * checks the tracking state the frame path reads. Destruction stops XR and switches the geospatial
 * modes back off.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The geospatial screen: once the Earth is localised, an anchor is placed at the built-in place, the built-in
/// experience is built under it four times enlarged and turned towards the session's origin, and a debug text shows
/// the geospatial state every frame.
/// </summary>
public sealed class GeoSpatialController : Behaviour
{
    /// <summary>The built-in place: degrees of latitude and longitude, metres of altitude.</summary>
    public const double DefaultLatitude = 41.355013816, DefaultLongitude = 2.12546246979, DefaultAltitude = 83.1752378412964;

    public const string DefaultMediaId = "6790bffa7845959d95c6a119";

    public const string NotSupportedMessage = "The Geospatial API is not supported by this device.";

    /// <summary>Seconds the Earth has to localise before the anchor is asked for.</summary>
    public const float AnchorDelay = 2;

    [NotStored] public IEarthManager? EarthManager;
    [NotStored] public GeospatialConfiguration? Configuration;
    [NotStored] public ArAnchorManager? AnchorManager;
    [NotStored] public Text? text;

    /// <summary>
    /// Read when the anchor is requested, so a change made during the start delay still takes
    /// effect, while a later one does not move the anchor.
    /// </summary>
    public double Latitude = DefaultLatitude, Longitude = DefaultLongitude, Altitude = DefaultAltitude;
    public Quaternion Rotation = Quaternion.Identity;
    public string MediaId = DefaultMediaId;
    /// <summary>
    /// Multiplies the local scale once the experience is placed: from one, the default gives 4 on
    /// each axis.
    /// </summary>
    public float ScaleFactor = 4;

    /// <summary>The anchor's object once placed; the experience is built under it.</summary>
    public SceneObject? AnchorObject { get; private set; }

    readonly StringBuilder lines = new();

    /// <summary>
    /// Values assigned beforehand are kept. The configuration comes from the manager, so without a
    /// manager it stays null and the frame code does nothing.
    /// </summary>
    protected override void OnCreated()
    {
        EarthManager ??= Services.Find<IEarthManager>();
        Configuration ??= EarthManager?.Configuration;
        XRController.Ensure().StartXR(XRController.XR_LOADERS.ARCore);
        if (Services.Find<IArSession>() is { } session)
            session.Enabled = true;
    }

    protected override void OnStart() => StartRoutine(Place());

    /// <summary>
    /// Both modes go back to disabled because the frame code only enables them when it finds
    /// geospatial mode disabled.
    /// </summary>
    protected override void OnDestroyed()
    {
        XRController.Instance?.StopXR(XRController.XR_LOADERS.ARCore);
        Configuration?.GeospatialMode = GeospatialMode.Disabled;
        Configuration?.StreetscapeGeometryMode = StreetscapeGeometryMode.Disabled;
    }

    public void GoBack() => SceneLoader.LoadPreviousScene();

    IEnumerator Place()
    {
        yield return Wait.Seconds(AnchorDelay);
        // A missing anchor manager and a refused anchor both give null here and end the routine.
        // There is no second attempt.
        var anchor = AnchorManager.OrNone()?.AddAnchor(Latitude, Longitude, Altitude, Rotation);
        if (anchor is null)
        {
            Dev.Log("The Earth is not localised yet: no anchor at the geospatial place");
            yield break;
        }
        AnchorObject = anchor.SceneObject;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        ARScreenNotices.FetchDescription(this, MediaId, Build);
    }

    void Build(ARSceneClass description)
    {
        // The description arrives through a callback, by which time the anchor's object may be
        // gone.
        if (!AnchorObject.Exists())
            return;
        var o = new SceneObject("ARScene");
        o.Transform.SetParent(AnchorObject.Transform, false);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = Vector3.One;
        var importer = o.AddComponent<ARSceneImporter>();
        // The callback captures this object, so placement adjusts the one the importer was given.
        importer.InitScene(description, 1, experience => Placed(o, experience), null, true);
        importer.arScene.ShowWhenLoaded = true;
    }

    /// <summary>The floor offset goes on first, then the enlargement; looking at the origin overrides any turn.</summary>
    void Placed(SceneObject o, Experience experience)
    {
        var floor = experience.FloorTracker.Transform;
        // The offset lies in the anchor's space, so the enlargement below does not multiply it. It
        // must precede the turn, which depends on where the object stands.
        o.Transform.LocalPosition += floor.Position;
        o.Transform.LocalRotation = QuaternionExtensions.FromEuler(o.Transform.LocalRotation.ToEuler() + floor.Rotation);
        o.Transform.LocalScale *= ScaleFactor;
        o.Transform.LookAt(Vector3.Zero);
        if (ApplicationController.Instance is { } app)
            app.CurrentARObject = o;
    }

    protected override void OnFrame()
    {
        var session = Services.Find<IArSession>();
        if (EarthManager is null || session is null || session.State is not (ArServiceState.SessionInitializing or ArServiceState.SessionTracking))
            return;
        var supported = EarthManager.IsGeospatialModeSupported(GeospatialMode.Enabled);
        switch (supported)
        {
            // Matches only while the mode is still disabled, so the two modes are set once rather
            // than every frame.
            case FeatureSupported.Supported when Configuration is { GeospatialMode: GeospatialMode.Disabled }:
                Configuration.GeospatialMode = GeospatialMode.Enabled;
                Configuration.StreetscapeGeometryMode = StreetscapeGeometryMode.Enabled;
                break;
            case FeatureSupported.Unsupported:
                Dev.Log(NotSupportedMessage);
                break;
        }
        // Until the Earth is both enabled and tracking, a zero pose stands in and the text shows
        // 0.000000 for the coordinates.
        var pose = EarthManager.EarthState == EarthState.Enabled && EarthManager.EarthTrackingState == ArTrackingState.Tracking
            ? EarthManager.CameraGeospatialPose
            : new GeospatialPose(0, 0, 0, default, 0, 0, 0);
        // The text is optional; the mode switch above has already happened without it.
        if (text.OrNone() is not { } debug)
            return;
        var location = Services.Find<ILocationService>()?.Status ?? LocationServiceStatus.Stopped;
        debug.Value = DebugText(session.State, location, supported, EarthManager.EarthState, EarthManager.EarthTrackingState, pose);
    }

    /// <summary>The eleven lines of the debug text.</summary>
    public static string DebugText(ArServiceState session, LocationServiceStatus location, FeatureSupported supported, EarthState earth, ArTrackingState tracking, GeospatialPose pose)
    {
        // The invariant culture keeps a decimal point whatever the device's language: the default
        // place prints as 41.355014, 2.125462. The last line has no line break, which keeps the
        // text at the eleven lines the layout's height allows for.
        var c = CultureInfo.InvariantCulture;
        return string.Concat(
            string.Format(c, "SessionState: {0}\n", session),
            string.Format(c, "LocationServiceStatus: {0}\n", location),
            string.Format(c, "FeatureSupported: {0}\n", supported),
            string.Format(c, "EarthState: {0}\n", earth),
            string.Format(c, "EarthTrackingState: {0}\n", tracking),
            string.Format(c, "  LAT/LNG: {0:F6}, {1:F6}\n", pose.Latitude, pose.Longitude),
            string.Format(c, "  HorizontalAcc: {0:F6}\n", pose.HorizontalAccuracy),
            string.Format(c, "  ALT: {0:F2}\n", pose.Altitude),
            string.Format(c, "  VerticalAcc: {0:F2}\n", pose.VerticalAccuracy),
            string.Format(c, "  EunRotation: {0:F2}\n", Eun(pose.EunRotation)),
            string.Format(c, "  OrientationYawAcc: {0:F2}", pose.OrientationYawAccuracy));
    }

    /// <summary>
    /// Formats each component itself, giving (0.00, 0.00, 0.00, 1.00) for the identity. The result
    /// is a string, so the F2 in the caller's placeholder has no effect on it.
    /// </summary>
    static string Eun(Quaternion q) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2}, {3:F2})", q.X, q.Y, q.Z, q.W);
}
