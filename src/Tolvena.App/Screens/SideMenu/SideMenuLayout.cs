/*
 * Builds the side menu's object tree in code and wires it to its controller, animator and
 * settings. Build creates the controller and animator first, because the header, footer and main
 * page write into the controller or capture it in their click handlers. It then stacks header,
 * pages and footer in a panel and hands the moving parts to the animator. The order of the pages
 * is a contract: the controller and animator find a page by its number in
 * SideMenuController.Pages. Helpers further down make the rows, texts and page frames that the
 * pages share.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// The side menu: a white panel from the left over a dimmed screen, with a header (back and the page's title),
/// the four pages and the app's version at the foot.
/// </summary>
public static class SideMenuLayout
{
    public const float PanelWidth = 928;

    /// <summary>
    /// SideMenuController.CreatePages instantiates this when ApplicationController supplies no
    /// template of its own.
    /// </summary>
    public static readonly Template<SideMenuController> Template = new("SideMenuPages", Build);

    /// <summary>The language buttons, in the order of the settings page, with each language's own name for itself.</summary>
    public static readonly (AppLanguages Language, string Name)[] Languages =
    [
        (AppLanguages.English, "English"), (AppLanguages.German, "Deutsch"), (AppLanguages.French, "Français"),
        (AppLanguages.Russian, "Русский"), (AppLanguages.Armenian, "Հայերեն"), (AppLanguages.Spanish, "Español"),
        (AppLanguages.Czech, "Čeština"), (AppLanguages.Chinese, "中文"), (AppLanguages.Italian, "Italiano"),
        (AppLanguages.Portuguese, "Português"), (AppLanguages.Korean, "한국어"), (AppLanguages.Indonesian, "Bahasa Indonesia"),
        (AppLanguages.Georgian, "ქართული"),
    ];

    /// <summary>
    /// Assembles the whole tree and returns its controller. The back button's click handler and the
    /// version text are not set here: CreatePages adds them once it has its instance.
    /// </summary>
    static SideMenuController Build()
    {
        var menu = new SideMenuController();
        var animator = new SideMenuAnimator { Menu = menu };
        menu.MenuAnimator = animator;
        var root = Ui.Node("SideMenuPages");
        root.Add(menu);
        root.Add(animator);

        var scrim = Ui.Scrim();
        var scrimGroup = scrim.SceneObject.AddComponent<CanvasGroup>();
        // A tap beside the panel closes the menu from whichever page is open. Setting currentPage
        // back to the main page matters because opening shows that page again, and GoBack would
        // otherwise take the reopened menu for a subpage and not close it.
        scrim.OnClick.AddListener(() =>
        {
            menu.currentPage = SideMenuController.Pages._menu;
            animator.Play(SideMenuAnimator.CloseSideMenu);
        });
        animator.Scrim = scrimGroup;

        var settings = new Settings();
        var pages = Ui.Node("Pages");
        // The only flexible height given in this column, so that the pages take what the header
        // and footer leave.
        pages.AddComponent<LayoutElement>(l => l.FlexibleHeight = 1);
        var main = MainPage(menu);
        // Must follow the numbers of SideMenuController.Pages: menu 0, settings 1, about 2,
        // contact 3. The loop below fills MenuPages in child order, and OpenPage(2) shows
        // MenuPages[2], so swapping two pages here would open the wrong one.
        Ui.Add(pages, main.Transform, SettingsPage(settings).Transform, AboutPage().Transform, ContactPage().Transform);
        foreach (Transform page in pages.Transform.Children.ToList())
        {
            ((RectTransform)page).Stretch();
            menu.MenuPages.Add(page.SceneObject);
        }
        animator.MainPage = (RectTransform)main.Transform;

        var panel = Ui.Surface(Palette.Surface, 0,
            Ui.Fill(Ui.Column(0,
                Header(menu),
                pages.GetComponent<LayoutElement>()!,
                Footer(menu))));
        // The panel is pinned to the left edge over the full height, with its pivot on that edge.
        // An x of 0 is therefore fully open and an x of -928, minus the panel's width, is just out
        // of sight; the animator slides between these two.
        var panelRect = Ui.Rect(panel);
        panelRect.AnchorMin = new Vector2(0, 0);
        panelRect.AnchorMax = new Vector2(0, 1);
        panelRect.Pivot = new Vector2(0, 0.5f);
        panelRect.SizeDelta = new Vector2(PanelWidth, 0);
        // Subpages start one panel width to the right, and the main page moves left by 0.3 of that
        // width; the mask clips both to the panel. ShowMaskGraphic keeps the panel's own surface
        // drawn.
        panel.SceneObject.AddComponent<Mask>(m => m.ShowMaskGraphic = true);
        animator.Panel = panelRect;

        Ui.Add(root, scrim, panel);
        // The animator deactivates this node when the closing motion ends, which takes scrim and
        // panel away together.
        animator.Root = root;
        root.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Builds the top row and gives the controller its back button and title. ShowTitle later
    /// replaces the title's text and its object's name with those of the open page.
    /// </summary>
    static Component Header(SideMenuController menu)
    {
        menu.BackButton = Ui.IconButton(Icons.Back);
        menu.PageTitleText = Ui.Heading("_menu", "Menu");
        var row = Ui.Row(Metrics.Unit, menu.BackButton, menu.PageTitleText);
        row.Padding = new RectOffset(Metrics.Unit, Metrics.Padding, Metrics.Padding * 2, Metrics.Unit);
        row.ChildForceExpandWidth = false;
        menu.PageTitleText.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        // The touch target plus the row's own top and bottom padding, so a change to the vertical
        // padding above has to be repeated here.
        return row.Height(Metrics.TouchTarget + Metrics.Padding * 2 + Metrics.Unit);
    }

    static Component Footer(SideMenuController menu)
    {
        menu.versionText = Ui.Caption();
        menu.versionText.Alignment = TextAnchor.MiddleCenter;
        return menu.versionText.Height(Metrics.ControlHeight);
    }

    /// <summary>
    /// Builds the list of entries. The first three open pages of this menu; the other five get no
    /// click handler here and are handed to a UISetter.
    /// </summary>
    static SceneObject MainPage(SideMenuController menu)
    {
        // Assigned inside the Ui.List call, so that the entries can be written in display order
        // and still be passed to the UISetter below.
        Button tutorials, support, studio, privacy, terms;
        var list = Ui.List(out _,
            Entry(Icons.Settings, "_settings", "Settings", () => menu.OpenPage((int)SideMenuController.Pages._settings)),
            Entry(Icons.Info, "_about", "About", () => menu.OpenPage((int)SideMenuController.Pages._about)),
            Entry(Icons.Mail, "_contact_us", "Contact us", () => menu.OpenPage((int)SideMenuController.Pages._contact_us)),
            tutorials = Entry(Icons.Info, "_tutorials", "Tutorials", null),
            support = Entry(Icons.Chat, "_support", "Support", null),
            studio = Entry(Icons.Globe, "_studio", "Tolvena Studio", null),
            privacy = Entry(Icons.Eye, "_privacy_policy", "Privacy Policy", null),
            terms = Entry(Icons.Layers, "_terms_of_use", "Terms of Use", null));
        var page = Page("Menu", list);
        var setter = Ui.Node("UISetter");
        // The node only carries the UISetter and should take no room in a layout.
        setter.AddComponent<LayoutElement>(l => l.IgnoreLayout = true);
        Ui.Add(page, setter.AddComponent<UISetter>(u =>
        {
            u.TutorialButtons = [tutorials];
            u.SupportButtons = [support];
            u.OpenStudio = [new(studio, "menu")];
            u.OpenURLButtons = [new(privacy, AppLinks.Website + "privacy", true), new(terms, AppLinks.Website + "terms", true)];
        }));
        return page;
    }

    /// <summary>
    /// Makes one row of the main page: icon, label and forward arrow over an image that serves as
    /// the button's background. A null onClick leaves the button without a handler, for the caller
    /// to connect.
    /// </summary>
    static Button Entry(string icon, string id, string english, Action? onClick)
    {
        var o = Ui.Node(english);
        var back = o.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredHeight = Metrics.ControlHeight;
            l.MinHeight = Metrics.ControlHeight;
        });
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.Ink);
        // The label takes the spare width, which pushes the arrow to the right end. Forced
        // expansion is off below, or the icons would get a share of that width.
        label.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var row = Ui.Row(Metrics.Padding, Ui.Icon(icon, Palette.Accent), label, Ui.Icon(Icons.Forward, Palette.InkFaint, Metrics.IconSize * 0.75f));
        row.ChildForceExpandWidth = false;
        row.Padding = new RectOffset(Metrics.Unit, Metrics.Unit, 0, 0);
        Ui.Add(o, Ui.Fill(row));
        var button = o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            b.Colors = HoverOnly();
        });
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Creates the controls of the settings page and stores in the Settings object those it updates
    /// later.
    /// </summary>
    static SceneObject SettingsPage(Settings settings)
    {
        // The languages need a column of their own. Settings renumbers the buttons among their
        // siblings and moves the current one to the top, which in the shared list would put it
        // above the section's heading.
        var languages = Ui.Column(0);
        foreach (var (language, name) in Languages)
        {
            // Each pass of the loop has its own language variable, so each handler keeps its own
            // number, which ChangeLanguage casts back to AppLanguages.
            var button = LanguageButton(language, name, () => settings.ChangeLanguage((int)language));
            Ui.Add(languages, button);
            settings.LanguageButtons.Add(button.SceneObject);
        }
        var dot = Ui.Icon(Icons.Check, Palette.Accent);
        dot.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var dotRect = Ui.Rect(dot);
        dotRect.AnchorMin = dotRect.AnchorMax = dotRect.Pivot = new Vector2(1, 0.5f);
        dotRect.AnchoredPosition = new Vector2(-Metrics.Unit, 0);
        // A first place only: Settings moves the mark to the current language's button when it is
        // first enabled, and again on each change of language.
        Ui.Add(settings.LanguageButtons[0], dot);
        settings.SelectedLanguageDot = dot.SceneObject;

        // Each variable is named for what a tap does, not for what it shows. While occlusion is
        // off, ShowSegmentation shows "on", drawn as a switch in the off position; tapping it
        // turns occlusion on and brings up "off" in its place.
        var on = Ui.Switch(on: false);
        var off = Ui.Switch(on: true);
        on.OnClick.AddListener(settings.ToggleSegmentation);
        off.OnClick.AddListener(settings.ToggleSegmentation);
        settings.SegmentationOn = on.SceneObject;
        settings.SegmentationOff = off.SceneObject;

        var portrait = Ui.QuietButton(out var portraitLabel, "_portrait", "Portrait");
        var landscape = Ui.QuietButton(out var landscapeLabel, "_landscape", "Landscape");
        portrait.OnClick.AddListener(() => settings.ToggleLandscapeUI(false));
        landscape.OnClick.AddListener(() => settings.ToggleLandscapeUI(true));
        settings.ShowOrientation = isLandscape =>
        {
            Ui.Choose(portrait, portraitLabel, !isLandscape);
            Ui.Choose(landscape, landscapeLabel, isLandscape);
        };
        // Marks the present choice by calling the delegate directly, since ToggleLandscapeUI would
        // also set the screen's orientation. Both landscape directions count as landscape.
        settings.ShowOrientation(Screen.RequestedOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight);

        settings.CacheSize = Ui.Text("...", Metrics.BodySize, Palette.InkSoft, FontStyle.Bold, TextAnchor.MiddleRight);
        settings.CleanCacheButton = Ui.QuietButton("_clear_cache", "Clear cache");
        settings.CleanCacheButton.OnClick.AddListener(settings.ClearCache);

        var list = Ui.List(out _,
            Section("_language", "Language"),
            languages,
            Ui.Space(Metrics.Unit),
            SettingRow(Ui.Body("_people_occlusion", "People occlusion"), Stack(on, off)),
            Hint("_people_occlusion_hint", "People in front of the camera hide the AR content behind them."),
            Ui.Space(Metrics.Unit),
            Section("_orientation", "Screen orientation"),
            Ui.Row(portrait, landscape),
            Ui.Space(Metrics.Unit),
            SettingRow(Ui.Body("_cache", "Download cache"), settings.CacheSize.Width(Metrics.Unit * 10)),
            Hint("_cache_hint", "Downloaded experiences stay on your phone so that they open faster."),
            settings.CleanCacheButton);
        var page = Page("Settings", list);
        // Added after its fields are filled. Settings sets up the switches and the language mark
        // only the first time it is enabled, so enabling it with empty fields would leave them as
        // built.
        page.Add(settings);
        return page;
    }

    static Button LanguageButton(AppLanguages language, string name, Action onClick)
    {
        // Settings finds the current language's button by comparing this name with the enum
        // value's text, so the node must keep the enum name and not the displayed one.
        var o = Ui.Node(language.ToString());
        var back = o.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredHeight = Metrics.ControlHeight * 0.85f;
            l.MinHeight = Metrics.ControlHeight * 0.85f;
        });
        // Plain text without a translation id: a language's own name stays the same whatever
        // language the app is in.
        var label = Ui.Text(name, Metrics.BodySize, Palette.Ink);
        var rt = Ui.Rect(label);
        Ui.Add(o, label);
        rt.Stretch();
        // Insets the label from the button's edges, more widely on the right, where the selection
        // mark sits.
        rt.OffsetMin = new Vector2(Metrics.Unit, 0);
        rt.OffsetMax = new Vector2(-Metrics.Padding * 2, 0);
        var button = o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            b.Colors = HoverOnly();
        });
        button.OnClick.AddListener(onClick);
        return button;
    }

    static SceneObject AboutPage()
    {
        var website = Ui.Button("_visit_website", "Visit our website");
        website.OnClick.AddListener(() => OpenURL.OpenUrl(AppLinks.Website));
        var list = Ui.List(out _,
            Ui.Title("", "Tolvena"),
            Wrapped(Ui.Body("_about_text", "Tolvena brings stories, art and products into your room through augmented reality. Find an experience, point your phone at the floor, a picture or a face, and watch it come alive.")),
            Ui.Space(Metrics.Unit),
            website);
        return Page("About", list);
    }

    static SceneObject ContactPage()
    {
        var write = Ui.Button("_write_to_us", "Write to us");
        write.OnClick.AddListener(() => OpenURL.OpenUrl(AppLinks.Contact));
        var list = Ui.List(out _,
            Ui.Icon(Icons.Chat, Palette.Accent, Metrics.IconSize * 1.5f),
            Wrapped(Ui.Body("_contact_text", "Questions, ideas or a project of your own? We would love to hear from you.")),
            Ui.Space(Metrics.Unit),
            write);
        return Page("Contact", list);
    }

    static SceneObject Page(string name, ScrollRect list)
    {
        var page = Ui.Node(name);
        // The background has to cover, because the main page stays active beneath a subpage that
        // slides over it.
        page.AddComponent<Image>(i => i.Color = Palette.Surface);
        // The list's edges stay clear of the panel's, as the header's do.
        var rt = Ui.Rect(list);
        Ui.Add(page, list);
        rt.Stretch();
        rt.OffsetMin = new Vector2(Metrics.Padding, 0);
        rt.OffsetMax = new Vector2(-Metrics.Padding, 0);
        return page;
    }

    static Text Section(string id, string english)
    {
        var text = Ui.Label(id, english, Metrics.CaptionSize, Palette.InkSoft, FontStyle.Bold);
        return text.Height(Metrics.Padding * 2);
    }

    static Text Hint(string id, string english) => Wrapped(Ui.Caption(id, english));

    static Text Wrapped(Text text)
    {
        // Long paragraphs wrap to their full height rather than shrink.
        text.BestFit = false;
        return text;
    }

    /// <summary>
    /// The label stretches and the control keeps its own width, so controls line up at the right
    /// end of the rows.
    /// </summary>
    static Component SettingRow(Text label, Component control)
    {
        label.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var row = Ui.Row(label, control);
        row.ChildForceExpandWidth = false;
        return row.Height(Metrics.ControlHeight);
    }

    /// <summary>
    /// Lays the controls over each other in one space of fixed size. It suits the two occlusion
    /// switches, of which Settings shows one at a time, so the row does not shift when they swap.
    /// </summary>
    static Component Stack(params Component[] controls)
    {
        var o = Ui.Node("Switch");
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = Metrics.Unit * 5;
            l.MinWidth = Metrics.Unit * 5;
            l.PreferredHeight = Metrics.Unit * 3;
        });
        Ui.Add(o, controls);
        foreach (var c in controls)
            Ui.Rect(c).Stretch();
        return o.GetComponent<LayoutElement>()!;
    }

    /// <summary>
    /// Button colours that leave the background invisible except under the pointer or while
    /// pressed. Selected is clear as well, so a row does not stay shaded after a tap.
    /// </summary>
    static ColorBlock HoverOnly() => new()
    {
        Normal = Color.Clear,
        Highlighted = Palette.HoverShade,
        Pressed = Palette.PressShade,
        Selected = Color.Clear,
        Disabled = Color.Clear,
    };
}
