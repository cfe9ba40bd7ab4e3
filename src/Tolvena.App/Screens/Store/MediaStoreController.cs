using System.Collections;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// The catalogue: one level of the category tree as category tiles and experience tiles, search, and the way back
/// up. The path of categories and a pending search are static, so that commands can queue them.
/// </summary>
public sealed class MediaStoreController : SingletonBehaviour<MediaStoreController>
{
    public const int MinSearchLength = 3;

    sealed class Shared
    {
        public readonly Stack<string> CategoriesIds = new();
        public readonly Dictionary<string, string> Names = [];
        public string SearchStart = "";
    }

    static readonly PerRun<Shared> shared = new(() => new Shared());

    /// <summary>The path from the root to the level shown; the root ("0") is never on it.</summary>
    public static Stack<string> categoriesIds => shared.Value.CategoriesIds;

    /// <summary>A search to run when the catalogue next starts; consumed once.</summary>
    public static string search_start
    {
        get => shared.Value.SearchStart;
        set => shared.Value.SearchStart = value ?? "";
    }

    /// <summary>Whether the catalogue is its own screen rather than loaded over the AR screen.</summary>
    public static bool IsOwnScreen => Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Store;

    [NotStored] public CategoriesClass categoriesData = new();
    [NotStored] public MediasClass mediasData = new();
    public bool categoryGetDone = true;
    public bool mediaGetDone = true;
    [NotStored] public List<StoreItemCategory> CategoryPooledItems = [];
    [NotStored] public List<StoreItemMedia> MediaPooledItems = [];

    [NotStored] public SceneObject? MavikAI;
    [NotStored] public SceneObject? MenuButton;
    [NotStored] public SceneObject? BackButton;
    [NotStored] public InputField? searchInputField;
    [NotStored] public SceneObject? ShortSearchMessage;
    [NotStored] public SceneObject? ClearSearchButton;
    [NotStored] public SceneObject? PageLoader;
    [NotStored] public SceneObject? EmptyCategory;
    [NotStored] public ContentSizeFitter? pageSizeFitter;
    [NotStored] public Transform? StoreItemContainer;
    [NotStored] public SceneObject? UserContent;
    [NotStored] public Text? Title;
    [NotStored] public Text? EmptyText;
    [NotStored] public ScrollRect? PageScroll;
    [NotStored] public Template<StoreItemCategory>? CategoryStoreItem;
    [NotStored] public Template<StoreItemMedia>? MediaStoreItem;

    /// <summary>The last list request addresses, for the developer log and tests.</summary>
    public string LastCategoryUrl { get; private set; } = "";

    public string LastMediaUrl { get; private set; } = "";

    /// <summary>True while a page is being built; false once the tiles of the last request are shown.</summary>
    public bool Building { get; private set; }

    protected override void OnStart()
    {
        PageLoader.OrNone()?.SetActive(true);
        if (search_start.Length > 0)
            Search();
        else
            GetContentList(categoriesIds.TryPeek(out var top) ? top : "0");
        if (IsOwnScreen)
            RateUsPopUpManager.OpenRatePopUp();
    }

    /// <summary>The user's pages opened from the catalogue go with it: over the AR screen they would stay behind.</summary>
    protected override void OnDestroyed()
    {
        UserModelsController.Dispose();
        UserHistoryController.Dispose();
        UserFavoritesController.Dispose();
        UserAvatarsController.Dispose();
    }

    public void GetContentList(string id = "0", bool goBack = false)
    {
        EventSystem.Current.ScreenChanged();
        GetCategoryItems(id, goBack);
        GetMediaItems(id, "");
        EnableMavik();
        StartRoutine(DisplayPage(false));
    }

    public void OpenCategorybyID(string id) => GetContentList(id, false);

    public void EnableMavik() => MavikAI.OrNone()?.SetActive(categoriesIds.Count == 0);

    public void RestoreFromSearch() => GetContentList(categoriesIds.TryPeek(out var top) ? top : "0", false);

