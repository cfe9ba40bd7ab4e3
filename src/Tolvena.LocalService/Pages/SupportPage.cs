/*
 * Renders a chat page that runs wholly in the browser: the questions and answers stay in the page,
 * and its script sends nothing to the service. Submitting the form adds the visitor's bubble,
 * looks for the first pattern that fits the text and adds the answer after a short delay. Both
 * sides of the conversation go through the script's say function, which also keeps the newest
 * bubble in view.
 */
namespace Tolvena.LocalService;

/// <summary>The support chat: a short conversation that answers common questions from a small script.</summary>
internal static class SupportPage
{
    /// <summary>
    /// The log takes the height left between the title and the form and scrolls by itself, so the
    /// form stays at the bottom. The script relies on this when it sets the log's scrollTop. The
    /// input's margin is cleared because the shared style gives text fields a bottom margin.
    /// </summary>
    const string ExtraStyle = """
        main { display: flex; flex-direction: column; height: 100%; padding-top: 32px; padding-bottom: 16px; }
        /* The app's back button floats at the top left, beside the title. */
        main > h1 { padding-left: 64px; }
        #log { flex: 1; overflow-y: auto; display: flex; flex-direction: column; gap: 8px; padding: 8px 0 16px; }
        .bubble { max-width: 80%; padding: 8px 16px; border-radius: 16px; background: var(--soft); align-self: flex-start;
                  animation: rise .2s ease-out; white-space: pre-wrap; }
        .bubble.mine { background: var(--accent); color: #fff; align-self: flex-end; }
        @keyframes rise { from { opacity: 0; transform: translateY(8px); } to { opacity: 1; transform: none; } }
        form { display: flex; gap: 8px; }
        form input[type=text] { margin: 0; flex: 1; }
        """;

    public static Microsoft.AspNetCore.Http.IResult Render()
    {
        var body = """
            <main>
              <h1>Support</h1>
              <p class="muted">Ask us anything about the app. We answer right away.</p>
              <div id="log" role="log" aria-live="polite"></div>
              <form id="ask" autocomplete="off">
                <input type="text" id="question" aria-label="Your message" placeholder="Type a message" maxlength="500">
                <button class="button" type="submit">Send</button>
              </form>
            </main>
            """;
        var script = """
            const answers = [
              [/password|forgot|reset/i, "To choose a new password, open Profile, tap \"Forgot password\" and enter the code we mail you."],
              [/code|verify|verification|mail/i, "The code is in the mail we sent when you signed up. You can ask for a new one on the verification page."],
              [/delete|remove.*account/i, "You can delete your account on the Profile page. Everything you made goes with it."],
              [/camera|ar\b|floor|plane|place/i, "Point the camera at the floor and move the phone slowly until the dots appear, then tap to place the experience."],
              [/favou?rite|heart|save/i, "Tap the heart in the tool bar while an experience is shown. Your favourites are listed under your own content."],
              [/avatar/i, "Open your own content, choose Avatars and pick a look. Your new avatar appears in the list."],
              [/hello|hi\b|hey/i, "Hello! How can we help?"],
              [/thank/i, "You are welcome. Enjoy the app!"],
            ];
            const log = document.getElementById("log");
            function say(text, mine) {
              const bubble = document.createElement("div");
              bubble.className = "bubble" + (mine ? " mine" : "");
              bubble.textContent = text;
              log.appendChild(bubble);
              log.scrollTop = log.scrollHeight;
            }
            say("Hi! I am the Tolvena helper. What can I do for you?", false);
            document.getElementById("ask").addEventListener("submit", event => {
              event.preventDefault();
              const field = document.getElementById("question");
              const text = field.value.trim();
              if (!text) return;
              field.value = "";
              say(text, true);
              const found = answers.find(([pattern]) => pattern.test(text));
              setTimeout(() => say(found ? found[1] : "Thanks for your message. Try asking about sign-in, passwords, placing experiences, favourites or avatars.", false), 400);
            });
            """;
        return PageLook.Page("Support", body, script, ExtraStyle);
    }
}
