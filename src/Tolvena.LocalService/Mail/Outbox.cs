using System.Text;

namespace Tolvena.LocalService;

/// <summary>Mail delivery for a backend without a mail server: each message becomes a text file in the outbox.</summary>
internal sealed class Outbox(string folder, TimeProvider clock)
{
    public const string Sender = "Tolvena <no-reply@tolvena.local>";

    int sequence;

    public event Action<Mail>? Sent;

    public string Folder => folder;

    public Mail Send(string to, string subject, string body)
    {
        var now = clock.GetUtcNow();
        var number = Interlocked.Increment(ref sequence);
        var name = $"{now:yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}-{number}.eml";
        var text = new StringBuilder()
            .Append("From: ").Append(Sender).Append("\r\n")
            .Append("To: ").Append(HeaderValue(to)).Append("\r\n")
            .Append("Subject: ").Append(HeaderValue(subject)).Append("\r\n")
            .Append("Date: ").Append(now.ToString("r")).Append("\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("\r\n")
            .Append(body.ReplaceLineEndings("\r\n"))
            .Append("\r\n")
            .ToString();
        var path = Path.Combine(folder, name);
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
        var mail = new Mail(to, subject, body, path);
        Sent?.Invoke(mail);
        return mail;
    }

    // A header value must stay on its line, whatever a user typed.
    static string HeaderValue(string value) => value.Replace('\r', ' ').Replace('\n', ' ');
}
