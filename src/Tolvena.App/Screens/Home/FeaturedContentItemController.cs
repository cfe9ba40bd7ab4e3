/*
 * Runs one banner page. SetProperties stores the failure callback and picture address, starts
 * LoadPicture and wires the button. The routine waits for the download, then either shows the
 * texture or calls OnFailed, with which the carousel removes and destroys the page. Call
 * SetProperties once per instance, since it adds listeners without removing earlier ones.
 */
using System.Collections;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>One banner page: its picture, and the command a tap runs.</summary>
public sealed class FeaturedContentItemController : Behaviour
{
    [NotStored] public SceneObject? loader;
    [NotStored] public Button? button;
    [NotStored] public RawImage? image;
    [NotStored] public Action? OnFailed;
    public string imgURL = "";

    public void SetProperties(string pictureName, string command, string id, string campaignId, Action onFailed)
    {
        OnFailed = onFailed;
        imgURL = pictureName.ToCDNUrl() ?? "";
        StartRoutine(LoadPicture());
        if (button is null)
            return;
        button.OnClick.AddListener(() =>
        {
            if (ApplicationController.Instance is { } controller)
                controller.CampaignId = campaignId;
            AppAnalytics.LogMessage("Featured Content", [new("Id", id)]);
        });
        // Without a command there is nothing to run, so the button stops reacting and the page is
        // only a picture.
        if (command.Length == 0)
            button.Interactable = false;
        else
            button.OnClick.AddListener(() => CommandsController.ProcessCommand(command));
    }

    IEnumerator LoadPicture()
    {
        loader.OrNone()?.SetActive(true);
        if (imgURL.Length == 0)
        {
            OnFailed?.Invoke();
            yield break;
        }
        var download = FileDownloader.LoadFromCacheOrDownload(imgURL, FileDownloader.FileType.Image, true);
        try
        {
            while (!download.isDone)
                yield return null;
            if (download.errored || download.GetTexture() is not Texture2D texture)
            {
                OnFailed?.Invoke();
                yield break;
            }
            loader.OrNone()?.SetActive(false);
            texture.WrapMode = TextureWrapMode.Clamp;
            if (image is not null)
            {
                var size = ((RectTransform)image.Transform).Rect.Size;
                // The picture is fitted to the image's own proportions; while its height is still
                // 0, the 2 : 1 of HomeLayout's banner size stands in and avoids a division by
                // zero.
                TexturePicture.Show(image, texture, size.Y > 0 ? size.X / size.Y : 2);
            }
            Enabled = false;
        }
        finally
        {
            download.Dispose();
        }
    }
}
