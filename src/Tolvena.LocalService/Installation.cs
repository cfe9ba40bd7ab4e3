using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tolvena.LocalService;

/// <summary>
/// What makes one installation of the service its own, fixed at its first start and kept in
/// <c>service/installation.json</c>: the port (the app's download cache is keyed by address, so it must not
/// wander) and the diagnostic webhook's id and secret token.
/// </summary>
internal sealed record Installation(int Port, string WebhookId, string WebhookToken)
{
    public const string FileName = "installation.json";

    // Below the Linux ephemeral range (32768 and up), so outgoing connections do not take it first.
    const int FirstPort = 20000;
    const int PortCount = 12000;

    const string TokenAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    public static Installation LoadOrCreate(string serviceFolder, string dataFolder)
    {
        var path = Path.Combine(serviceFolder, FileName);
        if (TryLoad(path) is { } known)
            return known;
        var created = new Installation(FreePortFrom(PortFor(dataFolder)), NewWebhookId(), RandomNumberGenerator.GetString(TokenAlphabet, 68));
        var json = JsonSerializer.SerializeToUtf8Bytes(
            new Stored(created.Port, created.WebhookId, created.WebhookToken), new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.Write(path, json, ownerOnly: true);
        return created;
    }

    /// <summary>The port that belongs to a data folder: the same folder always gives the same port.</summary>
    public static int PortFor(string dataFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(full));
        return FirstPort + (int)(BitConverter.ToUInt32(hash, 0) % PortCount);
    }

    /// <summary>
    /// The first port from <paramref name="preferred"/> on that nothing listens on yet. Only a first start may
    /// move, since nothing has been cached under its address; two services started side by side on folders
    /// whose ports collide then still both come up.
    /// </summary>
    static int FreePortFrom(int preferred)
    {
        for (var i = 0; i < 64; i++)
        {
            var port = FirstPort + (preferred - FirstPort + i) % PortCount;
            if (IsFree(port))
                return port;
        }
        return preferred;
    }

    static bool IsFree(int port)
    {
        try
        {
            var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    static Installation? TryLoad(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path));
            if (stored is { Port: > 0 and < 65536, WebhookId.Length: 19, WebhookToken.Length: 68 })
                return new Installation(stored.Port, stored.WebhookId, stored.WebhookToken);
        }
        catch (JsonException)
        {
        }
        return null;
    }

    static string NewWebhookId() =>
        RandomNumberGenerator.GetString("123456789", 1) + RandomNumberGenerator.GetString("0123456789", 18);

    sealed record Stored(int Port, string WebhookId, string WebhookToken);
}
