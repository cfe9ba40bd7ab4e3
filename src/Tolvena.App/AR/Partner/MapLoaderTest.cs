using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Loads the positioning service's maps of the place without local map files: one after another, in the
/// localizer's order, each under <see cref="m_root"/>; a failure ends the sequence.
/// </summary>
public sealed class MapLoaderTest : Behaviour
{
    [NotStored] public Transform? m_root;
    public bool m_applyAlignment = true;

    /// <summary>The maps loaded so far.</summary>
    [NotStored] public List<SceneObject> Loaded = [];

    protected override void OnStart()
    {
        if (Services.Find<IVisualPositioning>()?.Localizer is { } localizer && m_root is { } root)
            _ = LoadMaps(localizer, root);
    }

    async Task LoadMaps(IVisualLocalizer localizer, Transform root)
    {
        foreach (var id in localizer.MapIds.ToList())
        {
            try
            {
                var map = await localizer.LoadMap(id, root, useLocalMapData: false, renderInEditorOnly: true, applyAlignment: m_applyAlignment);
                Loaded.Add(map);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
            {
                Log.Warning($"The map {id} could not be loaded: {e.Message}");
                return;
            }
        }
    }
}
