/*
 * Gives the interface tests an engine, a screen and simulated input. The constructor sets the
 * screen size and installs the interface, then tests build canvases with Canvas and Rect. The
 * input helpers post an event and run a frame, so its effects can be checked when they return.
 * Draw renders on request, without advancing a frame.
 */
using SkiaSharp;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

/// <summary>An engine with the interface installed on a 432 × 912 screen at 160 dots per inch, and a finger to tap with.</summary>
sealed class UiFixture : IDisposable
{
    /// <summary>
    /// 432 / 1080 and 912 / 2280 are both 0.4, so a default canvas scales evenly, whichever side is
    /// matched.
    /// </summary>
    public const int Width = 432, Height = 912;

    public readonly TestEngine Test = new();

    public UiFixture()
    {
        Screen.Set(Width, Height, 160);
        UiSystem.Install(Test.Engine);
    }

    /// <summary>An overlay canvas laid out for 1080 × 2280, as the app's screens are.</summary>
    public SceneObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var o = SceneObject.Create<RectTransform>(name);
        o.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        o.AddComponent<CanvasScaler>();
        return o;
    }

    public static SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size, Action<RectTransform>? set = null)
    {
        var o = SceneObject.Create<RectTransform>(name, parent.Transform);
        var rt = (RectTransform)o.Transform;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        // Runs last, so it can replace the position and size. Anchors and pivot set here change
        // what those two are measured from.
        set?.Invoke(rt);
        return o;
    }

    public void Frame(int count = 1) => Test.Frames(count);

    public void Press(Vector2 at)
    {
        Input.Post(new PointerEvent(0, TouchPhase.Began, at));
        Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Input.Post(new PointerEvent(0, TouchPhase.Moved, at));
        Frame();
    }

    public void Release(Vector2 at)
    {
        Input.Post(new PointerEvent(0, TouchPhase.Ended, at));
        Frame();
    }

    public void Tap(Vector2 at)
    {
        // Press and release fall in separate frames, so a tap takes two.
        Press(at);
        Release(at);
    }

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Input.Post(new KeyEvent(key, true, modifiers));
        // The frame between the two events lets the key be seen as held before it goes up.
        Frame();
        Input.Post(new KeyEvent(key, false, modifiers));
        Frame();
    }

    public void Type(string text)
    {
        Input.Post(new TextEvent(text));
        Frame();
    }

    /// <summary>Draws every canvas into memory and returns the picture.</summary>
    public SKBitmap Draw()
    {
        // The caller owns the returned bitmap and must dispose it; only the drawing canvas is
        // released here.
        var bitmap = new SKBitmap(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        UiSystem.Render(canvas, Width, Height);
        return bitmap;
    }

    /// <summary>A pixel by screen point (from the bottom left).</summary>
    public static SKColor Pixel(SKBitmap bitmap, float x, float y) => bitmap.GetPixel((int)x, Height - 1 - (int)y);

    public void Dispose() => Test.Dispose();
}
