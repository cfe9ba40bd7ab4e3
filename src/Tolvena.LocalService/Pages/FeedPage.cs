/*
 * Renders the feed as one page whose clips are built in the browser from a JSON list embedded in
 * the script. For each clip the server decides whether a video file can be played or the colours
 * must be drawn instead. In the browser, an observer marks the clip that fills the view as
 * "current"; that mark decides which video plays, which canvas is drawn and where the next gesture
 * starts from. Wheel and key events only scroll, and the observer does the rest.
 */
namespace Tolvena.LocalService;

/// <summary>
/// The video feed: full-screen clips, one at a time, scrolled upwards. The clip in view plays and is reported as
/// "videoid"; its button reports "experience". A "video_id" in the address starts the feed at that clip.
/// </summary>
internal static class FeedPage
{
    /// <summary>
    /// Comes after the shared style in the page, so its html and body rules win over the white
    /// background there. The 100% heights build on the shared height of html and body: each clip is
    /// exactly as tall as the feed, which makes one snap one clip. The relative position of .clip
    /// anchors the media, the shade and the counter inside it.
    /// </summary>
    const string ExtraStyle = """
        html, body { background: #000; overflow: hidden; }
        #feed { height: 100%; overflow-y: scroll; scroll-snap-type: y mandatory; scrollbar-width: none; }
        #feed::-webkit-scrollbar { display: none; }
        .clip { position: relative; height: 100%; scroll-snap-align: start; scroll-snap-stop: always; overflow: hidden; }
        .clip video, .clip canvas { position: absolute; inset: 0; width: 100%; height: 100%; object-fit: cover; }
        .shade { position: absolute; inset: auto 0 0 0; padding: 96px 24px 48px; color: #fff;
                 background: linear-gradient(transparent, rgba(0,0,0,.62)); }
        .shade h1 { color: #fff; }
        .shade p { color: rgba(255,255,255,.86); }
        .count { position: absolute; top: 24px; right: 24px; color: #fff; font-size: 14px; background: rgba(0,0,0,.36);
                 border-radius: 16px; padding: 4px 12px; }
        """;

