using SkiaSharp;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using ZXing;
using ZXing.QrCode;

namespace Tolvena.App.Screens;

/// <summary>The QR pop-up: the code that signs the user in to the web studio, or the share code of an experience.</summary>
public sealed class QRPopUp : Behaviour
{
    /// <summary>What the studio log-in code starts with; the token follows.</summary>
    public const string LoginPrefix = "token:";

    static readonly PerRun<Settings> settings = new(() => new Settings());

    sealed class Settings
    {
        public string WebsiteUrl = "";
    }

    /// <summary>The public web site's base address that share codes point into: the web site setting unless set here.</summary>
    public static string WebsiteUrl
    {
        get => settings.Value.WebsiteUrl is { Length: > 0 } chosen ? chosen : AppLinks.Website.TrimEnd('/');
        set => settings.Value.WebsiteUrl = value ?? "";
    }

    [NotStored] public Button? BackgroundButton;
    [NotStored] public Button? CloseButton;
    [NotStored] public SceneObject? Loader;
    [NotStored] public Text? Message;
    [NotStored] public RawImage? QR_Image;
    [NotStored] public Button? ConfirmButton;
    [NotStored] public Text? ConfirmButtonText;

    /// <summary>The text the shown code carries; empty until it is drawn.</summary>
    public string ShownText { get; private set; } = "";

    public static QRPopUp GenerateLoginPopUp()
    {
        var popUp = Make();
        popUp.Message!.Value = AccountChecks.Texts.ScanLoginQr;
        popUp.Message.SceneObject.SetActive(true);
        popUp.QR_Image!.SceneObject.SetActive(false);
        popUp.Loader?.SetActive(true);
        popUp.CloseButton?.SceneObject.SetActive(false);
        popUp.BackgroundButton!.OnClick.AddListener(popUp.Close);
        popUp.ConfirmButton!.OnClick.AddListener(popUp.Close);
        new RequestMaker<QRToken>(TolvenaBackend.PROFILE_QR_LOGIN_URL, RequestType.Get).SendRequest(
            response =>
            {
                if (!popUp.Exists())
                    return;
                // A refused or empty answer has no code to show: "token:" alone would sign nobody in.
                if (response.error || string.IsNullOrEmpty(response.data?.token))
                {
                    popUp.Close();
                    return;
                }
                popUp.Draw(LoginPrefix + response.data.token);
                popUp.Loader?.SetActive(false);
            },
            popUp.Close,
            validation: _ => popUp.Close());
        popUp.TakeBackKey();
        return popUp;
    }

    public static QRPopUp GenerateSharePopUp(string experienceId, Action? confirm)
    {
        var popUp = Make();
        popUp.ConfirmButtonText!.Value = AccountChecks.Texts.ShareLink;
        popUp.QR_Image!.SceneObject.SetActive(false);
        popUp.BackgroundButton!.OnClick.AddListener(popUp.Close);
        popUp.CloseButton!.OnClick.AddListener(popUp.Close);
        popUp.ConfirmButton!.OnClick.AddListener(() => confirm?.Invoke());
        popUp.CloseButton.SceneObject.SetActive(true);
        popUp.Draw(ShareText(experienceId));
        popUp.TakeBackKey();
        return popUp;
    }

    /// <summary>The back key closes the code as its corner button does or, without one, as a tap outside it does.</summary>
    void TakeBackKey() => NativeBackButton.On(CloseButton!.SceneObject.ActiveSelf ? CloseButton : BackgroundButton!);

    /// <summary>The address a share code carries.</summary>
    public static string ShareText(string experienceId) => WebsiteUrl.TrimEnd('/') + "/experiences/" + experienceId;

    /// <summary>The code of <paramref name="text"/> as RGBA pixels, top row first, without a quiet zone.</summary>
    public static byte[] TextToQR(string text, int width, int height)
    {
        var writer = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new QrCodeEncodingOptions { Width = width, Height = height, Margin = 0, QrCompact = true },
        };
        var data = writer.Write(text);
        var pixels = data.Pixels;
        // The writer gives blue, green, red, alpha.
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
        return pixels;
    }

    static QRPopUp Make()
    {
        var template = ApplicationController.Instance?.QRPopUp ?? QRPopUpLayout.Template;
        return template.Instantiate();
    }

    void Draw(string text)
    {
        if (QR_Image is not { } target)
            return;
        var side = Math.Max(1, (int)Ui.Rect(target).Rect.Width);
        var pixels = TextToQR(text, side, side);
        var image = SKImage.FromPixelCopy(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul), pixels);
        picture?.Dispose();
        picture = image;
        target.Texture = new PictureSource(image);
        target.SceneObject.SetActive(true);
        ShownText = text;
    }

    SKImage? picture;
    bool closed;

    protected override void OnDestroyed() => picture?.Dispose();

    void Close()
    {
        if (closed)
            return;
        closed = true;
        if (this.Exists())
            Destroy(SceneObject);
    }
}
