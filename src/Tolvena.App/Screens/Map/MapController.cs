/*
 * Runs the map screen from the location request to the tapped geopoint. OnStart locks the
 * navigation bar and starts LocationFlow, which records its outcome in
 * locationServiceCurrentStatus before DisplayMap asks for a view; a refusal or timeout still leads
 * there, only without the user's place. When the view arrives, OnMapReady attaches the handlers
 * and moves the camera; from then on camera rests fetch geopoints and marker taps fill InfoPanel.
 * The view and the answers come later, so they are used only after a check that the controller
 * still exists.
 */
using System.Collections;
using System.Globalization;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>
/// The map screen: asks for the location, shows the map with the geopoints around where it looks, and opens a
/// tapped one in its info panel; a near one opens in AR from there.
/// </summary>
public sealed class MapController : SingletonBehaviour<MapController>
{
    public const double MaximumRadiusForActiveMarkers = MapRules.MaximumRadiusForActiveMarkers;
    public const double MaximumRadiusInKilometers = MapRules.MaximumRadiusInKilometers;

    /// <summary>Where the camera looks without a location.</summary>
    public static readonly GeoPoint DefaultTarget = new(40.185027, 44.514959);

    /// <summary>The map's style: the light theme of the app's look.</summary>
    public const string styleJson = """{"theme":"light"}""";

    /// <summary>
    /// Seconds the location service gets to leave its initializing state.
    /// </summary>
    const float StartTimeOut = 20;

    /// <summary>
    /// MapLayout.Build assigns the two rectangles and the panel; without mapRectFull no map is
    /// created.
    /// </summary>
    [NotStored] public RectTransform? mapRectFull;
    [NotStored] public RectTransform? mapRectMin;
    [NotStored] public MapItemInfo? InfoPanel;

    /// <summary>
    /// Null until the view's callback has run and again after CloseMap, so the methods that use it
    /// check first.
    /// </summary>
    IMapView? map;
    public LocationServiceStatuses locationServiceCurrentStatus = LocationServiceStatuses.Checking;
    /// <summary>
    /// Whole metres of the last fetch; MapRules.ShouldFetch takes 0 as nothing fetched, so a radius
    /// below one metre makes the next rest fetch again.
    /// </summary>
    float previousVisibleRadiusByMeters;
    GeoPoint? previousCameraPosition;
    List<MapMarkersData>? mapMarkers;

    public IMapView? Map => map;

    public IReadOnlyList<MapMarkersData>? Markers => mapMarkers;

    static ILocationService? Location => Services.Find<ILocationService>();

    protected override void OnEnabled()
    {
        Screen.RequestedOrientation = ScreenOrientation.Portrait;
        NavBarController.CloseMap = CloseMap;
    }

