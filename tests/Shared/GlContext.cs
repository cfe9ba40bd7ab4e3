using System.Runtime.InteropServices;
using SDL;
using Tolvena.Engine.Rendering;
using static SDL.SDL3;

namespace Tolvena.Testing;

/// <summary>
/// A hidden offscreen window with a GL 3.3 core context, made once for the rendering tests.
/// Fails loudly when the machine cannot give one: a rendering test that cannot draw must not pass.
/// </summary>
public sealed unsafe class GlContext : IDisposable
{
    public const int Width = 64, Height = 64;

    readonly SDL_Window* window;
    readonly SDL_GLContextState* context;

    public GlContext()
    {
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL could not start its offscreen video driver: " + SDL_GetError());
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        window = SDL_CreateWindow("tests", Width, Height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window is null)
            throw new InvalidOperationException("SDL could not make an OpenGL window: " + SDL_GetError());
        context = SDL_GL_CreateContext(window);
        if (context is null)
            throw new InvalidOperationException("SDL could not make an OpenGL 3.3 core context: " + SDL_GetError());
        SDL_GL_MakeCurrent(window, context);
    }

    /// <summary>A graphics device over this context for the engine that runs now.</summary>
    public GraphicsDevice CreateDevice() => GraphicsDevice.Create(name => (nint)SDL_GL_GetProcAddress(name), Width, Height);

    public void Dispose()
    {
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}

[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlContext>
{
    public const string Name = "GL";
}
