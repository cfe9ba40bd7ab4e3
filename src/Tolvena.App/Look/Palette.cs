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
}