    /// <summary>
    /// Back from the map opens Home through the bar, which closes the map first. The map stays in the history, so a
    /// back step on Home returns to it.
    /// </summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape))
            NavBarController.Instance?.OpenPage((int)TolvenaScenes.Home);
    }

    protected override void OnStart()
    {
        SetNavBarInteractable(false);
        StartRoutine(LocationFlow());
    }

    protected override void OnDestroyed()
    {
        // Leaving before the map was ready must not leave the bar dead.
        SetNavBarInteractable(true);
        // Delegates are equal when target and method match, so a hook set by another controller in
        // the meantime stays in place.
        if (NavBarController.CloseMap == CloseMap)
            NavBarController.CloseMap = null;
        if (locationServiceCurrentStatus == LocationServiceStatuses.SuccessfullyActivated)
            Location?.Stop();
        Screen.RequestedOrientation = null;
    }

    /// <summary>Removes the map, stops the location service and ends the screen's controller.</summary>
    public void CloseMap()
    {
        map?.Dismiss();
        map = null;
        StopAllRoutines();
        if (locationServiceCurrentStatus == LocationServiceStatuses.SuccessfullyActivated)
            Location?.Stop();
        // Back to Checking, so that a later OnDestroyed doesn't stop the service a second time.
        locationServiceCurrentStatus = LocationServiceStatuses.Checking;
        if (NavBarController.CloseMap == CloseMap)
            NavBarController.CloseMap = null;
        Dispose();
    }

    static void SetNavBarInteractable(bool on)
    {
        if (NavBarController.Instance?.CanvasGroup is { } group)
            group.Interactable = on;
    }

    IEnumerator LocationFlow()
    {
        if (!PermissionManager.HasPermission(PermissionManager.PermissionType.FineLocation))
        {
            // Null means not answered yet; the callbacks set it and the loop looks once a frame.
            bool? granted = null;
            PermissionManager.GetPermission(PermissionManager.PermissionType.FineLocation, () => granted = true, () => granted = false);
            while (granted is null)
                yield return null;
            if (granted != true)
            {
                Fail(LocationServiceStatuses.PermissionDenied);
                NativeBridge.ShowToast(LanguageController.GetTranslationForId("_no_gps_permission", "Please allow location permission in phone settings to continue with this experience."), true);
                yield break;
            }
        }
        var service = Location;
        if (service is null)
        {
            Fail(LocationServiceStatuses.IsDisabled);
            yield break;
        }
        if (!service.IsEnabledByUser)
        {
            // With GPS off, the question has no close button because the loop below ends only on
            // one of its two answers.
            yield return Wait.Seconds(0.5f);
            bool? enable = null;
            PopUp.GenerateQuestionPopUp(
                LanguageController.GetTranslationForId("_enable_gps", "Please enable GPS. We need your location to display the corresponding AR content."),
                () => enable = true, () => enable = false,
                LanguageController.GetTranslationForId("_enable", "Enable"),
                LanguageController.GetTranslationForId("_cancel", "Cancel"),
                enableCloseButton: false);
            while (enable is null)
                yield return null;
            if (enable != true)
            {
                Fail(LocationServiceStatuses.IsDisabled);
                yield break;
            }
            NativeBridge.OpenAndroidLocationSettingsActivity();
            // The settings page needs a moment to push the app into the background; polled at
            // once, appIsPaused could still be false and the wait would end before the user had a
            // chance to switch GPS on.
            yield return Wait.Seconds(1);
            while (ApplicationController.Instance is { appIsPaused: true })
                yield return null;
            yield return Wait.EndOfFrame;
            // Coming back from the settings doesn't prove that anything was switched on, so the
            // service is asked again.
            if (!service.IsEnabledByUser)
            {
                Fail(LocationServiceStatuses.IsDisabled);
                yield break;
            }
        }
        service.Start();
        var left = StartTimeOut;
        // The step is measured once and is at least 1/60 s, so the countdown always shrinks; at
        // 1/60 the 20 seconds take about 1200 waits.
        var step = MathF.Max(Time.Delta, 1f / 60);
        while (service.Status == LocationServiceStatus.Initializing && left > 0)
        {
            yield return Wait.Seconds(step);
            left -= step;
        }
        // A service still initializing has used up the time and fails here. One that became ready
        // needs a full second left, so an answer after 19.5 s counts as a timeout, and so does a
        // Failed status, however early.
        if (left >= 1 && service.Status != LocationServiceStatus.Failed)
        {
            locationServiceCurrentStatus = LocationServiceStatuses.SuccessfullyActivated;
            DisplayMap();
        }
        else
            Fail(LocationServiceStatuses.InitializationTimeOut);
    }

    void Fail(LocationServiceStatuses reason)
    {
        // The status is set before DisplayMap because OnMapReady reads it to choose between the
        // user's place and DefaultTarget.
        locationServiceCurrentStatus = reason;
        DisplayMap();
        NativeBridge.ShowToast(LanguageController.GetTranslationForId("_gps_unable", "Unable to determine device location, please enable or restart your GPS."), true);
    }

    void DisplayMap()
    {
        map?.Dismiss();
        map = null;
        // Without a map service or a rectangle there is nothing to wait for, so the bar is
        // released at once.
        if (Services.Find<IMapViews>() is not { } views || mapRectFull is null)
        {
            SetNavBarInteractable(true);
            return;
        }
        views.Create(mapRectFull, new MapViewOptions(), view =>
        {
            // The screen may be gone by the time the view is made; nothing else holds that view
            // then, so it is dismissed here.
            if (!this.Exists())
            {
                view.Dismiss();
                return;
            }
            // OnMapReady works on the field, not on the argument, so the field is set first.
            map = view;
            OnMapReady();
            SetNavBarInteractable(true);
        });
    }

    void OnMapReady()
    {
        if (map is null)
            return;
        if (!map.SetStyle(styleJson))
            map.SetStyle("");
        map.ClearMarkers();
        var located = locationServiceCurrentStatus == LocationServiceStatuses.SuccessfullyActivated;
        map.MyLocationEnabled = located;
        map.MyLocation = located ? Location?.LastLocation : null;
        // The handlers are attached before the camera moves, so the rest after this first move is
        // noticed and loads the first geopoints.
        map.MarkerClicked += GetExperienceData;
        map.MapClicked += _ => HidePanel();
        map.CameraIdle += OnCameraIdle;
        if (located && Location?.LastLocation is { } here)
            map.MoveCamera(here, 18);
        else
            map.AnimateCamera(DefaultTarget);
    }

    void OnCameraIdle()
    {
        if (map is null)
            return;
        var camera = map.Camera;
        // Zoom 18 gives 40000 km / 2^18, about 152.6 m, kept as 152. A new fetch then needs a move
        // of more than 121.6 m or a radius change above 50%: zoom 17 gives 305 and fetches, zoom
        // 19 gives 76, exactly 50%, and doesn't.
        var radius = MapRules.VisibleRadius(camera.Zoom);
        if (!MapRules.ShouldFetch(previousCameraPosition, previousVisibleRadiusByMeters, camera.Target, radius))
            return;
        // Recorded when the request is sent rather than when it is answered, so small moves in
        // between don't send it again.
        previousCameraPosition = camera.Target;
        previousVisibleRadiusByMeters = MathF.Truncate(radius);
        FetchGeopoints(camera.Target, (long)MathF.Truncate(radius));
    }

    void FetchGeopoints(GeoPoint centre, long radius)
    {
        var url = TolvenaBackend.MAP_URL + MapRules.GeopointsQuery(centre, radius);
        var request = new RequestMaker<List<MapMarkersData>>(url, RequestType.Get);
        request.SendRequest(answer =>
        {
            if (!this.Exists())
                return;
            // An answer without data makes Markers null, yet the markers on the map stay, because
            // UpdateMapMarkers ignores a null list.
            mapMarkers = answer.data;
            UpdateMapMarkers(mapMarkers);
        });
    }

    /// <summary>Shows the geopoints of a list, near ones inviting; an empty list leaves the markers as they are.</summary>
    public void UpdateMapMarkers(IReadOnlyList<MapMarkersData?>? list)
    {
        if (map is null || list is not { Count: > 0 })
            return;
        var markers = new List<MapMarker>();
        // Placed drops null entries and points without valid coordinates, which is why Position
        // can be read unchecked. A list with only such points still clears the map, unlike an
        // empty one.
        foreach (var point in MapRules.Placed(list))
        {
            var place = point.Position!.GetLatLng();
            point.IsNearMarker = IsNearMarker(place);
            // The experience's id travels as the marker's title and comes back as tap.Title in
            // GetExperienceData.
            markers.Add(new MapMarker(place, point.MediaId, point.IsNearMarker ? MarkerKind.Near : MarkerKind.Far, point.IsNearMarker ? 1 : 0.7f));
        }
        map.ClearMarkers();
        map.SetMarkers(markers);
    }

    /// <summary>
    /// False without an activated service or a last location; otherwise the limit is 150 m,
    /// inclusive.
    /// </summary>
    public bool IsNearMarker(GeoPoint place) =>
        locationServiceCurrentStatus == LocationServiceStatuses.SuccessfullyActivated && MapRules.IsNear(Location?.LastLocation, place);

    void GetExperienceData(MarkerTap tap)
    {
        if (string.IsNullOrEmpty(tap.Title) || InfoPanel is null)
        {
            HidePanel();
            return;
        }
        var panel = InfoPanel;
        panel.SceneObject.SetActive(true);
        // The loader shows while the request runs; Init and its picture routine bring up the body
        // later.
        panel.PanelVisibility(false);
        var request = new RequestMaker<ARSceneClass>(TolvenaBackend.MediaUrl(tap.Title), RequestType.Get);
        request.SendRequest(answer =>
        {
            if (!this.Exists())
                return;
            // An answer flagged as an error, or without the experience (a record with no id is none), is a failure like any other.
            if (answer.error || answer.data?.Experience is not { Id.Length: > 0 } experience)
            {
                ExperienceFailed();
                return;
            }
            // The map shrinks only once there is an experience to show, and HidePanel gives it the
            // full rectangle back.
            if (mapRectMin is not null)
                map?.Place(mapRectMin);
            // Nearness is worked out anew from the current location, so it can differ from the
            // look the marker got at its fetch.
            panel.Init(experience, tap.Position, HidePanel, IsNearMarker(tap.Position));
        }, ExperienceFailed);
    }

    /// <summary>
    /// Serves both a failed request and an answer that can't be used.
    /// </summary>
    void ExperienceFailed()
    {
        NativeBridge.ShowToast(LanguageController.GetTranslationForId("_something_wrong", "Something went wrong. Please try again."), false);
        HidePanel();
    }

    void HidePanel()
    {
        if (mapRectFull is not null)
            map?.Place(mapRectFull);
        if (InfoPanel.Exists())
            InfoPanel!.SceneObject.SetActive(false);
    }
}
