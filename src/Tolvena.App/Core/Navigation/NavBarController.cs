using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>
/// The bottom navigation bar, kept across scene loads: shown on the main pages with the current page's icon
/// and label in the active colour, hidden elsewhere; its buttons switch pages.
/// </summary>
public sealed class NavBarController : SingletonBehaviour<NavBarController>
{
    static readonly PerRun<Hooks> hooks = new(() => new Hooks());

    sealed class Hooks
    {
        public Action? CloseMap;
    }

    public Color InactiveColor;
    public Color ActiveColor;
    [NotStored] public Image? Background;
    [NotStored] public CanvasGroup? CanvasGroup;
    [NotStored] public Graphic? HomeImage;
    [NotStored] public Text? HomeText;
    [NotStored] public Graphic? StoreImage;
    [NotStored] public Text? StoreText;
    [NotStored] public Graphic? ScannerImage;
    [NotStored] public Text? ScannerText;
    [NotStored] public Graphic? MapImage;
    [NotStored] public Text? MapText;
    [NotStored] public Graphic? ProfileImage;
    [NotStored] public Text? ProfileText;

    bool subscribed;

    /// <summary>Closes the map screen's native map before a page switch; the map screen connects it while it exists.</summary>
    public static Action? CloseMap
    {
        get => hooks.Value.CloseMap;
        set => hooks.Value.CloseMap = value;
    }

    /// <summary>Whether the bar is shown now.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnEnabled()
    {
        if (subscribed)
            return;
        subscribed = true;
        SceneObject.KeepAcrossLoads();
        Runtime.Current.Scenes.SceneLoaded += OnSceneChanged;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (subscribed)
            Runtime.Current.Scenes.SceneLoaded -= OnSceneChanged;
    }

    /// <summary>Switches to page 2 (Home), 3 (Store), 4 (Scanner), 5 (Map), 6 (Profile) or 11 (video feed); other numbers only close the map.</summary>
    public void OpenPage(int pageNumber)
    {
        CloseMap?.Invoke();
        switch (pageNumber)
        {
            case 2 or 3 or 5 or 6 or 11:
                SceneLoader.LoadScene((TolvenaScenes)pageNumber, LoadMode.Single, enableBlur: true, loadAsync: false);
                break;
            case 4:
                SceneLoader.LoadScene(TolvenaScenes.Scanner, LoadMode.Single, enableBlur: true, loadAsync: true);
                break;
        }
    }

    void OnSceneChanged(Scene scene, LoadMode mode)
    {
        ResetIcons();
        var (shown, image, text) = SceneLoader.CurrentLoadedScene switch
        {
            TolvenaScenes.Store => (SceneLoader.PreviousLoadedScene != TolvenaScenes.ARScene, StoreImage, StoreText),
            TolvenaScenes.Scanner => (true, ScannerImage, ScannerText),
            TolvenaScenes.Map => (true, MapImage, MapText),
            TolvenaScenes.Profile => (true, ProfileImage, ProfileText),
            TolvenaScenes.VideoFeed => (true, null, null),
            _ => (false, (Graphic?)null, (Text?)null),
        };
        if (image is not null)
            image.Color = ActiveColor;
        if (text is not null)
            text.Color = ActiveColor;
        SceneObject.SetActive(shown);
    }

    /// <summary>Every icon and label in the inactive colour.</summary>
    public void ResetIcons()
    {
        foreach (var g in new Graphic?[] { HomeImage, HomeText, StoreImage, StoreText, ScannerImage, ScannerText, MapImage, MapText, ProfileImage, ProfileText })
        {
            if (g is not null)
                g.Color = InactiveColor;
        }
    }

    /// <summary>The bar's background colour (the video feed page turns it black).</summary>
    public void ChangeColors(Color background)
    {
        if (Background is not null)
            Background.Color = background;
    }
}
