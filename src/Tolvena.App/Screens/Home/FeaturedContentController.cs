using System.Collections;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>Home's carousel of featured banners: fetched each time it shows, one page per visible banner, turning by itself.</summary>
public sealed class FeaturedContentController : Behaviour
{
    [NotStored] public SceneObject? LoaderSpinner;
    [NotStored] public Template<FeaturedContentItemController>? FeaturedContentTemplate;
    [NotStored] public ScrollRect? FeaturedContentScrollRect;
    [NotStored] public PageTurnerDynamic? PageTurner;
    [NotStored] public List<SceneObject> items = [];

    /// <summary>The banners received last, for tests and the developer log.</summary>
    public IReadOnlyList<FeaturedContent> Received { get; private set; } = [];

    protected override void OnCreated() => LanguageController.LanguageChanged += ShowInLanguage;

    protected override void OnDestroyed() => LanguageController.LanguageChanged -= ShowInLanguage;

    /// <summary>A banner's words are in its picture: a language change swaps every picture for the new language's.</summary>
    /// <remarks>A hidden carousel fetches its banners again when it shows, in the language of the day.</remarks>
    void ShowInLanguage(AppLanguages language)
    {
        if (Received.Count > 0 && ActiveInHierarchyOf(this))
            Init([.. Received]);
    }

    protected override void OnEnabled()
    {
        LoaderSpinner.OrNone()?.SetActive(true);
        new RequestMaker<FeaturedContentClass>(TolvenaBackend.FEATURED_CONTENT, RequestType.Get, null, saveRequest: true).SendRequest(
            response =>
            {
                LoaderSpinner.OrNone()?.SetActive(false);
                Init(response.data?.data);
            },
            () =>
            {
                LoaderSpinner.OrNone()?.SetActive(false);
                SceneObject.SetActive(false);
            });
    }

    public void Init(List<FeaturedContent>? list)
    {
        if (list is null || list.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        Received = list;
        DeleteOldList();
        if (FeaturedContentScrollRect is null || FeaturedContentTemplate is null || FeaturedContentScrollRect.Content is not { } content)
            return;
        FeaturedContentScrollRect.Horizontal = list.Count > 1;
        var language = LanguageController.CurrentSelectedLanguageCode;
        foreach (var entry in list)
        {
            if (!entry.IsVisible)
                continue;
            var page = FeaturedContentTemplate.Instantiate(content);
            var pageObject = page.SceneObject;
            items.Add(pageObject);
            pageObject.Name = entry.id;
            pageObject.SetActive(true);
            page.SetProperties(entry.PictureFor(language), entry.command, entry.id, entry.CampaignID, () =>
            {
                items.Remove(pageObject);
                Destroy(pageObject);
                if (this.Exists() && ActiveInHierarchyOf(this))
                    StartRoutine(RecountPages());
            });
        }
        if (PageTurner is not null)
        {
            if (PageTurner.Enabled)
                PageTurner.Reset();
            else
                PageTurner.Enabled = true;
        }
    }

    static bool ActiveInHierarchyOf(Behaviour b) => b.SceneObject.ActiveInHierarchy;

    /// <summary>A banner left the carousel: once it is gone, the dots count the pages again.</summary>
    IEnumerator RecountPages()
    {
        yield return null;
        PageTurner?.Reset();
    }

    public void DeleteOldList()
    {
        foreach (var item in items)
        {
            // Out of the carousel at once, so that the page turner counts only the pages that stay.
            item.Transform.SetParent(null, keepWorld: false);
            Destroy(item);
        }
        items.Clear();
    }
}
