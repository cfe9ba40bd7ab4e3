namespace Tolvena.Platform;

/// <summary>
/// The push messaging service. Both events are raised on the main thread; a handler added after the token became
/// known, or after the message that launched the app arrived, receives it at once.
/// </summary>
public interface IPushMessaging
{
    /// <summary>The device's push token, whenever it is issued or renewed.</summary>
    event Action<string> TokenReceived;

    /// <summary>The data of a push message, in the order the sender gave it.</summary>
    event Action<IReadOnlyList<KeyValuePair<string, string>>> MessageReceived;
}
