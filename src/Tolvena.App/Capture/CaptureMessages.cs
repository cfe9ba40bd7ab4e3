/*
 * Each method pairs a translation id with its English text, and all go through one helper that
 * looks the text up and hands it to the native toast.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Capture;

/// <summary>The toasts of the capture bar, in the app's language.</summary>
public static class CaptureMessages
{
    public static void PhotoSaved() => Show("_photo_saved", "The photo was saved in your gallery.");

    public static void GifSaved() => Show("_gif_saved", "The GIF was saved in your gallery.");

    public static void VideoSaved() => Show("_video_saved", "The video was saved in your gallery.");

    /// <summary>
    /// Also shown when the GIF encoder gives up or the device has no gallery.
    /// </summary>
    public static void SaveFailed() => Show("_media_save_error", "Failed to save your captured media. Please review the permissions in your settings");

    public static void NoMicrophoneSound() => Show("_no_mic_sound", "Sound from Microphone will not be recorded.");

    /// <summary>
    /// For a video whose path came back empty: the recording failed, so there was nothing to save.
    /// </summary>
    public static void SomethingWrong() => Show("_something_wrong", "Something went wrong. Please try again.");

    public static void MrUnavailable() => Show("_mr_unavailable", "MR Mode is not available.");

    static void Show(string id, string english) => NativeBridge.ShowToast(LanguageController.GetTranslationForId(id, english));
}
