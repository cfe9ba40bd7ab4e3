namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The pictures the demo's scanner knows (<see cref="MarkerPosters"/>) and what each leads to: one of each thing a
/// scan can do. The simulated room's posters are known to the phone's tracking engine without a list; the list of
/// pictures to fetch is for real cameras.
/// </summary>
internal static class DemoMarkers
{
    /// <summary>What scanning a picture does (the description's "after_scan" values).</summary>
    public enum AfterScan
    {
        ShowScene = 0,
        RedirectToUrl = 1,
        RedirectToExperience = 2,
        RunCommand = 3,
    }

    /// <summary>
    /// One known picture: its target id, the experience it shows, and how. Content on a picture is placed in the
    /// picture's units (its width is one), with +Y out of its face and +Z towards its top; turned by −90° about X after a half turn about Z,
    /// it stands upright in front of a picture on a wall.
    /// </summary>
    public sealed record Marker(string TargetId, string ExperienceId, AfterScan AfterScan = AfterScan.ShowScene, string Redirect = "", bool Active = true)
    {
        public SceneTransform Place { get; init; } = new(new Vec(0, 0.35f, -0.55f), new Vec(-90, 0, 180), new Vec(0.8f, 0.8f, 0.8f));
    }

    public static readonly Marker[] All =
    [
        // Mountains, on the wall ahead: the fox stands out of the picture.
        new("room-poster-1", "paper-fox"),
        // Shapes, ahead beside it: the marker opens the ringed planet in the room.
        new("room-poster-2", "ringed-planet", AfterScan.RedirectToExperience, Redirect: "ringed-planet"),
        // Leaves, on the left wall: an experience that is no longer shown.
        new("room-poster-3", "welcome-sign", Active: false),
        // The cinema, on the right wall: the video feed's page in the browser (an address below the service's own).
        new("room-poster-4", "rocket-launch", AfterScan.RedirectToUrl, Redirect: "feed"),
        // The town map, beside it: a command that opens the map of experiences nearby.
        new("room-poster-5", "northern-lights", AfterScan.RunCommand, Redirect: "openpage:map"),
        // The printed page before a webcam: the fox, small beside the page (a webcam's picture is cropped to the phone's shape, so the page fills the view).
        new("printable-marker", "paper-fox") { Place = new(new Vec(0, 0.2f, -0.25f), new Vec(-90, 0, 180), new Vec(0.3f, 0.3f, 0.3f)) },
    ];

    public static Marker? Find(string targetId) => All.FirstOrDefault(m => m.TargetId == targetId);
}