    /// <summary>
    /// Looks the files up on each call, so a clip made after an earlier request is shown as a video
    /// the next time the page is loaded.
    /// </summary>
    public static Microsoft.AspNetCore.Http.IResult Render(ServiceContext service, string? startAt)
    {
        // The script reads these members as id, experience_id, title, caption, url and colors, so
        // renaming one here means changing the script too. A null Url selects the canvas. ColorsOf
        // splits the generator text at ":" and keeps parts that start with "c" and contain "=0x":
        // "c0=0x0B1D3A" becomes "#0B1D3A", while "r=30" and "speed=0.03" drop out. The "aurora"
        // clip thus has four colours, placed at 0, 1/3, 2/3 and 1 of the gradient.
        var clips = FeedVideos.All.Select(video => new
        {
            video.Id,
            video.ExperienceId,
            video.Title,
            video.Caption,
            Url = service.Files.Exists(video.Path) ? service.Files.UrlOf(video.Path) : null,
            Colors = ColorsOf(video.Source),
        }).ToList();
        var body = """
            <div id="feed" aria-label="Video feed"></div>
            """;
        // With two dollar signs, only doubled braces are filled in by C#; single ones belong to
        // the script. Watching begins before the scroll to startAt, but the observer reports
        // later, so the first "videoid" is the clip scrolled to; an id that matches no clip falls
        // back to the first. Wheel events less than 250 ms apart form one gesture: steps of 12, 12
        // and 12 add up to 36, pass 30 and move one clip. Infinity then marks the gesture as spent
        // until a pause. The listener must not be passive, or preventDefault would have no effect.
        var script = $$"""
            const clips = {{PageLook.Script(clips)}};
            const startAt = {{PageLook.Script(startAt ?? "")}};
            const feed = document.getElementById("feed");
            let lastReported = "";
            clips.forEach((clip, index) => {
              const section = document.createElement("section");
              section.className = "clip";
              section.dataset.id = clip.id;
              let media;
              if (clip.url) {
                media = document.createElement("video");
                media.src = clip.url; media.muted = true; media.loop = true; media.playsInline = true; media.preload = "auto";
              } else {
                media = document.createElement("canvas");
                media.width = 360; media.height = 640;
              }
              section.appendChild(media);
              const shade = document.createElement("div");
              shade.className = "shade";
              const title = document.createElement("h1"); title.textContent = clip.title;
              const caption = document.createElement("p"); caption.textContent = clip.caption;
              const button = document.createElement("button");
              button.className = "button"; button.type = "button"; button.textContent = "Try it in AR";
              button.addEventListener("click", () => sendToApp("experience", clip.experience_id));
              shade.append(title, caption, button);
              const count = document.createElement("div");
              count.className = "count"; count.textContent = (index + 1) + " / " + clips.length;
              section.append(shade, count);
              feed.appendChild(section);
            });

            // The stand-in for a clip that is not there yet: its colours, drifting.
            function drawLoop() {
              const now = performance.now() / 1000;
              document.querySelectorAll(".clip.current canvas").forEach(canvas => {
                const clip = clips.find(c => c.id === canvas.parentElement.dataset.id);
                const g = canvas.getContext("2d");
                const a = Math.sin(now * 0.6) * 0.5 + 0.5;
                const gradient = g.createLinearGradient(0, 640 * a, 360, 640 * (1 - a));
                clip.colors.forEach((c, i) => gradient.addColorStop(i / Math.max(1, clip.colors.length - 1), c));
                g.fillStyle = gradient;
                g.fillRect(0, 0, 360, 640);
              });
              requestAnimationFrame(drawLoop);
            }
            requestAnimationFrame(drawLoop);

            function becomeCurrent(section) {
              document.querySelectorAll(".clip").forEach(other => {
                const current = other === section;
                other.classList.toggle("current", current);
                const video = other.querySelector("video");
                if (video) { if (current) video.play().catch(() => {}); else video.pause(); }
              });
              const id = section.dataset.id;
              if (id !== lastReported) { lastReported = id; sendToApp("videoid", id); }
            }
            const watcher = new IntersectionObserver(entries => {
              entries.forEach(entry => { if (entry.isIntersecting && entry.intersectionRatio >= 0.6) becomeCurrent(entry.target); });
            }, { root: feed, threshold: [0.6] });
            document.querySelectorAll(".clip").forEach(section => watcher.observe(section));
            const first = document.querySelector('.clip[data-id="' + CSS.escape(startAt) + '"]') || document.querySelector(".clip");
            if (first) first.scrollIntoView({ block: "start" });

            // One gesture, one clip: a swipe (which reaches the page as the wheel), the wheel and the arrow keys move
            // to the next or the previous clip. The feed moves itself, so that small steps do not snap back.
            const sections = [...document.querySelectorAll(".clip")];
            let gestureEnds = 0, travelled = 0;
            function go(step) {
              const current = Math.max(0, sections.findIndex(section => section.classList.contains("current")));
              const next = Math.min(sections.length - 1, Math.max(0, current + step));
              if (next !== current) sections[next].scrollIntoView({ block: "start", behavior: "smooth" });
            }
            feed.addEventListener("wheel", event => {
              event.preventDefault();
              const now = performance.now();
              const moving = now < gestureEnds;
              gestureEnds = now + 250;
              if (moving && travelled === Infinity) return;
              travelled = (moving ? travelled : 0) + event.deltaY;
              if (Math.abs(travelled) < 30) return;
              go(Math.sign(travelled));
              travelled = Infinity;
            }, { passive: false });
            document.addEventListener("keydown", event => {
              const step = { ArrowDown: 1, PageDown: 1, " ": 1, ArrowUp: -1, PageUp: -1 }[event.key];
              if (!step) return;
              event.preventDefault();
              go(step);
            });
            """;
        // PageLook.Page puts the script after the body, and it has to stay there: the script looks
        // up the feed element as soon as it runs. It also needs sendToApp, which the page defines
        // just before it.
        return PageLook.Page("Feed", body, script, ExtraStyle);
    }

    // The generator's colours, as the page's stand-in draws them.
    static List<string> ColorsOf(string source) =>
        [.. source.Split(':').Where(part => part.StartsWith('c') && part.Contains("=0x", StringComparison.Ordinal))
            .Select(part => "#" + part[(part.IndexOf("=0x", StringComparison.Ordinal) + 3)..])];
}
