namespace Tolvena.Engine;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>The phone's screen as the host reports it: pixels, density, safe area and orientation.</summary>
public static class Screen
{
    sealed class State
    {
        public int Width = 1080;
        public int Height = 2280;
        public float Dpi = 420;
        public Rect? SafeArea;
        public ScreenOrientation Orientation = ScreenOrientation.Portrait;
        public ScreenOrientation? Requested;
        public event Action? Changed;

        public void Raise() => Changed?.Invoke();
    }

    static readonly PerRun<State> state = new(() => new State());

    public static int Width => state.Value.Width;

    public static int Height => state.Value.Height;

    public static float Dpi => state.Value.Dpi;

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels from the bottom left.</summary>
    public static Rect SafeArea => state.Value.SafeArea ?? new Rect(0, 0, Width, Height);

    public static ScreenOrientation Orientation => state.Value.Orientation;

    public static bool IsPortrait => Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    /// <summary>The orientation that the app asks for; the host turns the window to it.</summary>
    public static ScreenOrientation? RequestedOrientation
    {
        get => state.Value.Requested;
        set => state.Value.Requested = value;
    }

    /// <summary>Raised after the size or orientation changed.</summary>
    public static event Action Changed
    {
        add => state.Value.Changed += value;
        remove => state.Value.Changed -= value;
    }

    /// <summary>Called by the host when the window is made or resized.</summary>
    public static void Set(int width, int height, float dpi, Rect? safeArea = null)
    {
        var s = state.Value;
        var orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        if (s.Width == width && s.Height == height && Math.Abs(s.Dpi - dpi) < 0.01f && s.SafeArea == safeArea && s.Orientation == orientation)
            return;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
        s.Dpi = dpi;
        s.SafeArea = safeArea;
        s.Orientation = orientation;
        try { s.Raise(); }
        catch (Exception e) { Log.Exception(e, "A screen listener failed"); }
    }
}
