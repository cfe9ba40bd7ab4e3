/*
 * Serves a page on which one look is picked and made. Render draws a card for each entry of
 * AvatarLooks.All and hands the body, script and styles to PageLook.Page. In the browser, a click
 * on a card stores its look id, and the button posts that id to the service. The answer's url then
 * goes to sendToApp, a function the script does not define itself and so needs from the
 * surrounding page.
 */
namespace Tolvena.LocalService;

/// <summary>
/// The avatar creator: the user picks one of a few looks; the service makes its model, and the page reports the
/// model's address to the app as "avatar".
/// </summary>
internal static class AvatarCreatorPage
{
    /// <summary>
    /// The highlight hangs on aria-pressed, so the attribute the script sets for assistive
    /// technology also shows the choice on screen.
    /// </summary>
    const string ExtraStyle = """
        .looks { display: grid; grid-template-columns: repeat(3, 1fr); gap: 8px; margin: 0 0 24px; }
        .choice { border: 2px solid var(--line); border-radius: var(--radius); background: #fff; padding: 8px 8px 16px; cursor: pointer;
                  font: inherit; color: var(--ink); transition: border-color .15s ease, transform .15s ease; }
        .choice:hover { border-color: #b9c9e6; }
        .choice[aria-pressed=true] { border-color: var(--accent); transform: translateY(-2px); }
        .choice svg { display: block; width: 100%; height: auto; margin: 0 0 8px; }
        #status { min-height: 24px; }
        """;

    public static Microsoft.AspNetCore.Http.IResult Render()
    {
        // Later shapes cover earlier ones, so their order matters: hair goes over the head, and
        // the torso over the inner edges of the sleeves. The id in data-look is what the script
        // sends back.
        var cards = string.Concat(AvatarLooks.All.Select(look => $"""
            <button class="choice" type="button" aria-pressed="false" data-look="{PageLook.Escape(look.Id)}">
              <svg viewBox="0 0 60 100" aria-hidden="true">
                <rect x="0" y="0" width="60" height="100" rx="8" fill="#f3f6fb"/>
                <circle cx="30" cy="20" r="10" fill="{Hex(look.Skin)}"/>
                <path d="M20 18 a10 10 0 0 1 20 0 z" fill="{Hex(look.Hair)}"/>
                <rect x="11" y="33" width="7" height="20" rx="3.5" fill="{Hex(look.Shirt)}"/>
                <rect x="42" y="33" width="7" height="20" rx="3.5" fill="{Hex(look.Shirt)}"/>
                <circle cx="14.5" cy="56" r="3.5" fill="{Hex(look.Skin)}"/>
                <circle cx="45.5" cy="56" r="3.5" fill="{Hex(look.Skin)}"/>
                <rect x="18" y="32" width="24" height="30" rx="6" fill="{Hex(look.Shirt)}"/>
                <rect x="20" y="60" width="9" height="28" rx="3" fill="{Hex(look.Trousers)}"/>
                <rect x="31" y="60" width="9" height="28" rx="3" fill="{Hex(look.Trousers)}"/>
                <rect x="18" y="87" width="11" height="5" rx="2" fill="{Hex(look.Shoes)}"/>
                <rect x="31" y="87" width="11" height="5" rx="2" fill="{Hex(look.Shoes)}"/>
              </svg>
              {PageLook.Escape(look.Title)}
            </button>
            """));
        // The button starts disabled and is enabled by the first click on a card, so nothing can
        // be posted without a look.
        var body = $"""
            <main>
              <h1>Create your avatar</h1>
              <p class="muted">Choose a look. Your avatar is added to your avatars, ready to place in your room.</p>
              <div class="looks">{cards}</div>
              <button class="button" id="make" type="button" disabled style="width:100%">Use this look</button>
              <p id="status" class="muted" role="status"></p>
            </main>
            """;
        // A plain raw string, not an interpolated one, so the script's braces need no escaping.
        // fetch does not throw on an HTTP error status, so answer.ok is tested to bring those
        // failures to the same message as a lost connection. The finally block enables the button
        // again after success or failure, which allows another try.
        var script = """
            let chosen = "";
            const make = document.getElementById("make");
            const status = document.getElementById("status");
            document.querySelectorAll(".choice").forEach(card => card.addEventListener("click", () => {
              document.querySelectorAll(".choice").forEach(other => other.setAttribute("aria-pressed", String(other === card)));
              chosen = card.dataset.look;
              make.disabled = false;
            }));
            make.addEventListener("click", async () => {
              if (!chosen) return;
              make.disabled = true;
              status.textContent = "Making your avatar…";
              try {
                const answer = await fetch("avatar-creator/looks/" + encodeURIComponent(chosen), { method: "POST" });
                if (!answer.ok) throw new Error(String(answer.status));
                const made = await answer.json();
                status.textContent = "Your avatar is ready.";
                sendToApp("avatar", made.url);
              } catch (e) {
                status.textContent = "Your avatar could not be made. Please try again.";
              } finally {
                make.disabled = false;
              }
            });
            """;
        return PageLook.Page("Avatar creator", body, script, ExtraStyle);
    }

    /// <summary>
    /// Six digits with leading zeros are needed for a valid CSS colour: 0x0000FF must become
    /// "#0000ff", not "#ff".
    /// </summary>
    static string Hex(uint rgb) => "#" + rgb.ToString("x6");
}
