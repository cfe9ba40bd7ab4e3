namespace Tolvena.App.Core;

/// <summary>The app's screens; each value is the build index of its scene.</summary>
public enum TolvenaScenes
{
    Empty = -1,
    Splash = 0,
    NewVersionScene = 1,
    Home = 2,
    Store = 3,
    Scanner = 4,
    Map = 5,
    Profile = 6,
    FakeARScene = 7,
    ARScene = 8,
    FaceTracking = 9,
    ObjectsTracking = 10,
    VideoFeed = 11,
    GeoSpatial = 12,
    Brackmoor_Menu = 13,
    Brackmoor_VPS = 14,
    Mavik = 15,
}
