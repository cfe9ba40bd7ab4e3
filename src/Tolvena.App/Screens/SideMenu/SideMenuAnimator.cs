using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// The side menu's four motions: the panel sliding in from the left over a fading scrim and out again,
/// and a page sliding in from the right over the main page and back. Eased, in real time.
/// </summary>
public sealed class SideMenuAnimator : Behaviour
{
    public const string OpenSideMenu = "OpenSideMenu";
    public const string CloseSideMenu = "CloseSideMenu";
    public const string OpenNextSelectedPage = "OpenNextSelectedPage";
    public const string BackToMainSideMenu = "BackToMainSideMenu";

    const float Duration = 0.26f;

    [NotStored] public SideMenuController? Menu;
    [NotStored] public RectTransform? Panel;
    [NotStored] public CanvasGroup? Scrim;
    [NotStored] public RectTransform? MainPage;
    [NotStored] public SceneObject? Root;

    string state = "";
    float elapsed = Duration;

    /// <summary>The state playing or last played.</summary>
    public string State => state;

    public bool Closing => state == CloseSideMenu;

    /// <summary>Plays a state from its start.</summary>
    public void Play(string stateName)
    {
        // Each move of the menu shows another page under the finger.
        Tolvena.Engine.UI.EventSystem.Current.ScreenChanged();
        state = stateName;
        elapsed = 0;
        if (stateName is OpenSideMenu)
            ShowOnly(SideMenuController.Pages._menu);
        else if (stateName is OpenNextSelectedPage && Menu is not null)
            ShowPage(Menu.currentPage);
        else if (stateName is BackToMainSideMenu)
            ShowOnly(SideMenuController.Pages._menu);
        Apply(0);
    }

    protected override void OnFrame()
    {
        if (elapsed >= Duration)
            return;
        elapsed += Time.UnscaledDelta;
        var k = Math.Min(1, elapsed / Duration);
        Apply(k);
        if (k >= 1 && state == CloseSideMenu)
            (Root ?? SceneObject).SetActive(false);
    }

    void Apply(float k)
    {
        var eased = 1 - MathF.Pow(1 - k, 3);
        var width = Panel?.Rect.Width ?? 0;
        switch (state)
        {
            case OpenSideMenu:
                Slide(Panel, -width * (1 - eased));
                Fade(eased);
                break;
            case CloseSideMenu:
                Slide(Panel, -width * eased);
                Fade(1 - eased);
                break;
            case OpenNextSelectedPage:
                if (Menu is not null)
                    Slide(Page(Menu.currentPage), width * (1 - eased));
                Slide(MainPage, -width * 0.3f * eased);
                break;
            case BackToMainSideMenu:
                Slide(MainPage, -width * 0.3f * (1 - eased));
                break;
        }
    }

    void Fade(float alpha)
    {
        if (Scrim is not null)
            Scrim.Alpha = alpha;
    }

    static void Slide(RectTransform? rt, float x)
    {
        if (rt is not null)
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    RectTransform? Page(SideMenuController.Pages page) =>
        Menu is not null && (int)page < Menu.MenuPages.Count ? Menu.MenuPages[(int)page].Transform as RectTransform : null;

    void ShowOnly(SideMenuController.Pages page)
    {
        if (Menu is null)
            return;
        for (var i = 0; i < Menu.MenuPages.Count; i++)
            Menu.MenuPages[i].SetActive(i == (int)page);
        Slide(MainPage, 0);
    }

    void ShowPage(SideMenuController.Pages page)
    {
        if (Menu is null)
            return;
        // The main page stays under the one that slides over it.
        for (var i = 0; i < Menu.MenuPages.Count; i++)
            Menu.MenuPages[i].SetActive(i == 0 || i == (int)page);
    }
}
