using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop;

/// <summary>What the installed systems answer the host.</summary>
/// <param name="ScrollableAt">Whether something scrolls under a screen point; where nothing does, the wheel pinches.</param>
/// <param name="DrawsScreen">Whether a system clears and draws the whole screen; otherwise the host clears it.</param>
public sealed record InstalledSystems(Func<Vector2, bool> ScrollableAt, bool DrawsScreen);

/// <summary>The one place where the engine's systems are hooked into the frame: the 3D renderer and the interface.</summary>
public static class EngineSystems
{
    public static InstalledSystems Install(Runtime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RenderSystem.Install(engine);
        // With nothing that scrolls on screen, the wheel scrolls whatever the app listens for.
        return new InstalledSystems(ScrollableAt: _ => true, DrawsScreen: false);
    }
}
