using Tolvena.Engine;

namespace Tolvena.App.Look;

/// <summary>The app's colours: white and near-black surfaces and one accent.</summary>
public static class Palette
{
    public static readonly Color Accent = Color.FromBytes(26, 117, 241);
    public static readonly Color AccentHover = Color.FromBytes(20, 104, 222);
    public static readonly Color AccentPressed = Color.FromBytes(14, 88, 196);
    public static readonly Color AccentTint = Color.FromBytes(232, 241, 254);
    public static readonly Color OnAccent = Color.White;

    public static readonly Color Surface = Color.White;
    public static readonly Color SurfaceSunken = Color.FromBytes(244, 245, 248);
    public static readonly Color SurfaceDark = Color.FromBytes(17, 19, 24);

    public static readonly Color Ink = Color.FromBytes(17, 19, 24);
    public static readonly Color InkSoft = Color.FromBytes(92, 98, 112);
    public static readonly Color InkFaint = Color.FromBytes(150, 156, 168);
    public static readonly Color Line = Color.FromBytes(226, 229, 235);

    /// <summary>Errors: the outline of a wrong field, the info panel's author.</summary>
    public static readonly Color Danger = Color.FromBytes(222, 53, 69);

    /// <summary>Success: the button of the sign-in question of commands.</summary>
    public static readonly Color Success = Color.FromBytes(30, 160, 90);

    public static readonly Color Scrim = new(0.05f, 0.06f, 0.08f, 0.5f);

    /// <summary>The translucent dark pill that controls sit on over the camera.</summary>
    public static readonly Color Pill = new(0.06f, 0.07f, 0.09f, 0.62f);
    public static readonly Color OnPill = Color.White;
    public static readonly Color PillPressed = new(0, 0, 0, 0.8f);
    /// <summary>The dots of pages not shown, on a pill.</summary>
    public static readonly Color DotOnPill = new(1, 1, 1, 0.35f);

    // ---- touch feedback: a clear button lays a shade over a light page and a glow over the camera ----
    public static readonly Color HoverShade = new(0, 0, 0, 0.04f);
    public static readonly Color PressShade = new(0, 0, 0, 0.08f);
    /// <summary>A pressed row of the user's own pages in the store, a little darker than other lists.</summary>
    public static readonly Color RowPressShade = new(0, 0, 0, 0.09f);
    public static readonly Color HoverGlow = new(1, 1, 1, 0.12f);
    public static readonly Color PressGlow = new(1, 1, 1, 0.24f);

    // ---- touch feedback of a coloured button: its colour is multiplied by these ----
    public static readonly Color HoverTint = new(0.92f, 0.92f, 0.92f);
    public static readonly Color PressTint = new(0.82f, 0.82f, 0.82f);
    /// <summary>The banners of the home carousel.</summary>
    public static readonly Color BannerHoverTint = new(0.97f, 0.97f, 0.97f);
    public static readonly Color BannerPressTint = new(0.9f, 0.9f, 0.9f);
    /// <summary>The accent card that leads to model making in the store.</summary>
    public static readonly Color EntryHoverTint = new(0.94f, 0.94f, 0.94f);
    public static readonly Color EntryPressTint = new(0.86f, 0.86f, 0.86f);
    /// <summary>The white choice cards of the partner hall, cooled towards the accent.</summary>
    public static readonly Color ChoiceHoverTint = new(0.97f, 0.98f, 1f);
    public static readonly Color ChoicePressTint = new(0.9f, 0.93f, 0.98f);
    public static readonly Color ChoiceDisabledTint = new(1, 1, 1, 0.5f);

    /// <summary>The home tiles, on <see cref="SurfaceSunken"/>.</summary>
    public static readonly Color TileHover = Color.FromBytes(237, 239, 243);
    public static readonly Color TilePressed = Color.FromBytes(228, 231, 237);

    // ---- over the camera ----
    /// <summary>The white that flashes over the view as a picture is taken.</summary>
    public static readonly Color CaptureFlash = new(1, 1, 1, 0.16f);
    /// <summary>The track of the experience's loading ring.</summary>
    public static readonly Color LoaderTrack = new(1, 1, 1, 0.18f);
    /// <summary>The sketch of the object to point the camera at, a little see-through.</summary>
    public static readonly Color ObjectSketch = new(1, 1, 1, 0.92f);
    /// <summary>The ring on the floor where an experience would go.</summary>
    public static readonly Color PlacementRing = new(1, 1, 1, 0.9f);
    /// <summary>The dark veil of an AR screen asleep.</summary>
    public static readonly Color SleepVeil = new(0, 0, 0, 0.72f);
    /// <summary>The warm white of the sun that lights an AR scene.</summary>
    public static readonly Color Sunlight = new(1, 0.97f, 0.92f);

    /// <summary>The pale veil over a page while its content loads.</summary>
    public static readonly Color LoadingVeil = new(1, 1, 1, 0.7f);
    /// <summary>The cool grey behind a model being made.</summary>
    public static readonly Color ModelBackdrop = Color.FromBytes(236, 239, 245);
}
