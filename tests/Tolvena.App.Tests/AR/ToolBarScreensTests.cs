/*
 * Checks which toolbar tools ARContentTools.HiddenOn leaves visible, given the current scene, the
 * scene before it and whether the user is signed in. Screens supplies one row per situation, and
 * the test compares the row's tools with those that are not hidden.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;

namespace Tolvena.App.Tests.AR;

public sealed class ToolBarScreensTests
{
    /// <summary>
    /// Rows must list their tools in this order, because the comparison is by sequence. A new tool
    /// has to be added here too, since only these names are looked at.
    /// </summary>
    static readonly string[] all = ["Share", "Info", "Help", "Delete", "Pin", "PlaceInSpace", "ResetAnimation", "LockToggle", "MuteToggle", "FavoriteToggle", "AddModel"];

    /// <summary>
    /// The two world tracking rows differ in both the previous scene and the sign-in: the
    /// signed-out one offers AddModel, the other FavoriteToggle.
    /// </summary>
    public static TheoryData<string, TolvenaScenes, TolvenaScenes, bool, string[]> Screens() => new()
    {
        { "world tracking, signed out", TolvenaScenes.ARScene, TolvenaScenes.Store, false, ["Share", "Info", "Help", "Delete", "Pin", "ResetAnimation", "LockToggle", "MuteToggle", "AddModel"] },
        { "world tracking, from the map", TolvenaScenes.ARScene, TolvenaScenes.Map, true, ["Share", "Info", "Help", "Delete", "Pin", "ResetAnimation", "LockToggle", "MuteToggle", "FavoriteToggle"] },
        { "camera only", TolvenaScenes.FakeARScene, TolvenaScenes.Home, true, ["Share", "Info", "Help", "Pin", "ResetAnimation", "LockToggle", "MuteToggle", "FavoriteToggle"] },
        { "geospatial", TolvenaScenes.GeoSpatial, TolvenaScenes.Map, true, ["Share", "Info", "Help", "Pin", "PlaceInSpace", "ResetAnimation", "LockToggle", "MuteToggle", "FavoriteToggle"] },
        { "marker", TolvenaScenes.Scanner, TolvenaScenes.Home, true, ["Info", "Pin", "PlaceInSpace", "ResetAnimation", "MuteToggle"] },
        { "object tracking", TolvenaScenes.ObjectsTracking, TolvenaScenes.Scanner, true, ["ResetAnimation", "MuteToggle"] },
        { "face", TolvenaScenes.FaceTracking, TolvenaScenes.Home, true, ["Info", "MuteToggle", "FavoriteToggle"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_offers_its_own_tools(string screen, TolvenaScenes current, TolvenaScenes previous, bool signedIn, string[] shown)
    {
        var hidden = ARContentTools.HiddenOn(current, previous, signedIn);
        Assert.True(shown.SequenceEqual(all.Where(t => !hidden.Contains(t))), screen + ": " + string.Join(", ", all.Where(t => !hidden.Contains(t))));
    }
}
