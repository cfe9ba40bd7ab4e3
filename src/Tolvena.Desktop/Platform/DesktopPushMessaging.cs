using System.Security.Cryptography;
using System.Text;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Push messaging on the desktop: the token belongs to the install (it follows from the device's identifier), and the
/// one message is the one <c>--push</c> started the app with, carrying its command under "command".
/// </summary>
public sealed class DesktopPushMessaging(string deviceIdentifier, string? pushCommand) : IPushMessaging
{
    /// <summary>The token of this install.</summary>
    public string Token { get; } = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("push:" + deviceIdentifier)));

    public event Action<string> TokenReceived
    {
        add => value(Token);
        remove { }
    }

    public event Action<IReadOnlyList<KeyValuePair<string, string>>> MessageReceived
    {
        add
        {
            if (!string.IsNullOrEmpty(pushCommand))
                value([new("command", pushCommand)]);
        }
        remove { }
    }
}
