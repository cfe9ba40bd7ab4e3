namespace Clipwell;

/// <summary>Where the recorder stands: grabbing, full, idle, or turning its frames into a clip.</summary>
public enum RecorderState
{
    Recording = 0,
    FinishedRecording = 1,
    Paused = 2,
    PreProcessing = 3,
}
