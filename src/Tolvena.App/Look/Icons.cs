/*
 * Holds the geometry of the app's icons as SVG path strings; colour and size come from the caller.
 * A string goes through Ui.Icon, directly or by way of Ui.IconButton and Ui.Badge, into PathData
 * of a PathGraphic. Capital commands take absolute positions and small ones take steps from the
 * current point, with y growing downwards. Ui.Spinner sends its own arc down the same route, so it
 * must keep to the same box.
 */
namespace Tolvena.App.Look;

/// <summary>Line icons as path data on a 24 × 24 box, drawn with a 2-point stroke.</summary>
public static class Icons
{
    /// <summary>
    /// Further pairs after M are lines: the roof runs (3,10.5), (12,3), (21,10.5). The second M
    /// lifts the pen for the walls and door.
    /// </summary>
    public const string Home = "M3 10.5 12 3l9 7.5M5 9v11h5v-6h4v6h5V9";
    public const string Store = "M4 4h7v7H4zM13 4h7v7h-7zM4 13h7v7H4zM13 13h7v7h-7z";
    public const string Scanner = "M4 8V5a1 1 0 0 1 1-1h3M16 4h3a1 1 0 0 1 1 1v3M20 16v3a1 1 0 0 1-1 1h-3M8 20H5a1 1 0 0 1-1-1v-3M7 12h10";
    public const string Map = "M9 4 3 6.5v13.5l6-2.5 6 2.5 6-2.5V4l-6 2.5zM9 4v13.5M15 6.5V20";
    /// <summary>
    /// The head is two half circles, from (12,12) up to (12,4) and back, because SVG drops an arc
    /// that ends where it starts.
    /// </summary>
    public const string Profile = "M12 12a4 4 0 1 0 0-8 4 4 0 0 0 0 8zM4 20.5c1.5-3.5 4.5-5.5 8-5.5s6.5 2 8 5.5";
    public const string Menu = "M4 6.5h16M4 12h16M4 17.5h16";
    public const string Back = "M15 5l-7 7 7 7";
    /// <summary>
    /// Back mirrored about x = 12: 15 becomes 9 and 8 becomes 16.
    /// </summary>
    public const string Forward = "M9 5l7 7-7 7";
    public const string Close = "M6 6l12 12M18 6 6 18";
    /// <summary>
    /// The handle starts about 7.07 from the lens centre (10.5,10.5), inside the rim's outer edge
    /// at 7.5, so the strokes join.
    /// </summary>
    public const string Search = "M10.5 17a6.5 6.5 0 1 0 0-13 6.5 6.5 0 0 0 0 13zM15.5 15.5 20 20";
    public const string Settings = "M12 15a3 3 0 1 0 0-6 3 3 0 0 0 0 6zM19.4 13.5l1.6 1.2-2 3.5-1.9-.7a7 7 0 0 1-2 1.2L14.8 21h-4l-.3-2.3a7 7 0 0 1-2-1.2l-1.9.7-2-3.5 1.6-1.2a7 7 0 0 1 0-2.9L4.6 9.4l2-3.5 1.9.7a7 7 0 0 1 2-1.2L10.8 3h4l.3 2.3a7 7 0 0 1 2 1.2l1.9-.7 2 3.5-1.6 1.2a7 7 0 0 1 0 2.9z";
    public const string Info = "M12 21a9 9 0 1 0 0-18 9 9 0 0 0 0 18zM12 11v6M12 7.5v.5";
    public const string Mail = "M3 6h18v12H3zM3 7l9 6 9-6";
    public const string Globe = "M12 21a9 9 0 1 0 0-18 9 9 0 0 0 0 18zM3 12h18M12 3c2.5 2.5 3.5 5.5 3.5 9s-1 6.5-3.5 9c-2.5-2.5-3.5-5.5-3.5-9s1-6.5 3.5-9z";
    public const string Heart = "M12 20s-7.5-4.6-9-9.2C2 7.6 4.2 5 7 5c2 0 3.6 1.2 5 3 1.4-1.8 3-3 5-3 2.8 0 5 2.6 4 5.8-1.5 4.6-9 9.2-9 9.2z";
    /// <summary>
    /// The links end on the rims: (8.6,13.5) lies 3 from the centre (6,12), which is that circle's
    /// radius. Moving a circle means moving its links.
    /// </summary>
    public const string Share = "M18 8a3 3 0 1 0 0-6 3 3 0 0 0 0 6zM6 15a3 3 0 1 0 0-6 3 3 0 0 0 0 6zM18 22a3 3 0 1 0 0-6 3 3 0 0 0 0 6zM8.6 13.5l6.8 4M15.4 6.5l-6.8 4";
    public const string Camera = "M4 7h3l2-3h6l2 3h3v13H4zM12 17a4 4 0 1 0 0-8 4 4 0 0 0 0 8z";
    public const string Layers = "M12 3 3 8l9 5 9-5zM3 13l9 5 9-5";
    public const string Trash = "M4 7h16M9 7V4h6v3M6 7l1 13h10l1-13";
    public const string Language = "M4 5h9M8.5 3v2M6 5c.5 3.5 3 6.5 6 8M11 5c-.5 3.5-3 6.5-6.5 8M13 21l4-9 4 9M14.3 18h5.4";
    /// <summary>
    /// The second half is the first turned 180° about (12,12), so each point (x,y) pairs with
    /// (24-x,24-y).
    /// </summary>
    public const string Rotate = "M4 12a8 8 0 0 1 14-5.3L20 9M20 4v5h-5M20 12a8 8 0 0 1-14 5.3L4 15M4 20v-5h5";
    public const string People = "M9 11a3.5 3.5 0 1 0 0-7 3.5 3.5 0 0 0 0 7zM2.5 20c1-3.5 3.5-5.5 6.5-5.5s5.5 2 6.5 5.5M16 4.3a3.5 3.5 0 0 1 0 6.4M18 14.8c1.8.8 3 2.6 3.5 5.2";
    public const string Check = "M5 12.5l4.5 4.5L19 7.5";
    public const string Eye = "M2 12s3.6-7 10-7 10 7 10 7-3.6 7-10 7S2 12 2 12zM12 15a3 3 0 1 0 0-6 3 3 0 0 0 0 6z";
    /// <summary>
    /// The pupil keeps only the half below the slash, and the outline is left open where the slash
    /// crosses.
    /// </summary>
    public const string EyeOff = "M3 3l18 18M10.6 5.1A10 10 0 0 1 12 5c6.4 0 10 7 10 7a17 17 0 0 1-3 3.8M6.6 6.6A17 17 0 0 0 2 12s3.6 7 10 7a9.6 9.6 0 0 0 4.4-1.1M9.9 9.9a3 3 0 0 0 4.2 4.2";
    public const string Star = "M12 3l2.7 5.6 6.1.9-4.4 4.3 1 6.1L12 17l-5.4 2.9 1-6.1-4.4-4.3 6.1-.9z";
    public const string Download = "M12 4v11M7 10l5 5 5-5M5 20h14";
    public const string Chat = "M4 5h16v11H9l-5 4z";
    /// <summary>
    /// The last stroke is only .01 long, so it shows as a dot only through round or square line
    /// caps.
    /// </summary>
    public const string Wifi = "M2 8.5a15 15 0 0 1 20 0M5.5 12a10 10 0 0 1 13 0M9 15.5a5 5 0 0 1 6 0M12 19h.01";
    public const string Location = "M12 21s-7-6.2-7-11.5a7 7 0 0 1 14 0C19 14.8 12 21 12 21zM12 12a2.5 2.5 0 1 0 0-5 2.5 2.5 0 0 0 0 5z";
    public const string Microphone = "M12 15a3 3 0 0 0 3-3V6a3 3 0 0 0-6 0v6a3 3 0 0 0 3 3zM6 11a6 6 0 0 0 12 0M12 17v4";
    public const string Bell = "M6 16V11a6 6 0 0 1 12 0v5l2 2H4zM10 20a2 2 0 0 0 4 0";
    public const string Lock = "M6 11h12v10H6zM8.5 11V7.5a3.5 3.5 0 0 1 7 0V11M12 15v2";
    /// <summary>
    /// Same body as Lock, but the shackle stops at (15.3,6.3) instead of coming down to y = 11.
    /// </summary>
    public const string Unlock = "M6 11h12v10H6zM8.5 11V7.5a3.5 3.5 0 0 1 6.8-1.2M12 15v2";
    public const string Sound = "M4 9h4l5-4v14l-5-4H4zM16.5 8.5a5 5 0 0 1 0 7M19 6a8.5 8.5 0 0 1 0 12";
    /// <summary>
    /// Shares its speaker outline with Sound; change both together.
    /// </summary>
    public const string Mute = "M4 9h4l5-4v14l-5-4H4zM16 9.5l5 5M21 9.5l-5 5";
    public const string Plus = "M12 5v14M5 12h14";
    public const string Help = "M12 21a9 9 0 1 0 0-18 9 9 0 0 0 0 18zM9.5 9.5a2.5 2.5 0 1 1 3.5 2.3c-.6.3-1 .9-1 1.6v.6M12 17v.5";
    public const string Pin = "M12 21s-6.5-6-6.5-11a6.5 6.5 0 0 1 13 0c0 5-6.5 11-6.5 11zM12 12.5a2.5 2.5 0 1 0 0-5 2.5 2.5 0 0 0 0 5z";
    public const string Cube = "M12 3 4 7.5v9L12 21l8-4.5v-9zM4 7.5l8 4.5 8-4.5M12 12v9";
    public const string Sun = "M12 16a4 4 0 1 0 0-8 4 4 0 0 0 0 8zM12 2.5v2M12 19.5v2M2.5 12h2M19.5 12h2M5.3 5.3l1.4 1.4M17.3 17.3l1.4 1.4M5.3 18.7l1.4-1.4M17.3 6.7l1.4-1.4";
    public const string Mouse = "M12 3a6 6 0 0 0-6 6v6a6 6 0 0 0 12 0V9a6 6 0 0 0-6-6zM12 3v6M6 9h12M8.8 5.2l.7 2";
    public const string Hand = "M9 11V5a1.5 1.5 0 0 1 3 0v6M12 10V4a1.5 1.5 0 0 1 3 0v7M15 10.5V6a1.5 1.5 0 0 1 3 0v8c0 4-2.5 7-6.5 7-2.5 0-4-1-5.5-3l-3-4.5a1.5 1.5 0 0 1 2.4-1.8L9 14";
    public const string Play = "M8 5v14l11-7z";
    public const string Walk = "M13 4.5a1.5 1.5 0 1 0 0-3 1.5 1.5 0 0 0 0 3zM9 21l3-7 3 3v4M8 12l2-5 4 1 2 4 3 1M10 7 7 9v3";
    /// <summary>
    /// The strokes of ArrowsUpDown and ArrowsSideways combined, so a change to either belongs here
    /// too.
    /// </summary>
    public const string ArrowsAll = "M12 3v18M3 12h18M9 6l3-3 3 3M9 18l3 3 3-3M6 9l-3 3 3 3M18 9l3 3-3 3";
    public const string ArrowsSideways = "M3 12h18M6 9l-3 3 3 3M18 9l3 3-3 3";
    public const string ArrowsUpDown = "M12 3v18M9 6l3-3 3 3M9 18l3 3 3-3";
    /// <summary>
    /// Uses the same body outline as Mouse.
    /// </summary>
    public const string Wheel = "M12 3a6 6 0 0 0-6 6v6a6 6 0 0 0 12 0V9a6 6 0 0 0-6-6zM11 5.5h2v4.5h-2zM12 13.5v4M10.5 16l1.5 1.5 1.5-1.5";
    public const string Gif = "M4 6h16v12H4zM10.5 10H8.5v4h2v-1.5M13 10v4M15.5 14v-4h2M15.5 12h1.5";
    /// <summary>
    /// The lens needs no closing stroke, since the body's right edge at x = 15 closes it.
    /// </summary>
    public const string Video = "M3 7h12v10H3zM15 10.5l6-3.5v10l-6-3.5";
    public const string Stop = "M7 7h10v10H7z";
    /// <summary>
    /// Each eye is one arc ending .01 from its start; the large-arc flag 1 takes it the long way
    /// round, where 0 would leave a speck.
    /// </summary>
    public const string Headset = "M3 8h18v8h-5l-2-2.5h-4L8 16H3zM7.5 12.5a1.5 1.5 0 1 0 0-.01M16.5 12.5a1.5 1.5 0 1 0 0-.01";
}
