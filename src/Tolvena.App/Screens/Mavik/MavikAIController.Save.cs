using System.Collections;
using System.Globalization;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Networking;

namespace Tolvena.App.Screens;

/// <summary>Saving: the picture and the model go to addresses the backend signs, then the backend makes the experience.</summary>
public sealed partial class MavikAIController
{
    /// <summary>The name of a creation saved without one.</summary>
    public const string DefaultName = "Mavik's Creation";

    const string PreviewFolder = "experience/preview_image/";
    const string ModelFolder = "scene/glb_model/";

    bool saving;

    /// <summary>Saves the textured model as the user's own experience; the percentage runs across the four transfers.</summary>
    public void Save()
    {
        if (saving || finalResult is null)
            return;
        StartRoutine(Saving(finalResult));
    }

    /// <summary>The experience's name: the field, or the default, with the user's name when it is published.</summary>
    public string CreationName()
    {
        var name = ObjectNameField?.Text.Trim() is { Length: > 0 } typed ? typed : DefaultName;
        return Publish is { IsOn: true } ? name + " by " + (ProfileController.UserProfile?.name ?? "") : name;
    }

    IEnumerator Saving(Mavik result)
    {
        saving = true;
        if (ProcessingMassage is not null)
            ProcessingMassage.Value = Tr("_please_wait", "Please wait...");
        SavePopUp.OrNone()?.SetActive(false);
        ProcessingPage.OrNone()?.SetActive(true);
        ShowPercentage(0);

        byte[]? thumbnail = null, model = null;
        yield return Download(result.imageURL, FileDownloader.FileType.Image, 0, bytes => thumbnail = bytes);
        if (thumbnail is null)
        {
            SaveFailed();
            yield break;
        }
        yield return Download(result.modelUrls?.glb, FileDownloader.FileType.Glb, 25, bytes => model = bytes);
        if (model is null)
        {
            SaveFailed();
            yield break;
        }

        string? previewName = null, modelName = null;
        yield return Upload(TolvenaBackend.SignedURLType.PreviewImage, thumbnail, "image/png", 50, name => previewName = PreviewFolder + name);
        if (previewName is null)
        {
            SaveFailed();
            yield break;
        }
        yield return Upload(TolvenaBackend.SignedURLType.GLB, model, "model/gltf-binary", 75, name => modelName = ModelFolder + name);
        if (modelName is null)
        {
            SaveFailed();
            yield break;
        }

        var published = Publish is { IsOn: true };
        Mavik? saved;
        using (var create = MavikRequests.PostJson(TolvenaBackend.MAVIK_SAVE, new Dictionary<string, object>
        {
            ["name"] = CreationName(),
            ["source"] = "mavik",
            ["preview_image_name"] = previewName,
            ["glb_model"] = modelName,
            ["publish"] = published,
        }))
        {
            yield return create.Send();
            saved = MavikRequests.Read<Mavik>(create, bare: false);
        }
        if (saved?.experience is not { Length: > 0 } id)
        {
            SaveFailed();
            yield break;
        }

        finalResult = saved;
        PingDiscord("Model Saved", QRPopUp.ShareText(id));
        ForgetTask();
        ShowPercentage(100);
        ProcessingPage.OrNone()?.SetActive(false);
        ModelSavedPopUp.OrNone()?.SetActive(true);
        if (ObjectNameField is not null)
            ObjectNameField.Text = "";
        if (NextStepText is not null)
            NextStepText.Value = Tr("_view_in_ar", "View in AR");
        NextStepButton?.OnClick.RemoveAllListeners();
        NextStepButton?.OnClick.AddListener(() => ViewInAR(id));
        saving = false;
    }

    /// <summary>Opens the saved experience in AR.</summary>
    public void ViewInAR(string id)
    {
        ForgetTask();
        ApplicationController.MediaIDToBeLoadedInAR = id;
        SceneLoader.LoadARScene();
    }

    void ShowPercentage(float percent)
    {
        if (Percentage is not null)
            Percentage.Value = ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Downloads a file that is not kept, showing a quarter of the percentage from <paramref name="from"/>.</summary>
    IEnumerator Download(string? url, FileDownloader.FileType type, int from, Action<byte[]> done)
    {
        if (string.IsNullOrEmpty(url))
            yield break;
        using var download = FileDownloader.LoadFromCacheOrDownload(url, type, false);
        while (!download.isDone && !download.errored)
        {
            ShowPercentage(from + (int)(download.progress * 25));
            yield return null;
        }
        if (!download.errored && download.GetBytes() is { Length: > 0 } bytes)
            done(bytes);
    }

    /// <summary>Asks for a signed address of the kind and puts the file there; <paramref name="done"/> gets the stored file's name.</summary>
    IEnumerator Upload(TolvenaBackend.SignedURLType kind, byte[] file, string contentType, int from, Action<string> done)
    {
        SignedURL? signed;
        using (var ask = MavikRequests.Get(TolvenaBackend.GetSignedURL(kind)))
        {
            yield return ask.Send();
            signed = MavikRequests.Read<SignedURL>(ask, bare: false);
        }
        if (signed is not { file_name.Length: > 0, upload_url.Length: > 0 })
            yield break;
        using var put = WebRequest.Put(signed.upload_url, file, contentType);
        // An upload that stalls ends as a failed one, as every other call of the screen does, and the save says so.
        put.Timeout = TimeSpan.FromSeconds(RequestMaker<Empty>.TIME_OUT);
        put.Send();
        while (!put.IsDone)
        {
            ShowPercentage(from + (int)(put.UploadProgress * 25));
            yield return null;
        }
        if (put.Result == WebResult.Success)
            done(signed.file_name);
    }

    void SaveFailed()
    {
        saving = false;
        SomethingWrong();
        PageLoader.OrNone()?.SetActive(false);
        ProcessingPage.OrNone()?.SetActive(false);
        ModelRoot.OrNone()?.SceneObject.SetActive(true);
    }
}
