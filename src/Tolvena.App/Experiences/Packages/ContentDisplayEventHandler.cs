using Tolvena.Engine;

namespace Tolvena.App.Experiences;

/// <summary>
/// The display hook an author places at the root of a content package: its events run whenever the viewer shows or
/// hides the package, so the package can start and stop what it holds.
/// </summary>
public sealed class ContentDisplayEventHandler : Behaviour
{
    /// <summary>Raise the display event also when the package first starts.</summary>
    public bool DisplayOnStart;

    public PersistentEvent OnDisplayContent = new();
    public PersistentEvent OnHideContent = new();

    protected override void OnStart()
    {
        if (DisplayOnStart)
            OnDisplayContent?.Invoke();
    }

    public void Display() => OnDisplayContent?.Invoke();

    public void Hide() => OnHideContent?.Invoke();
}
