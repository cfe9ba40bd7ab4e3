using Tolvena.Engine;

namespace Tolvena.App.Experiences;

/// <summary>
/// The root of one built experience. It lives as long as the experience and is what the AR tools act on: it shows,
/// hides and restarts the media objects built for it, in build order.
/// </summary>
public sealed class ARScene : Behaviour
{
    [NotStored] public List<AbstractARSceneObject> sceneObjects = [];

    /// <summary>Display the experience once its build ends; set by the screen right after the build starts.</summary>
    public bool ShowWhenLoaded;

    /// <summary>The build has finished.</summary>
    public bool ReadyToShow;

    public bool Muted;

    /// <summary>Gestures leave a locked experience where it is.</summary>
    public bool Locked;

    [NotStored] public ARSceneClass SceneData = new();

    /// <summary>The experience this one is a copy of (a face's copy), or none for an experience built itself.</summary>
    [NotStored] public ARScene? CopyOf;

    /// <summary>This experience and every live copy of it, which the tools act on together.</summary>
    public IEnumerable<ARScene> WithCopies()
    {
        yield return this;
        foreach (var copy in SceneObject.FindObjects<ARScene>(includeInactive: true))
        {
            if (copy != this && copy.CopyOf == this && copy.Exists())
                yield return copy;
        }
    }

    public void AddSceneObject(AbstractARSceneObject sceneObject) => sceneObjects.Add(sceneObject);

    public void Display()
    {
        foreach (var o in sceneObjects)
        {
            if (o.Exists())
                o.Display();
        }
    }

    public void Hide()
    {
        foreach (var o in sceneObjects)
        {
            if (o.Exists())
                o.Hide();
        }
    }

    /// <summary>Hides and shows again, which restarts videos, sounds and animations.</summary>
    public void Reset()
    {
        Hide();
        Display();
    }

    public void Dispose() => Destroy(SceneObject);
}
