using System.Net.Sockets;
using System.Text;

namespace Tolvena.Desktop.Startup;

/// <summary>
/// One app per data folder. The first start holds <c>instance.lock</c> and listens on <c>instance.sock</c>;
/// a later start on the same folder hands its link over through the socket and ends.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    const string LockName = "instance.lock";
    const string SocketName = "instance.sock";

    /// <summary>How long a later start waits for the running app to take its link.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Bytes a socket's path may have on Linux, its ending zero included.</summary>
    const int MaxSocketPath = 108;

    readonly FileStream lockFile;
    readonly Socket listener;
    readonly string socketPath;
    readonly Action<string> receive;
    readonly Thread thread;
    volatile bool disposed;

    SingleInstance(FileStream lockFile, Socket listener, string socketPath, Action<string> receive)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        this.socketPath = socketPath;
        this.receive = receive;
        thread = new Thread(Accept) { IsBackground = true, Name = "Link hand-over" };
        thread.Start();
    }

    /// <summary>
    /// Becomes the app of <paramref name="folder"/>, or, when another process already is, hands it
    /// <paramref name="link"/> (it may be empty) and returns null. A folder that cannot be written, or whose lock or
    /// socket is a folder, is a <see cref="UsageException"/>: no other app holds it then.
    /// </summary>
    public static SingleInstance? Claim(string folder, string? link, Action<string> receive)
    {
        var lockPath = Path.Combine(folder, LockName);
        var socketPath = SocketPathFor(folder);
        FileStream lockFile;
        try
        {
            DataFolder.ExpectFile(lockPath);
            DataFolder.ExpectFile(socketPath);
            // FileShare.None takes an exclusive lock that the system drops when the process ends.
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            // A lock held by another app and a lock that cannot be made at all fail alike: the folder tells them apart.
            if (e is DirectoryNotFoundException || Directory.Exists(lockPath) || Directory.Exists(socketPath) || DataFolder.WriteProblem(folder) is not null)
                throw new UsageException(DataFolder.Unusable(folder, e));
            HandOver(socketPath, link ?? "");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UsageException(DataFolder.Unusable(folder, e));
        }
        Socket? listener = null;
        try
        {
            File.Delete(socketPath);
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            listener.Listen(8);
            return new SingleInstance(lockFile, listener, socketPath, receive);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException or ArgumentException)
        {
            listener?.Dispose();
            lockFile.Dispose();
            throw new UsageException(DataFolder.Unusable(folder, e));
        }
        catch
        {
            listener?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The socket of a folder: <c>instance.sock</c> in it, unless that path is too long for a socket's address (108
    /// bytes); then one in the temporary folder named after the folder's full path, which every start finds alike.
    /// </summary>
    public static string SocketPathFor(string folder)
    {
        var inFolder = Path.Combine(folder, SocketName);
        if (Encoding.UTF8.GetByteCount(inFolder) < MaxSocketPath)
            return inFolder;
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(folder))))[..24];
        return Path.Combine(Path.GetTempPath(), $"tolvena-{hash}.sock");
    }

    static void HandOver(string socketPath, string link)
    {
        try
        {
            // An app that holds the folder but is stopped (or hangs) never answers: the start gives up rather than wait with it.
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            {
                SendTimeout = (int)Patience.TotalMilliseconds,
                ReceiveTimeout = (int)Patience.TotalMilliseconds,
            };
            using (var connecting = new CancellationTokenSource(Patience))
            {
                try { socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), connecting.Token).AsTask().GetAwaiter().GetResult(); }
                catch (OperationCanceledException) { throw new IOException("it does not answer"); }
            }
            socket.Send(Encoding.UTF8.GetBytes(link.ReplaceLineEndings("") + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[16];
            var n = socket.Receive(answer);
            if (Encoding.UTF8.GetString(answer, 0, n).Trim() != "ok")
                throw new IOException("no answer");
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            throw new HandOverException($"Tolvena already runs on this data folder but did not take the link: {e.Message}");
        }
    }

    void Accept()
    {
        while (!disposed)
        {
            Socket client;
            try { client = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 5000;
                    var bytes = new List<byte>();
                    var buffer = new byte[1024];
                    int n;
                    while (bytes.Count < 64 * 1024 && (n = client.Receive(buffer)) > 0)
                        bytes.AddRange(buffer.AsSpan(0, n));
                    var link = Encoding.UTF8.GetString([.. bytes]).Trim();
                    if (link.Length > 0)
                        receive(link);
                    client.Send("ok\n"u8.ToArray());
                }
                catch (SocketException)
                {
                    // A caller that went away takes its link with it.
                }
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        listener.Dispose();
        try { File.Delete(socketPath); }
        catch (IOException) { }
        lockFile.Dispose();
    }
}

/// <summary>Another app holds the data folder but the link could not reach it.</summary>
public sealed class HandOverException(string message) : Exception(message);
