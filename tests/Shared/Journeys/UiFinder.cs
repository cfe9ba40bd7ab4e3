using Tolvena.Engine.UI;

namespace Tolvena.Journeys;

/// <summary>Finds a label among the texts the interface draws, and accepts it only when a tap there reaches it.</summary>
public sealed class UiFinder : IControlFinder
{
    public static readonly UiFinder Instance = new();

    public Rect? Find(string label)
    {
        foreach (var text in UiQuery.VisibleTexts())
        {
            if (text.PlainText != label || UiQuery.Find(text.SceneObject) is not { } place)
                continue;
            // A covered control is not reachable: what a tap there hits first must hold the label or be held by it.
            var hits = EventSystem.Current.RaycastAll(place.Center);
            if (hits.Count == 0)
                continue;
            var top = hits[0].Graphic.Transform;
            if (text.Transform.IsChildOf(top) || top.IsChildOf(text.Transform))
                return place;
        }
        return null;
    }
}
