/*
 * Shows one tapped geopoint at a time in a panel that is reused for each tap. Init replaces the
 * button listeners, fills in the texts and starts LoadPicture, which keeps the loader up until the
 * picture, or the decision to do without one, is there. ShowPicture owns the image in Icon and
 * disposes the previous one, and OnDestroyed releases the last.
 */
using System.Collections;
using System.Globalization;
using SkiaSharp;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>The map's info panel: a tapped geopoint's experience, its place, and the way into AR when it is near.</summary>
public sealed class MapItemInfo : Behaviour
{
    [NotStored] public SceneObject? PanelLoader;
    [NotStored] public SceneObject? InfoPanel;
    [NotStored] public Image? Icon;
    [NotStored] public Graphic? DefaultIcon;
    [NotStored] public new Text? Name;
    [NotStored] public Text? Coordinates;
    [NotStored] public Button? ViewButton;
    [NotStored] public Text? Message;
    [NotStored] public Button? CloseButton;

    /// <summary>
    /// The experience of the latest Init; closing the panel doesn't clear it.
    /// </summary>
    Experience? mediaItem;

    public Experience? Item => mediaItem;

    /// <summary>Fills the panel for an experience at a place; near and active, it offers the way into AR.</summary>
    public void Init(Experience experience, GeoPoint position, Action close, bool near)
    {
        // Without this, listeners from earlier taps would stay on and the View button would also
        // open their experiences.
        CloseButton?.OnClick.RemoveAllListeners();
        ViewButton?.OnClick.RemoveAllListeners();
        // Being inactive outweighs distance: an inactive experience nearby gets the inactive
        // message. In each case either the button or the message shows, not both.
        var (showView, messageId, english) = (experience.IsActive, near) switch
        {
            (false, _) => (false, "_media_inactive", "The experience is no longer available. Please contact the owner."),
            (true, true) => (true, "", ""),
            (true, false) => (false, "_far_content", "You can't view this experience because you are too far from it."),
        };
        ViewButton?.SceneObject.SetActive(showView);
        if (Message is not null)
        {
            Message.SceneObject.SetActive(messageId.Length > 0);
            Message.Value = messageId.Length > 0 ? LanguageController.GetTranslationForId(messageId, english) : "";
        }
        CloseButton?.OnClick.AddListener(() =>
        {
            // Ends a picture still loading, so it can't change the panel after closing.
            StopAllRoutines();
            close();
        });
        // A load left from the previous geopoint would otherwise put its picture into this one.
        StopAllRoutines();
        if (Name is not null)
            Name.Value = experience.GetName();
        // Longitude comes first, with four decimals and the culture's separator: 44.514959 and
        // 40.185027 read 44.5150 and 40.1850. The format has no digit before the point, so 0.5
        // reads .5000.
        if (Coordinates is not null)
            Coordinates.Value = LanguageController.GetTranslationForId("_coordinates", "Coordinates") + ": "
                + position.Longitude.ToString(".0000", CultureInfo.CurrentCulture) + "  "
                + position.Latitude.ToString(".0000", CultureInfo.CurrentCulture);
        ShowPicture(null);
        mediaItem = experience;
        var id = experience.Id;
        ViewButton?.OnClick.AddListener(() =>
        {
            // The map is closed and the id handed over before the scene changes, as this panel
            // belongs to the screen being left.
            MapController.Instance?.CloseMap();
            ApplicationController.MediaIDToBeLoadedInAR = id;
            SceneLoader.LoadARScene();
        });
        PanelVisibility(false);
        StartRoutine(LoadPicture(experience.PreviewImageUrl));
    }

    /// <summary>Shows the panel's body and hides its loader, or the reverse.</summary>
    public void PanelVisibility(bool visible)
    {
        InfoPanel.OrNone()?.SetActive(visible);
        PanelLoader.OrNone()?.SetActive(!visible);
    }

    IEnumerator LoadPicture(string? url)
    {
        ShowPicture(null);
        if (string.IsNullOrEmpty(url))
        {
            yield return Wait.Seconds(1);
            PanelVisibility(true);
            yield break;
        }
        var download = FileDownloader.LoadFromCacheOrDownload(url, FileDownloader.FileType.Image, true);
        // A cached picture, like a missing address above, still gets one second of loader instead
        // of a flicker.
        if (download.isCached)
            yield return Wait.Seconds(1);
        // Either flag ends the wait, so a failed download can't hold the loader forever.
        while (!download.isDone && !download.errored)
            yield return null;
        // Failed, empty or undecodable data gives null, which shows the default icon.
        ShowPicture(download.errored || download.GetBytes() is not { Length: > 0 } bytes ? null : SKImage.FromEncodedData(bytes));
        PanelVisibility(true);
    }

    void ShowPicture(SKImage? picture)
    {
        if (Icon is not null)
        {
            // An SKImage holds native memory, so the old one is freed before it is replaced; the
            // caller must not dispose a picture passed in here.
            Icon.Sprite?.Dispose();
            Icon.Sprite = picture;
            Icon.Color = picture is null ? Palette.AccentTint : Color.White;
        }
        DefaultIcon?.SceneObject.SetActive(picture is null);
    }

    protected override void OnDestroyed()
    {
        // The icon may already have been destroyed, before this component.
        if (Icon.Exists())
        {
            Icon!.Sprite?.Dispose();
            Icon.Sprite = null;
        }
    }
}

