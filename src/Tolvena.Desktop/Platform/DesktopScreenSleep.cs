using Tolvena.Platform;
using static SDL.SDL3;

namespace Tolvena.Desktop.Platform;

/// <summary>Keeps the desktop's screen saver away while the app asks for the display to stay on.</summary>
public sealed class DesktopScreenSleep : IScreenSleep
{
    public void SetNeverSleep(bool neverSleep)
    {
        if (neverSleep)
            SDL_DisableScreenSaver();
        else
            SDL_EnableScreenSaver();
    }
}
