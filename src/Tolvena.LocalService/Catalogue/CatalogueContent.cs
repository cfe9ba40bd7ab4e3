/*
 * Carries a whole catalogue into CatalogueStore.Replace, which stores each list's order as display
 * position and deletes stored categories and unowned experiences whose ids are absent.
 */
namespace Tolvena.LocalService.Catalogue;

/// <summary>What the catalogue offers, as its maker gives it to the store.</summary>
internal sealed record CatalogueCategory(string Id, string? ParentId, IReadOnlyDictionary<string, string> Name, string PreviewImageName);

/// <summary>
/// InitialViews counts only when the id is first inserted; a null tracker is stored as NULL and
/// read back as a disabled one.
/// </summary>
internal sealed record CatalogueExperience(
    string Id, string? CategoryId, IReadOnlyDictionary<string, string> Name, IReadOnlyDictionary<string, string> Description,
    string PreviewImageName, long InitialViews, ModelSceneRecord Scene, FaceTrackerRecord? FaceTracker = null,
    ObjectTrackerRecord? ObjectTracker = null);

internal sealed record CatalogueBanner(string Id, string Command, IReadOnlyDictionary<string, string> Images, string CampaignId);

internal sealed record CatalogueContent(
    IReadOnlyList<CatalogueCategory> Categories, IReadOnlyList<CatalogueExperience> Experiences, IReadOnlyList<CatalogueBanner> Banners);
