using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>A category tile: its picture and English name; a tap opens the category.</summary>
public sealed class StoreItemCategory : Behaviour
{
    [NotStored] public Category? categoryItem;
    [NotStored] public SceneObject? Loader;
    [NotStored] public RawImage? Icon;
    [NotStored] public new Text? Name;
    [NotStored] public Button? ItemButton;

    /// <summary>The glyph shown while the category has no picture.</summary>
    [NotStored] public SceneObject? DefaultIcon;

    public void Init(Category category, Action onClick)
    {
        categoryItem = category;
        if (Name is not null)
            Name.Value = category.EnglishName;
        StoreTilePicture.Clear(Icon, DefaultIcon);
        if (ItemButton is not null)
        {
            ItemButton.OnClick.RemoveAllListeners();
            ItemButton.OnClick.AddListener(() =>
            {
                AppAnalytics.LogMessage("Open Category", [new("Id", category.Id), new("Name", category.EnglishName)]);
                onClick();
            });
        }
        StopAllRoutines();
        StartRoutine(StoreTilePicture.Load(category.PreviewImageUrl, Icon, Loader, DefaultIcon));
    }
}

/// <summary>The picture routine both tiles share: the cached or downloaded preview, or the tile's plain face.</summary>
static class StoreTilePicture
{
    public static void Clear(RawImage? icon, SceneObject? defaultIcon)
    {
        defaultIcon.OrNone()?.SetActive(false);
        if (icon is null)
            return;
        icon.Texture = null;
        icon.Color = Look.Palette.SurfaceSunken;
    }

    /// <summary>Without an address, or when the download fails, the tile shows its default glyph instead.</summary>
    public static IEnumerator Load(string? url, RawImage? icon, SceneObject? loader, SceneObject? defaultIcon)
    {
        if (string.IsNullOrEmpty(url))
        {
            loader.OrNone()?.SetActive(false);
            defaultIcon.OrNone()?.SetActive(true);
            yield break;
        }
        var download = FileDownloader.LoadFromCacheOrDownload(url, FileDownloader.FileType.Image, true);
        try
        {
            loader.OrNone()?.SetActive(!download.isCached);
            while (!download.isDone)
                yield return null;
            if (!download.errored && download.GetTexture() is Texture2D texture && icon is not null)
            {
                var size = ((RectTransform)icon.Transform).Rect.Size;
                Look.TexturePicture.Show(icon, texture, size.Y > 0 ? size.X / size.Y : 1);
            }
            else
                defaultIcon.OrNone()?.SetActive(true);
            loader.OrNone()?.SetActive(false);
        }
        finally
        {
            download.Dispose();
        }
    }
}
