using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.App.Experiences;

namespace Tolvena.App.Screens;

/// <summary>One level's categories, as the backend lists them.</summary>
public sealed class CategoriesClass
{
    [JsonProperty("per_page")] public int PerPage;
    public int Total;
    public List<Category> Data = [];
}

public sealed class Category
{
    public string Id = "";
    public Dictionary<string, string> Name = [];
    [JsonProperty("preview_image_name")] public string PreviewImageName = "";
    [JsonProperty("is_visible")] public bool IsVisible;

    public string? PreviewImageUrl => PreviewImageName.ToCDNUrl();

    /// <summary>The English name, which category tiles always show.</summary>
    public string EnglishName => Name.GetValueOrDefault("en") ?? Name.Values.FirstOrDefault() ?? "";
}

/// <summary>One level's experiences, or a search's.</summary>
public sealed class MediasClass
{
    [JsonProperty("per_page")] public int PerPage;
    public int Total;
    public List<Experience>? Data;
}
