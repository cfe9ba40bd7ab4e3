/*
 * Hands the scene manager one entry per screen: a number, a name and the layout method that builds
 * it, passed as a delegate rather than called here. HomeLayout casts the same TolvenaScenes
 * members for its navigation tiles, so both sides have to agree on the member.
 */
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;

namespace Tolvena.App.Screens;

/// <summary>Registers every screen of the app with the engine under its build index.</summary>
public static class AppScreens
{
    public static void Register(SceneManager scenes)
    {
        // One enum member supplies both index and name, so renaming it changes the registered
        // name, and changing its value changes the index.
        void Add(TolvenaScenes screen, Action<Scene> build) => scenes.Register((int)screen, screen.ToString(), build);

        Add(TolvenaScenes.Splash, SplashLayout.Build);
        Add(TolvenaScenes.NewVersionScene, NewVersionLayout.Build);
        Add(TolvenaScenes.Home, HomeLayout.Build);
        Add(TolvenaScenes.Store, StoreLayout.Build);
        Add(TolvenaScenes.Scanner, AR.ScannerLayout.Build);
        Add(TolvenaScenes.Map, MapLayout.Build);
        Add(TolvenaScenes.Profile, ProfileLayout.Build);
        Add(TolvenaScenes.FakeARScene, AR.FakeARSceneLayout.Build);
        Add(TolvenaScenes.ARScene, AR.ARSceneLayout.Build);
        Add(TolvenaScenes.FaceTracking, AR.FaceTrackingLayout.Build);
        Add(TolvenaScenes.ObjectsTracking, AR.ObjectTrackingLayout.Build);
        Add(TolvenaScenes.VideoFeed, VideoFeedLayout.Build);
        Add(TolvenaScenes.GeoSpatial, AR.GeoSpatialLayout.Build);
        Add(TolvenaScenes.Brackmoor_Menu, AR.BrackmoorLayout.Build);
        Add(TolvenaScenes.Brackmoor_VPS, AR.VisualPositioningLayout.Build);
        Add(TolvenaScenes.Mavik, MavikLayout.Build);
    }
}