    void GetCategoryItems(string parentId, bool goBack)
    {
        categoryGetDone = false;
        EmptyCategory.OrNone()?.SetActive(false);
        StoreItemContainer.OrNone()?.SceneObject.SetActive(false);
        PageLoader.OrNone()?.SetActive(true);
        var query = new List<KeyValuePair<string, string>> { new("per_page", "1000") };
        var root = parentId == "0";
        if (!root)
        {
            query.Add(new("parent_category", parentId));
            if (!goBack && (categoriesIds.Count == 0 || categoriesIds.Peek() != parentId))
                categoriesIds.Push(parentId);
        }
        var overAr = !IsOwnScreen;
        ShowTitle(root ? null : parentId);
        ToTop();
        MenuButton.OrNone()?.SetActive(root && !overAr);
        BackButton.OrNone()?.SetActive(!root || overAr);
        UserContent.OrNone()?.SetActive(root && ProfileController.IsAuthTokenExist());

        LastCategoryUrl = TolvenaBackend.CATEGORIES_URL + query.ToURLParameter();
        Dev.Log(LastCategoryUrl);
        new RequestMaker<CategoriesClass>(LastCategoryUrl, RequestType.Get, null, saveRequest: true).SendRequest(
            response =>
            {
                categoriesData = response.data ?? new CategoriesClass();
                categoryGetDone = true;
            },
            () => categoryGetDone = true);
    }

    /// <summary>
    /// The header names the level: the catalogue at the root, else the category as its tile did (a category opened by
    /// a command before any list named it keeps the catalogue's name). The root's title keeps its id as its name, so
    /// that a new language translates it; a category's name is no id.
    /// </summary>
    void ShowTitle(string? categoryId)
    {
        if (Title is null)
            return;
        if (categoryId is not null && shared.Value.Names.TryGetValue(categoryId, out var name))
        {
            Title.SceneObject.Name = "Category Title";
            Title.Value = name;
            return;
        }
        Title.SceneObject.Name = TitleId;
        Title.Value = LanguageController.GetTranslationForId(TitleId, "Store");
    }

    public const string TitleId = "_store";

    /// <summary>A new level or search starts at the top of its list, standing still.</summary>
    void ToTop()
    {
        if (PageScroll is null)
            return;
        PageScroll.Velocity = System.Numerics.Vector2.Zero;
        PageScroll.VerticalNormalizedPosition = 1;
    }

    void GetMediaItems(string? categoryId, string searchText)
    {
        EmptyCategory.OrNone()?.SetActive(false);
        mediaGetDone = false;
        var query = new List<KeyValuePair<string, string>> { new("per_page", "1000") };
        if (searchText.Length > 0)
            query.Add(new("search", searchText));
        if (categoryId is not null)
            query.Add(new("category", categoryId));
        else
            categoriesData = new CategoriesClass();
        LastMediaUrl = TolvenaBackend.MEDIAS_URL + query.ToURLParameter();
        Dev.Log(LastMediaUrl);
        new RequestMaker<MediasClass>(LastMediaUrl, RequestType.Get, null, saveRequest: true).SendRequest(
            response =>
            {
                mediasData = response.data ?? new MediasClass();
                mediaGetDone = true;
            },
            () => mediaGetDone = true);
    }

    IEnumerator DisplayPage(bool searchResult)
    {
        Building = true;
        foreach (var tile in CategoryPooledItems)
            tile.SceneObject.SetActive(false);
        foreach (var tile in MediaPooledItems)
            tile.SceneObject.SetActive(false);
        while (!categoryGetDone || !mediaGetDone)
            yield return null;
        PageLoader.OrNone()?.SetActive(false);
        StoreItemContainer.OrNone()?.SceneObject.SetActive(true);
        if (pageSizeFitter is not null)
            pageSizeFitter.Enabled = false;
        var categories = categoriesData.Data ?? [];
        var medias = mediasData.Data ?? [];
        if (categories.Count == 0 && medias.Count == 0)
        {
            if (EmptyText is not null)
            {
                var (id, english) = searchResult ? NoResults : NothingYet;
                EmptyText.SceneObject.Name = id;
                EmptyText.Value = LanguageController.GetTranslationForId(id, english);
            }
            EmptyCategory.OrNone()?.SetActive(true);
            MavikAI.OrNone()?.SetActive(true);
        }
        else
        {
            if (!searchResult)
                ShowCategories(categories);
            ShowMedias(medias);
        }
        if (UserContent.Exists() && UserContent!.ActiveSelf)
            UserContent.Transform.SiblingIndex = 0;
        yield return Wait.EndOfFrame;
        if (pageSizeFitter is not null)
            pageSizeFitter.Enabled = true;
        ToTop();
        Building = false;
    }

