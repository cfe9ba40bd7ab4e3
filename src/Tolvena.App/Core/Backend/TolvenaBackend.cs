using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The backend's address book. Every address is built when it is read, from the remote-configured API domain,
/// "api/", the API version and a fixed path, so a new configuration or version takes effect at the next request.
/// </summary>
public static class TolvenaBackend
{
    public enum SignedURLType
    {
        PreviewImage = 0,
        GLB = 1,
    }

    sealed class State
    {
        public string ApiVersion = "v1.2";
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>The API version; the app-wide controller overwrites it with its own setting.</summary>
    public static string API_VERSION
    {
        get => state.Value.ApiVersion;
        set => state.Value.ApiVersion = value ?? "";
    }

    public static string STUDIO_URL => BackendSettings.StudioUrl;

    public static string BACKEND_URL => RemoteConfigurations.GlobalCfg.API_DOMAIN;

    public static string CDN_URL => RemoteConfigurations.GlobalCfg.CDN_DOMAIN;

    public static string TOLVENA_API_URL => BACKEND_URL + "api/" + API_VERSION;

    public static string TOLVENA_SIGNED_URL => TOLVENA_API_URL + "/signed-url/";

    public static string MEDIAS_URL => TOLVENA_API_URL + "/app/experiences/";

    /// <summary>The address of one experience's description; the id comes from outside, so it is escaped.</summary>
    public static string MediaUrl(string id) => MEDIAS_URL + Uri.EscapeDataString(id);

    public static string SET_FAVORITE => TOLVENA_API_URL + "/favorites/";

    public static string REGISTER_URL => TOLVENA_API_URL + "/register/";

    public static string LOGIN_URL => TOLVENA_API_URL + "/login/";

    public static string PROFILE_URL => TOLVENA_API_URL + "/profile/";

    public static string PROFILE_ACTIVATE_URL => TOLVENA_API_URL + "/verify/";

    public static string PROFILE_RESEND_ACTIVATION_URL => TOLVENA_API_URL + "/resend/";

    public static string PROFILE_QR_LOGIN_URL => TOLVENA_API_URL + "/profile/qr";

    public static string FORGET_PASSWORD_SEND_URL => TOLVENA_API_URL + "/forgot/send";

    public static string FORGET_PASSWORD_VERIFY_URL => TOLVENA_API_URL + "/forgot/verify";

    public static string FEATURED_CONTENT => TOLVENA_API_URL + "/featured-contents/";

    public static string CATEGORIES_URL => TOLVENA_API_URL + "/categories/";

    public static string MEDIA_BY_TARGET_URL => TOLVENA_API_URL + "/app/experiences/vuforia/";

    public static string USER_MEDIAS_URL => TOLVENA_API_URL + "/experiences/";

    public static string SAVE_AVATARS_URL => TOLVENA_API_URL + "/avatars";

    public static string MAP_URL => TOLVENA_API_URL + "/geopoints/";

    public static string MAVIK_GENERATE => TOLVENA_API_URL + "/ai/mavik/generate/";

    public static string MAVIK_TEXTURE => TOLVENA_API_URL + "/ai/mavik/texture/";

    public static string MAVIK_SAVE => TOLVENA_API_URL + "/experiences/from/glb/";

    /// <summary>The address that hands out a signed upload address for that kind of file.</summary>
    public static string GetSignedURL(SignedURLType type) => type switch
    {
        SignedURLType.PreviewImage => TOLVENA_SIGNED_URL + "experience-preview-image?file_name=preview.png",
        SignedURLType.GLB => TOLVENA_SIGNED_URL + "scene-glb-model-file?file_name=mavik.glb",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a kind of signed address"),
    };
}
