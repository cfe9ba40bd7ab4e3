using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>The user's avatars, and the place where the avatar creator's new avatars are saved.</summary>
public sealed class UserAvatarsController : UserContentPage<UserAvatarsController>
{
    /// <summary>A rectangle whose top anchor marks the top of the safe area.</summary>
    [NotStored] public RectTransform? NotchRect;

    /// <summary>The avatar creator's panel, whose top padding clears the notch.</summary>
    [NotStored] public LayoutGroup? webViewPanel;

    /// <summary>Where the creator's page shows inside the panel.</summary>
    [NotStored] public RectTransform? CreatorArea;

    /// <summary>The avatar creator's address: a setting, by default the backend's own creator page.</summary>
    public static string CreatorUrl => Services.Find<IAppSettings>()?.Get("avatar_creator_url") is { Length: > 0 } set ? set : BackendSettings.ApiDomain + "avatar-creator";

    IWebView? creator;

    protected override string ListUrl => Url(TolvenaBackend.USER_MEDIAS_URL, ("avatar", "1"), ("per_page", "1000"));

    protected override bool ShowsEmptyBlock => false;

    public static UserAvatarsController CreatePage() => Open(() => UserContentLayout.UserAvatarsPage.Instantiate());

    protected override void OnStart()
    {
        if (NotchRect is null || webViewPanel is null)
            return;
        var padding = webViewPanel.Padding;
        var grow = (int)((1 - NotchRect.AnchorMax.Y) * Screen.Height);
        webViewPanel.Padding = padding with { Top = padding.Top + grow };
    }

    /// <summary>Opens the avatar creator's panel over the list.</summary>
    public void OpenCreator()
    {
        if (webViewPanel is null || CreatorArea is null)
            return;
        webViewPanel.SceneObject.SetActive(true);
        if (creator is null && Services.Find<IWebViews>() is { } views)
        {
            creator = views.Create(CreatorArea);
            creator.MessageReceived += OnCreatorMessage;
            creator.Load(CreatorUrl);
            creator.Show(0.4f);
        }
    }

    public void CloseCreator()
    {
        creator?.Dismiss();
        creator = null;
        webViewPanel?.SceneObject.SetActive(false);
    }

    /// <summary>The creator reports a new avatar as "avatar:MODEL ADDRESS".</summary>
    void OnCreatorMessage(string message)
    {
        var colon = message.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || message[..colon] != "avatar" || message[(colon + 1)..] is not { Length: > 0 } address)
            return;
        CloseCreator();
        SaveAvatar(address);
    }

    /// <summary>Saves an avatar the creator made, by its model address, then shows the list again.</summary>
    public void SaveAvatar(string address)
    {
        PageLoader?.SetActive(true);
        var body = new JObject { ["file_url"] = address };
        new RequestMaker<Empty>(TolvenaBackend.SAVE_AVATARS_URL, RequestType.Post, body.ToString(Formatting.None)).SendRequest(
            _ =>
            {
                PageLoader?.SetActive(false);
                if (this.Exists())
                    LoadContent();
            },
            () => PageLoader?.SetActive(false),
            validation: answer =>
            {
                PageLoader?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }
}
