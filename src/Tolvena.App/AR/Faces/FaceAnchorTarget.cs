using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The face-tracking engine's target for many faces: while active it runs the engine and keeps one anchor per face,
/// made from <see cref="FaceAnchorTemplate"/>, standing where the face is. A face found calls its anchor's
/// <see cref="FaceController.Show"/>, a face lost its <see cref="FaceController.Hide"/>.
/// </summary>
public sealed class FaceAnchorTarget : Behaviour
{
    [NotStored] public SceneObject FaceAnchorTemplate = null!;

    readonly Dictionary<int, SceneObject> anchors = [];
    IFaceTracking? engine;

    /// <summary>The anchors made so far, by face id.</summary>
    public IReadOnlyDictionary<int, SceneObject> Anchors => anchors;

    protected override void OnEnabled()
    {
        engine = Services.Find<IFaceTracking>();
        if (engine is null)
            return;
        engine.FaceFound += Found;
        engine.FaceLost += Lost;
        engine.Running = true;
        foreach (var face in engine.Faces.Where(f => f.Tracked))
            Found(face);
    }

    protected override void OnDisabled()
    {
        if (engine is null)
            return;
        engine.FaceFound -= Found;
        engine.FaceLost -= Lost;
        engine.Running = false;
        engine = null;
    }

    protected override void OnLateFrame()
    {
        if (engine is null)
            return;
        foreach (var face in engine.Faces)
        {
            if (face.Tracked && anchors.TryGetValue(face.Id, out var anchor) && anchor.Exists())
                Place(anchor, face);
        }
    }

    void Found(TrackedFace face)
    {
        if (!anchors.TryGetValue(face.Id, out var anchor) || !anchor.Exists())
        {
            anchor = SceneObject.Instantiate(FaceAnchorTemplate, Transform);
            anchor.Name = $"Face {face.Id}";
            anchor.SetActive(true);
            anchors[face.Id] = anchor;
        }
        Place(anchor, face);
        anchor.GetComponent<FaceController>()?.Show();
    }

    void Lost(TrackedFace face)
    {
        if (anchors.TryGetValue(face.Id, out var anchor) && anchor.Exists())
            anchor.GetComponent<FaceController>()?.Hide();
    }

    static void Place(SceneObject anchor, TrackedFace face)
    {
        anchor.Transform.Position = face.Position;
        anchor.Transform.Rotation = face.Rotation;
    }
}
