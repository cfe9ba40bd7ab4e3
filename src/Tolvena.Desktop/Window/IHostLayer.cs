using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.Window;

/// <summary>Something the host draws over the app and that sees input before the app does, as the phone's system.</summary>
public interface IHostLayer : IDisposable
{
    /// <summary>Takes an input event; true keeps it from the app.</summary>
    bool Handle(InputEvent e);

    /// <summary>Draws over what the frame drew. <paramref name="scale"/> is pixels per window unit.</summary>
    void Draw(GraphicsDevice device, float scale);
}
