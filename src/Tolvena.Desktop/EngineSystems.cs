using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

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
        Tolvena.Engine.Animation.AnimationSystem.Install(engine);
        RenderSystem.Install(engine);
        UiSystem.Install(engine);
        // Over a list, page or map the wheel scrolls; elsewhere it pinches.
        return new InstalledSystems(ScrollableAt: point => EventSystem.Current.IsScrollableAt(point), DrawsScreen: false);
    }
}
