using Tolvena.Platform;

namespace Tolvena.Kit;

/// <summary>
/// Where content's addresses go. Every address passes through <see cref="Open"/>, which by default hands it to the
/// app's one link opener with its allowed schemes; the app's link handler replaces it to run app links inside the app.
/// Content never opens an address any other way.
/// </summary>
public static class KitLinks
{
    sealed class State
    {
        public Func<string, bool> Open = ThroughOpener;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>Opens an address; false when nothing took it.</summary>
    public static Func<string, bool> Open
    {
        get => state.Value.Open;
        set => state.Value.Open = value ?? ThroughOpener;
    }

    static bool ThroughOpener(string address)
    {
        if (Services.Find<ILinkOpener>() is not { } opener)
        {
            Log.Warning("No link opener: the address was not opened");
            return false;
        }
        if (opener.Open(address))
            return true;
        Log.Warning($"The link opener refused \"{address}\"");
        return false;
    }
}
