namespace Tolvena.App.Capture;

/// <summary>What a capture window is saving.</summary>
public enum CaptureType
{
    Photo = 0,
    Gif = 1,
    Video = 2,
}
