using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>
/// What every AR screen's controller offers the screen's parts: the experience the app holds as current, and the
/// events that tell the screen's parts the head-mounted view and the preview came and went.
/// </summary>
public abstract class ARScreenController<T> : SingletonBehaviour<T> where T : ARScreenController<T>
{
    public PersistentEvent OnMRModeEnabled = new();
    public PersistentEvent OnMRModeDisabled = new();
    public PersistentEvent OnPreviewModeEnabled = new();
    public PersistentEvent OnPreviewModeDisabled = new();

    /// <summary>The app's current experience, which every AR screen shares.</summary>
    public SceneObject? CurrentARObject
    {
        get => ApplicationController.Instance?.CurrentARObject;
        set
        {
            if (ApplicationController.Instance is { } app)
                app.CurrentARObject = value;
        }
    }
}
