using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.UI;

/// <summary>
/// Hooks the interface into the frame: pointer routing at the input stage, layout after a change at the layout
/// stage, and drawing of every canvas over the 3D view at the draw stage.
/// </summary>
public static class UiSystem
{
    internal sealed class UiState
    {
        public readonly List<Canvas> Canvases = [];
        public readonly List<RectTransform> LayoutChildren = [];
        public readonly List<Graphic> Visible = [];
        public int EnableCounter;
        public bool ApplyingLayout;
        public int LayoutPasses;
        public long Stamp;
        public SKSurface? Surface;
        public int SurfaceWidth, SurfaceHeight;

        public void Register(Canvas canvas)
        {
            if (!Canvases.Contains(canvas))
                Canvases.Add(canvas);
            canvas.enableOrder = ++EnableCounter;
        }

        public void Unregister(Canvas canvas) => Canvases.Remove(canvas);

        /// <summary>World-space canvases first, then overlays; each by sorting order, then by when they were enabled.</summary>
        public void Sort()
        {
            for (var i = 1; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                var j = i - 1;
                while (j >= 0 && Before(c, Canvases[j]))
                {
                    Canvases[j + 1] = Canvases[j];
                    j--;
                }
                Canvases[j + 1] = c;
            }
        }

        static bool Before(Canvas a, Canvas b)
        {
            var ka = a.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            var kb = b.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            if (ka != kb)
                return ka < kb;
            if (a.SortingOrder != b.SortingOrder)
                return a.SortingOrder < b.SortingOrder;
            return a.enableOrder < b.enableOrder;
        }
    }

    static readonly PerRun<UiState> state = new(() => new UiState());

    internal static UiState State => state.Value;

    /// <summary>How many times a canvas was laid out since the run began.</summary>
    internal static int LayoutPasses => State.LayoutPasses;

    public static void Install(Runtime engine)
    {
        engine.RemoveSystem(FrameStage.Input, "UI events");
        engine.RemoveSystem(FrameStage.Layout, "UI layout");
        engine.RemoveSystem(FrameStage.Draw, "UI");
        engine.AddSystem(FrameStage.Input, "UI events", static () => EventSystem.Current.Process());
        engine.AddSystem(FrameStage.Layout, "UI layout", static () => UpdateLayout(Screen.Width, Screen.Height));
        engine.AddSystem(FrameStage.Draw, "UI", DrawToScreen);
        // A new or closed scene is a new screen under the fingers.
        engine.Scenes.SceneLoaded -= SceneLoaded;
        engine.Scenes.SceneLoaded += SceneLoaded;
        engine.Scenes.SceneUnloaded -= SceneUnloaded;
        engine.Scenes.SceneUnloaded += SceneUnloaded;
        engine.Disposing += static () =>
        {
            var s = State;
            s.Surface?.Dispose();
            s.Surface = null;
        };
    }

    static void SceneLoaded(Scene scene, LoadMode mode) => EventSystem.Current.ScreenChanged();

    static void SceneUnloaded(Scene scene) => EventSystem.Current.ScreenChanged();

    /// <summary>Fits the overlay canvases to a screen of this size and lays out those that changed.</summary>
    public static void UpdateLayout(int width, int height)
    {
        var s = State;
        s.Sort();
        for (var i = 0; i < s.Canvases.Count; i++)
        {
            var canvas = s.Canvases[i];
            canvas.FitScreen(width, height);
            if (canvas.layoutDirty && canvas.RectTransform is { IsTop: true })
                LayoutRebuilder.Rebuild(canvas);
        }
    }

    /// <summary>Draws every canvas onto <paramref name="canvas"/>, a picture of the whole screen of this size.</summary>
    public static void Render(SKCanvas canvas, int width, int height) => Render(canvas, width, height, null);

    internal static void Render(SKCanvas? canvas, int width, int height, GRContext? gpu)
    {
        UpdateLayout(width, height);
        var s = State;
        s.Stamp++;
        s.Visible.Clear();
        for (var i = 0; i < s.Canvases.Count; i++)
            UiRenderer.DrawCanvas(canvas, s.Canvases[i], width, height, s.Stamp, gpu);
    }

    static void DrawToScreen()
    {
        if (GraphicsDevice.Current is not { } device)
            return;
        var s = State;
        if (s.Surface is null || s.SurfaceWidth != device.Width || s.SurfaceHeight != device.Height)
        {
            s.Surface?.Dispose();
            s.Surface = device.CreateScreenSurface();
            s.SurfaceWidth = device.Width;
            s.SurfaceHeight = device.Height;
        }
        var canvas = s.Surface.Canvas;
        canvas.ResetMatrix();
        Render(canvas, device.Width, device.Height, device.Skia);
        s.Surface.Flush();
    }
}
