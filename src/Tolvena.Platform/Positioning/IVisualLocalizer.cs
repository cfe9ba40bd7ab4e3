using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>The service's localizer: it matches camera frames against the maps of the place.</summary>
public interface IVisualLocalizer
{
    /// <summary>Localise against the service's server rather than against maps on the device.</summary>
    bool ServerLocalization { get; set; }

    bool IsLocalizing { get; }

    /// <summary>The ids of the place's maps.</summary>
    IReadOnlyList<string> MapIds { get; }

    void StopLocalizing();

    /// <summary>
    /// Loads the map of that id and puts an object for it under <paramref name="root"/>, placed by the map's
    /// alignment when <paramref name="applyAlignment"/> is set. Without local map data the map is fetched from the
    /// service; a map rendered in the editor only draws nothing on a device. Fails for an id the service lacks.
    /// </summary>
    Task<SceneObject> LoadMap(string mapId, Transform root, bool useLocalMapData, bool renderInEditorOnly, bool applyAlignment);
}
