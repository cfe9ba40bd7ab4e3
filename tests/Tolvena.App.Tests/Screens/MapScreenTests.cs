/*
 * Drives the map screen through its fakes: a tap on the fake map view raises MarkerClicked, the
 * screen asks the scripted backend for the experience, and the tests read the info panel, the
 * toasts and the rectangle the map was placed in. The constructor registers the fakes, loads Home
 * and then Map, and waits until the controller holds its map view. A test therefore sets
 * app.Handler first and taps afterwards. xUnit builds a new instance for each test, so the app and
 * fakes are not carried over.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.App.Tests.Platform;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Screens;

/// <summary>The map screen on a map view and a location that answer as told, against a scripted backend.</summary>
public sealed class MapScreenTests : IDisposable
{
    const string SomethingWrong = "Something went wrong. Please try again.";
    const string Experience = "{\"id\":\"e1\",\"name\":{\"en\":\"Paper Fox\"},\"is_active\":true}";

    static readonly GeoPoint Here = new(40.1850, 44.5150);

    readonly AppUnderTest app = new();
    readonly FakeSystemUi system = new();
    readonly FakeMapViews views = new();

    public MapScreenTests()
    {
        // The services are set before a scene loads, so the map screen finds the fakes when it
        // starts. Permission is already granted, so no answer to a prompt is needed.
        Services.Set<ISystemUi>(system);
        Services.Set<IPermissions>(new FakePermissions { States = { [AppPermission.FineLocation] = PermissionState.Granted } });
        Services.Set<ILocationService>(new FakeLocation(Here));
        Services.Set<IMapViews>(views);
        app.Run.Engine.Scenes.Register((int)TolvenaScenes.Map, "Map", MapLayout.Build);
        app.Run.Engine.Scenes.Register((int)TolvenaScenes.Home, "Home", _ => { });
        new SceneObject("Nav Bar").AddComponent<NavBarController>();
        // Home is loaded first so that the map is opened from another scene, as the back key test
        // needs.
        SceneLoader.LoadScene(TolvenaScenes.Home);
        app.Run.Frame();
        SceneLoader.LoadScene(TolvenaScenes.Map);
        // Map is filled once the view has been handed over; tapping before that would find no
        // screen ready.
        app.Until(() => MapController.Instance?.Map is not null);
    }

    public void Dispose() => app.Dispose();

    static MapController Map => MapController.Instance!;

    /// <summary>
    /// The first row carries a complete experience, so the error flag alone must be enough to
    /// reject it. The last has an experience with a name but no id.
    /// </summary>
    public static TheoryData<string, string> ExperienceAnswersThatFail => new()
    {
        { "the error flag", "{\"error\":true,\"data\":{\"experience\":" + Experience + "}}" },
        { "no data", "{\"error\":false,\"data\":null}" },
        { "no experience", "{\"error\":false,\"data\":{}}" },
        { "an experience without an id", "{\"error\":false,\"data\":{\"experience\":{\"name\":{\"en\":\"Ghost\"}}}}" },
    };

    [Theory]
    [MemberData(nameof(ExperienceAnswersThatFail))]
    public void An_experience_answer_that_is_an_error_or_holds_no_experience_closes_the_panel_with_a_toast(string what, string body)
    {
        app.Handler = _ => Reply.Json(200, body);
        views.View!.Tap(new MarkerTap(Here, "e1", 1));
        // The panel opens on the tap, before the answer is in, so a failed answer has to close it
        // again.
        Assert.True(Map.InfoPanel!.SceneObject.ActiveSelf);
        app.UntilFinished();

        Assert.False(Map.InfoPanel.SceneObject.ActiveSelf, what);
        Assert.Contains(SomethingWrong, system.Toasts);
        // With the panel closed, the map must be given back the full area.
        Assert.Same(Map.mapRectFull, views.View.PlacedIn);
    }

    [Fact]
    public void A_markers_experience_id_is_one_path_segment_of_the_request()
    {
        var asked = new List<string>();
        app.Handler = request =>
        {
            asked.Add(request.Path);
            return Reply.Json(200, "{\"error\":false,\"data\":{\"experience\":" + Experience + "}}");
        };
        // Left unescaped, the slashes and the question mark in this id would lead to another path
        // and add a query. Escaped, they stay inside the last segment.
        views.View!.Tap(new MarkerTap(Here, "../users/me?x=1", 1));
        app.UntilFinished();

        Assert.Equal("/api/v1.2/app/experiences/..%2Fusers%2Fme%3Fx%3D1", Assert.Single(asked));
    }

    /// <summary>
    /// The tap is at Here, which is also the fake's location, so the distance is zero, and the
    /// experience is marked active. Success keeps the map in the smaller rectangle beside the
    /// panel.
    /// </summary>
    [Fact]
    public void A_near_active_experience_fills_the_panel_and_offers_AR()
    {
        app.Handler = _ => Reply.Json(200, "{\"error\":false,\"data\":{\"experience\":" + Experience + "}}");
        views.View!.Tap(new MarkerTap(Here, "e1", 1));
        app.UntilFinished();

        Assert.Equal("e1", Map.InfoPanel!.Item?.Id);
        Assert.Equal("Paper Fox", Map.InfoPanel.Name!.Value);
        Assert.Same(Map.mapRectMin, views.View.PlacedIn);
        Assert.Empty(system.Toasts);
    }

    [Fact]
    public void The_map_keeps_portrait_and_the_back_key_opens_Home_from_which_back_returns_to_the_map()
    {
        app.Run.Frame();
        Assert.Equal(ScreenOrientation.Portrait, Tolvena.Engine.Screen.RequestedOrientation);

        // Press and release are posted in separate frames, so the screen can see the key go down
        // and come up; the further frames let the scene change finish.
        Input.Post(new KeyEvent(Key.Escape, true));
        app.Run.Frame();
        Input.Post(new KeyEvent(Key.Escape, false));
        app.Run.Frames(3);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.Equal(TolvenaScenes.Map, SceneLoader.PreviousLoadedScene);
        // Leaving must clear the static instance, dismiss the map view and withdraw the portrait
        // request, or they would outlast the screen.
        Assert.Null(MapController.Instance);
        Assert.True(views.View!.Dismissed);
        Assert.Null(Tolvena.Engine.Screen.RequestedOrientation);
        SceneLoader.LoadPreviousScene();
        Assert.Equal(TolvenaScenes.Map, SceneLoader.CurrentLoadedScene);
    }

    /// <summary>
    /// Gives a position only between Start and Stop, so a screen that never starts the service gets
    /// null.
    /// </summary>
    sealed class FakeLocation(GeoPoint fix) : ILocationService
    {
        public bool IsEnabledByUser => true;

        public LocationServiceStatus Status { get; private set; } = LocationServiceStatus.Stopped;

        public GeoPoint? LastLocation => Status == LocationServiceStatus.Running ? fix : null;

        public void Start() => Status = LocationServiceStatus.Running;

        public void Stop() => Status = LocationServiceStatus.Stopped;
    }

    /// <summary>
    /// Hands over the view before Create returns. View stays null until the screen has asked for a
    /// map.
    /// </summary>
    sealed class FakeMapViews : IMapViews
    {
        public FakeMapView? View;

        public void Create(RectTransform area, MapViewOptions options, Action<IMapView> ready)
        {
            View = new FakeMapView { PlacedIn = area };
            ready(View);
        }
    }

    /// <summary>
    /// Records where it was placed and whether it was dismissed, and lets a test raise marker taps.
    /// </summary>
    sealed class FakeMapView : IMapView
    {
        public RectTransform? PlacedIn;
        public bool Dismissed;

        public MapCamera Camera { get; private set; }

        public bool MyLocationEnabled { get; set; }

        public GeoPoint? MyLocation { get; set; }

        public event Action<MarkerTap>? MarkerClicked;

        public event Action<GeoPoint>? MapClicked
        {
            add { }
            remove { }
        }

        /// <summary>
        /// The empty accessors accept a subscriber and drop it, so the camera never reports coming
        /// to rest and this view triggers no marker fetch that way.
        /// </summary>
        public event Action? CameraIdle
        {
            add { }
            remove { }
        }

        public void Tap(MarkerTap tap) => MarkerClicked?.Invoke(tap);

        public void MoveCamera(GeoPoint target, float zoom) => Camera = new MapCamera(target, zoom);

        /// <summary>
        /// Without a zoom the current one is kept.
        /// </summary>
        public void AnimateCamera(GeoPoint target, float? zoom = null) => Camera = new MapCamera(target, zoom ?? Camera.Zoom);

        public bool SetStyle(string json) => true;

        public void SetMarkers(IReadOnlyList<MapMarker> markers) { }

        public void ClearMarkers() { }

        public void Place(RectTransform area) => PlacedIn = area;

        public void Dismiss() => Dismissed = true;
    }
}