    /// <summary>What the empty block says on a level without content, and after a search that found nothing.</summary>
    public static readonly (string Id, string English) NothingYet = ("_empty_list", "Nothing here yet"), NoResults = ("_no_results", "Nothing found. Try another word.");

    void ShowCategories(List<Category> categories)
    {
        while (CategoryPooledItems.Count < categories.Count && CategoryStoreItem is not null && StoreItemContainer is not null)
        {
            var tile = CategoryStoreItem.Instantiate(StoreItemContainer);
            tile.SceneObject.SetActive(false);
            tile.Transform.SiblingIndex = CategoryPooledItems.Count;
            CategoryPooledItems.Add(tile);
        }
        for (var i = 0; i < categories.Count && i < CategoryPooledItems.Count; i++)
        {
            var category = categories[i];
            CategoryPooledItems[i].SceneObject.SetActive(true);
            CategoryPooledItems[i].Init(category, () => GetContentList(category.Id, false));
            shared.Value.Names[category.Id] = category.EnglishName;
        }
    }

    void ShowMedias(List<Experiences.Experience> medias)
    {
        while (MediaPooledItems.Count < medias.Count && MediaStoreItem is not null && StoreItemContainer is not null)
        {
            var tile = MediaStoreItem.Instantiate(StoreItemContainer);
            tile.SceneObject.SetActive(false);
            MediaPooledItems.Add(tile);
        }
        for (var i = 0; i < medias.Count && i < MediaPooledItems.Count; i++)
        {
            MediaPooledItems[i].SceneObject.SetActive(true);
            MediaPooledItems[i].Init(medias[i]);
        }
    }

    /// <summary>Searches for the field's text (or a queued search); an empty field returns to the level shown.</summary>
    public void Search()
    {
        MavikAI.OrNone()?.SetActive(false);
        if (search_start.Length > 0)
        {
            searchInputField?.SetTextWithoutNotify(search_start);
            search_start = "";
        }
        var text = searchInputField?.Text ?? "";
        if (text.Length == 0)
        {
            ClearSearchButton.OrNone()?.SetActive(false);
            ShortSearchMessage.OrNone()?.SetActive(false);
            RestoreFromSearch();
            return;
        }
        if (text.Length < MinSearchLength)
        {
            ShortSearchMessage.OrNone()?.SetActive(true);
            searchInputField?.SetTextWithoutNotify("");
            return;
        }
        ShortSearchMessage.OrNone()?.SetActive(false);
        ClearSearchButton.OrNone()?.SetActive(true);
        ShowTitle(null);
        ToTop();
        EventSystem.Current.ScreenChanged();
        StoreItemContainer.OrNone()?.SceneObject.SetActive(false);
        PageLoader.OrNone()?.SetActive(true);
        MenuButton.OrNone()?.SetActive(false);
        BackButton.OrNone()?.SetActive(false);
        UserContent.OrNone()?.SetActive(false);
        GetMediaItems(null, text);
        StartRoutine(DisplayPage(true));
        AppAnalytics.LogMessage("Search", [new("Text", text)]);
    }

    /// <summary>Empties the search field and shows the level again.</summary>
    public void ClearSearch()
    {
        searchInputField?.SetTextWithoutNotify("");
        Search();
    }

    /// <summary>One level up; at the root over the AR screen, back to the camera.</summary>
    public void Back()
    {
        if (categoriesIds.Count > 0)
        {
            categoriesIds.Pop();
            if (categoriesIds.TryPeek(out var top))
                GetContentList(top, true);
            else
                GetContentList("0", false);
            return;
        }
        StoreOverAr.ResumeSession?.Invoke();
        SceneLoader.UnloadSceneAsync(TolvenaScenes.Store);
    }
}
