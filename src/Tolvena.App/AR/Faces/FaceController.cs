using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>
/// Sits on one face's anchor: the first time the face is found it makes this face's copy of the experience (which
/// keeps the experience's own offset, now from the face), shows it while the face is tracked and hides it while lost.
/// </summary>
public sealed class FaceController : Behaviour
{
    /// <summary>This face's copy of the experience, or none.</summary>
    [NotStored] public SceneObject? maskObject;

    public void Show()
    {
        if (!maskObject.Exists())
        {
            if (ApplicationController.Instance?.CurrentARObject is not { } source || !source.Exists())
                return;
            maskObject = ExperienceCopy.Make(source, Transform);
            maskObject.Name = source.Name;
        }
        maskObject!.GetComponent<ARScene>()?.Display();
    }

    public void Hide() => maskObject.OrNone()?.GetComponent<ARScene>()?.Hide();
}
