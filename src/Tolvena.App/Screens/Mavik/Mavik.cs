using Newtonsoft.Json;

namespace Tolvena.App.Screens;

/// <summary>A Mavik task as the backend reports it: its stage's ids, how far it is, and what it made.</summary>
public sealed class Mavik
{
    /// <summary>The status of a task that will not finish.</summary>
    public const string Failed = "FAILED";

    [JsonProperty("preview_task_id")] public string? ModelingTaskId;

    [JsonProperty("texture_task_id")] public string? TexturingTaskId;

    public string? status;

    /// <summary>From 0 to 100.</summary>
    public int progress;

    [JsonProperty("thumbnail")] public string? imageURL;

    public ModelUrls? modelUrls;

    /// <summary>The id of the experience made from the task, in the answer of the save.</summary>
    public string? experience;

    /// <summary>An answer that says where its task stands; anything else is not a task record.</summary>
    [JsonIgnore] public bool IsTaskRecord => !string.IsNullOrEmpty(status);
}

/// <summary>The model's addresses in its formats; only the binary glTF is read.</summary>
public sealed class ModelUrls
{
    public string? glb;
    public string? fbx;
    public string? usdz;
    public string? obj;
}
