using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The settings page: the app language, people occlusion, the screen's orientation and the download cache.</summary>
public sealed class Settings : Behaviour
{
    /// <summary>Preference key (integer, 1 = on) of people occlusion on the world-tracking screen.</summary>
    public const string SEGMENTATION_ENABLED = "SEGMENTATION_ENABLED";

    [NotStored] public SceneObject? SegmentationOn;
    [NotStored] public SceneObject? SegmentationOff;
    [NotStored] public Text? CacheSize;
    [NotStored] public Button? CleanCacheButton;
    [NotStored] public SceneObject? SelectedLanguageDot;
    [NotStored] public List<SceneObject> LanguageButtons = [];

    /// <summary>Shows which orientation is chosen; set by the layout.</summary>
    [NotStored] public Action<bool>? ShowOrientation;

    bool enabledBefore;

    /// <summary>Whether people occlusion is on; absent counts as off.</summary>
    public static bool UseSegmentation
    {
        get => Preferences.GetInt(SEGMENTATION_ENABLED, 0) == 1;
        set => Preferences.SetInt(SEGMENTATION_ENABLED, value ? 1 : 0);
    }

    protected override void OnEnabled()
    {
        if (!enabledBefore)
        {
            enabledBefore = true;
            ShowSegmentation();
            SetSelectedLanguageDot(makeFirst: true);
        }
        ShowCacheSize();
    }

    /// <summary>Empties the download cache and shows what it holds now.</summary>
    public void ClearCache()
    {
        CacheManager.ClearCache();
        ShowCacheSize();
    }

    void ShowCacheSize()
    {
        if (CacheSize is not null)
            CacheSize.Value = "...";
        if (CleanCacheButton is not null)
            CleanCacheButton.Interactable = false;
        StartRoutine(CacheManager.GetCacheSize(megabytes =>
        {
            if (CacheSize is not null)
                CacheSize.Value = megabytes + "MB";
            if (CleanCacheButton is not null)
                CleanCacheButton.Interactable = true;
        }));
    }

    /// <summary>Switches the app language (an <see cref="AppLanguages"/> number) and moves the dot to its button.</summary>
    public void ChangeLanguage(int appLanguageIndex)
    {
        LanguageController.SelectLanguage((AppLanguages)appLanguageIndex);
        SetSelectedLanguageDot(makeFirst: false);
    }

    /// <summary>Landscape-left when true, portrait when false.</summary>
    public void ToggleLandscapeUI(bool landscapeMode)
    {
        Screen.RequestedOrientation = landscapeMode ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        ShowOrientation?.Invoke(landscapeMode);
    }

    /// <summary>Flips people occlusion.</summary>
    public void ToggleSegmentation()
    {
        UseSegmentation = !UseSegmentation;
        ShowSegmentation();
    }

    void ShowSegmentation()
    {
        SegmentationOn.OrNone()?.SetActive(!UseSegmentation);
        SegmentationOff.OrNone()?.SetActive(UseSegmentation);
    }

    /// <summary>Puts the dot on the current language's button, moving that button first when asked.</summary>
    public void SetSelectedLanguageDot(bool makeFirst)
    {
        var name = LanguageController.CurrentSelectedLanguage.ToString();
        var button = LanguageButtons.FirstOrDefault(b => b.Exists() && b.Name == name);
        if (button is null || SelectedLanguageDot.OrNone() is not { } dot)
            return;
        dot.Transform.SetParent(button.Transform, keepWorld: false);
        if (dot.Transform is RectTransform rt)
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0);
        if (!makeFirst)
            return;
        // The other languages keep the list's own order, whichever came first on an earlier visit.
        var first = LanguageButtons.Where(b => b.Exists()).Min(b => b.Transform.SiblingIndex);
        foreach (var other in LanguageButtons.Where(b => b.Exists()))
            other.Transform.SiblingIndex = first++;
        button.Transform.SetAsFirstSibling();
    }
}
