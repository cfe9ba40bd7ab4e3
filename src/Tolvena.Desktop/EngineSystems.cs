using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Desktop.Audio;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Physics;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Desktop;

/// <summary>What the installed systems answer the host.</summary>
/// <param name="ScrollableAt">Whether something scrolls under a screen point; where nothing does, the wheel pinches.</param>
/// <param name="DrawsScreen">Whether a system clears and draws the whole screen; otherwise the host clears it.</param>
public sealed record InstalledSystems(Func<Vector2, bool> ScrollableAt, bool DrawsScreen);

/// <summary>The one place where the engine's systems are hooked into the frame: the 3D renderer, the interface, physics and sound.</summary>
public static class EngineSystems
{
    public static InstalledSystems Install(Runtime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Tolvena.Engine.Animation.AnimationSystem.Install(engine);
        RenderSystem.Install(engine);
        UiSystem.Install(engine);
        PhysicsSystem.Install(engine);
        // A device plays by the wall clock; on any other clock (the test phone's) the clock itself pulls the mixer.
        AudioMixer.Install(engine, engine.Clock is SystemClock ? SdlAudioDevice.TryOpen() : null);
        MediaDecoders.Audio = (data, path) => AudioClip.Load(data, Path.GetFileName(path));
        // Over a list, page or map the wheel scrolls; elsewhere it pinches.
        return new InstalledSystems(ScrollableAt: point => EventSystem.Current.IsScrollableAt(point), DrawsScreen: false);
    }
}
