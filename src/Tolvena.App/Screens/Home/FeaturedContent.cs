using Newtonsoft.Json;

namespace Tolvena.App.Screens;

/// <summary>The banners the backend features on Home.</summary>
public sealed class FeaturedContentClass
{
    public bool error;
    public List<FeaturedContent>? data;
}

/// <summary>One banner: a picture per language, the command a tap runs, and the campaign it belongs to.</summary>
public sealed class FeaturedContent
{
    public string id = "";
    public string command = "";
    [JsonProperty("preview_image_name")] public Dictionary<string, string> ImagesURL = [];
    [JsonProperty("campaign_id")] public string CampaignID = "";
    [JsonProperty("is_visible")] public bool IsVisible;

    /// <summary>The picture for <paramref name="language"/>, else the English one.</summary>
    public string PictureFor(string language) =>
        ImagesURL.TryGetValue(language, out var name) ? name : ImagesURL.GetValueOrDefault("en") ?? "";
}
