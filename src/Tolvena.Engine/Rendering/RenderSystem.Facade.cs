namespace Tolvena.Engine.Rendering;

/// <summary>
/// Draws every enabled camera in order of depth during the Draw stage: the shadow map first when it changed, then
/// per camera the clear, the sky, opaque surfaces front to back and transparent ones back to front, queue by queue.
/// Leaves Skia's view of the GL state reset for the interface that draws after it.
/// </summary>
public static class RenderSystem
{
    public const string SystemName = "Render3D";

    static readonly PerRun<Renderer3D> state = new(() => new Renderer3D());
    static readonly PerRun<Listeners> rendered = new(() => new Listeners());

    sealed class Listeners
    {
        public Action? Rendered;
    }

    /// <summary>
    /// Raised each frame once every camera has drawn and before the interface draws over them: the moment to read
    /// the rendered view from the screen without the controls on it.
    /// </summary>
    public static event Action FrameRendered
    {
        add => rendered.Value.Rendered += value;
        remove => rendered.Value.Rendered -= value;
    }

    /// <summary>Hooks the renderer into the engine's Draw stage and releases every GL object when the engine stops.</summary>
    public static void Install(Runtime engine)
    {
        engine.RemoveSystem(FrameStage.Draw, SystemName);
        engine.AddSystem(FrameStage.Draw, SystemName, Draw);
        engine.Disposing += Release;
    }

    /// <summary>Draw calls of the last frame, over every camera and the shadow map.</summary>
    public static int DrawCalls => state.Value.DrawCalls;

    /// <summary>How often the shadow map was drawn: only when a caster, its mesh or the light moved.</summary>
    public static int ShadowMapDraws => state.Value.ShadowMapDraws;

    /// <summary>Draws all cameras now; does nothing without a graphics device.</summary>
    public static void Draw()
    {
        if (GraphicsDevice.Current is not { } device)
            return;
        state.Value.Draw(device);
        if (rendered.Value.Rendered is not { } listeners)
            return;
        try { listeners(); }
        catch (Exception e) { Log.Exception(e, "A listener of the rendered frame failed"); }
        finally { device.ResetSkiaState(); }
    }

    /// <summary>Draws one camera now, as the frame would.</summary>
    public static void Render(Camera camera)
    {
        if (GraphicsDevice.Current is not { } device)
            return;
        state.Value.DrawCameras(device, [camera]);
    }

    static void Release()
    {
        state.Value.Dispose();
        Shader.ReleaseAll();
        GpuResources.ReleaseAll();
    }
}
