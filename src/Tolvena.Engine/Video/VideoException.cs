namespace Tolvena.Engine.Video;

/// <summary>A video that cannot be played; the message says why, in words for a log or a person.</summary>
public sealed class VideoException(string message) : Exception(message);
