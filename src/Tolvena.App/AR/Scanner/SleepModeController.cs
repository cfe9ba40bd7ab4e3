using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>Marks the marker screen's sleep overlay.</summary>
public sealed class SleepModeController : Behaviour;
