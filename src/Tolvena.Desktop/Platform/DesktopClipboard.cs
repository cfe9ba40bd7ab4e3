using Tolvena.Platform;
using static SDL.SDL3;

namespace Tolvena.Desktop.Platform;

/// <summary>The desktop's clipboard, through the window system.</summary>
public sealed class DesktopClipboard : IClipboard
{
    public string GetText() => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";

    public void SetText(string text) => SDL_SetClipboardText(text);
}
