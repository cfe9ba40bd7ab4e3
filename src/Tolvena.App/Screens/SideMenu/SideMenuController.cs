using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The side menu over the screen, with its pages: the main menu, settings, about and contact.</summary>
public sealed class SideMenuController : SingletonBehaviour<SideMenuController>
{
    /// <summary>The pages; each name is also the page's translation id.</summary>
    public enum Pages
    {
        _menu = 0,
        _settings = 1,
        _about = 2,
        _contact_us = 3,
    }

    public Pages currentPage = Pages._menu;
    [NotStored] public SideMenuAnimator? MenuAnimator;
    [NotStored] public Text? versionText;
    [NotStored] public Text? PageTitleText;
    [NotStored] public Button? BackButton;
    [NotStored] public List<SceneObject> MenuPages = [];

    /// <summary>True while the menu is shown and not closing.</summary>
    public bool IsOpen => SceneObject.ActiveInHierarchy && MenuAnimator is { Closing: false };

    /// <summary>Shows the side menu, building it the first time.</summary>
    public static void CreatePages()
    {
        if (Instance is { } existing)
        {
            var root = existing.Transform.Root.SceneObject;
            root.SetActive(true);
            existing.SceneObject.SetActive(true);
            existing.MenuAnimator?.Play(SideMenuAnimator.OpenSideMenu);
            return;
        }
        var sideMenu = Ui.Canvas("Side Menu", null, sortingOrder: 10, background: null);
        sideMenu.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        var template = ApplicationController.Instance?.SideMenuPages ?? SideMenuLayout.Template;
        var menu = template.Instantiate(sideMenu.Transform);
        Ui.Rect(menu).Stretch();
        menu.BackButton?.OnClick.AddListener(menu.GoBack);
        if (menu.versionText is not null)
            menu.versionText.Value = "v" + (ApplicationController.Instance?.AppVersion is { Length: > 0 } version ? version : Application.Version);
        menu.SceneObject.TranslateTexts();
    }

    protected override void OnEnabled() => MenuAnimator?.Play(SideMenuAnimator.OpenSideMenu);

    /// <summary>Opens a page of the menu (a <see cref="Pages"/> number).</summary>
    public void OpenPage(int pageId)
    {
        currentPage = (Pages)pageId;
        MenuAnimator?.Play(SideMenuAnimator.OpenNextSelectedPage);
        ShowTitle(currentPage);
    }

    /// <summary>Back: closes the menu from its main page, else returns to the main page.</summary>
    public void GoBack()
    {
        if (currentPage == Pages._menu)
        {
            MenuAnimator?.Play(SideMenuAnimator.CloseSideMenu);
            return;
        }
        foreach (var page in MenuPages)
            page.OrNone()?.SetActive(false);
        MenuAnimator?.Play(SideMenuAnimator.BackToMainSideMenu);
        currentPage = Pages._menu;
        ShowTitle(currentPage);
    }

    void ShowTitle(Pages page)
    {
        if (PageTitleText is null)
            return;
        var name = page.ToString();
        PageTitleText.SceneObject.Name = name;
        PageTitleText.Value = LanguageController.GetTranslationForId(name.ToLowerInvariant(), name);
    }
}
