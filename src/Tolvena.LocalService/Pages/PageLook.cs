using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>
/// The one look of the service's pages, the same as the app's: white, near-black text, one blue accent, Noto Sans,
/// an 8-point grid and rounded cards. Every page is whole in itself: no outside file, font or script.
/// </summary>
internal static class PageLook
{
    /// <summary>The address scheme of messages to the app: "tolvena-page:" + verb + ":" + the escaped argument.</summary>
    public const string MessageScheme = "tolvena-page";

    const string Style = """
        :root { --accent: rgb(26,117,241); --ink: #16171b; --muted: #60646e; --line: #e4e6eb; --soft: #f4f6f9; --radius: 16px; }
        * { box-sizing: border-box; }
        html, body { margin: 0; height: 100%; }
        body { font-family: "Noto Sans", system-ui, sans-serif; color: var(--ink); background: #fff; font-size: 16px; line-height: 24px;
               -webkit-font-smoothing: antialiased; }
        main { max-width: 480px; margin: 0 auto; padding: 24px 16px 32px; }
        h1 { font-size: 24px; line-height: 32px; margin: 0 0 8px; font-weight: 700; }
        p { margin: 0 0 16px; }
        .muted { color: var(--muted); font-size: 14px; line-height: 20px; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: var(--radius); padding: 16px; margin: 0 0 16px;
                box-shadow: 0 1px 2px rgba(0,0,0,.04), 0 4px 16px rgba(0,0,0,.04); }
        .button { display: inline-flex; align-items: center; justify-content: center; min-height: 48px; padding: 0 24px; border: 0;
                  border-radius: 24px; background: var(--accent); color: #fff; font: inherit; font-weight: 600; cursor: pointer;
                  text-decoration: none; transition: filter .15s ease, transform .15s ease; }
        .button:hover { filter: brightness(1.08); }
        .button:active { transform: scale(.98); }
        .button:focus-visible, input:focus-visible, .choice:focus-visible { outline: 3px solid rgba(26,117,241,.35); outline-offset: 2px; }
        .button[disabled] { background: #b9c3d3; cursor: default; }
        .button.quiet { background: var(--soft); color: var(--ink); }
        .row { display: flex; gap: 8px; }
        .row > * { flex: 1; }
        label { display: block; font-size: 14px; color: var(--muted); margin: 0 0 4px; }
        input[type=text], input[type=email] { width: 100%; height: 48px; padding: 0 16px; border: 1px solid var(--line); border-radius: 12px;
                font: inherit; color: var(--ink); background: #fff; margin: 0 0 16px; }
        .note { background: #eef4fe; color: #0d4fa8; border-radius: 12px; padding: 8px 16px; font-size: 14px; line-height: 20px; margin: 0 0 16px; }
        """;

    // Sends "verb:argument" to the app. The argument is escaped, so that a ":" in it never splits the message.
    const string Bridge = """
        function sendToApp(verb, argument) {
          if (!argument) return;
          const path = verb + ":" + encodeURIComponent(String(argument));
          if (window.parent !== window) window.parent.postMessage({ message: path }, "*");
          else window.location.href = "tolvena-page:" + path;
        }
        """;

    /// <summary>A whole page: the look, the message bridge, the body and the page's own script.</summary>
    public static IResult Page(string title, string body, string script = "", string extraStyle = "")
    {
        var html = new StringBuilder()
            .Append("<!doctype html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1, viewport-fit=cover\">")
            .Append("<title>").Append(Escape(title)).Append("</title>")
            .Append("<style>").Append(Style).Append(extraStyle).Append("</style></head>\n<body>")
            .Append(body)
            .Append("<script>").Append(Bridge).Append(script).Append("</script></body></html>")
            .ToString();
        return Results.Text(html, "text/html; charset=utf-8", Encoding.UTF8);
    }

    public static string Escape(string text) => WebUtility.HtmlEncode(text);

    /// <summary>A value for a script: JSON, with "&lt;" escaped so that it cannot close the script element.</summary>
    public static string Script<T>(T value) =>
        System.Text.Json.JsonSerializer.Serialize(value, Json.Options).Replace("<", "\\u003c", StringComparison.Ordinal);
}
