/*
 * Runs marker tracking on a background thread, fed through a single frame slot and drained through
 * a concurrent queue. Offer fills the slot and wakes Run, which passes the frame to Process;
 * Process tracks or recognises, and Report turns corners into a world pose that TakeUpdates later
 * hands out. One lock covers the slot and the picture list, while the followed pictures are
 * touched by the worker thread alone. Dispose ends the thread before it releases the pictures,
 * which this class owns.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Desktop.Markers;

/// <summary>What the worker saw of one picture in a frame: its pose in the world, or none when it was lost.</summary>
internal sealed record MarkerUpdate(string Id, string Name, float Width, (Vector3 Position, Quaternion Rotation)? Pose);

/// <summary>
/// The marker engine's own thread: takes one frame at a time, follows the pictures it has found, searches for new
/// ones when asked, and queues what it saw for the main thread.
/// </summary>
internal sealed class MarkerWorker : IDisposable
{
    sealed class Followed(MarkerPicture picture)
    {
        public readonly MarkerPicture Picture = picture;
        public readonly MarkerTracker Tracker = new();
        public readonly CornerFilter Filter = new();
        public double LastTime;
    }

    readonly List<MarkerPicture> pictures = [];
    readonly Dictionary<string, Followed> followed = [];
    readonly ConcurrentQueue<MarkerUpdate> updates = new();
    readonly AutoResetEvent wake = new(false);
    readonly Action<Action> post;
    readonly Thread thread;
    readonly object gate = new();
    MarkerRecognizer? recognizer;
    /// <summary>
    /// Starts true so that the first search builds the recogniser; AddPictures sets it again.
    /// </summary>
    bool recognizerStale = true;
    (MarkerFrame Frame, bool Search)? pending;
    volatile bool busy;
    volatile bool stopping;
    volatile bool forget;

    public MarkerWorker(IEnumerable<MarkerPicture> builtIn, Action<Action> post)
    {
        this.post = post;
        pictures.AddRange(builtIn);
        thread = new Thread(Run) { IsBackground = true, Name = "Marker tracking" };
        thread.Start();
    }

    public int KnownCount
    {
        get { lock (gate) return pictures.Count; }
    }

    /// <summary>True while the worker has no frame waiting or in hand.</summary>
    public bool WantsFrame => !busy;

    public void AddPictures(IEnumerable<MarkerPicture> more)
    {
        lock (gate)
        {
            foreach (var picture in more)
            {
                // The first picture with an id wins, and a later duplicate is disposed here
                // because ownership came with the call.
                if (pictures.Any(p => p.Id == picture.Id))
                    picture.Dispose();
                else
                    pictures.Add(picture);
            }
            recognizerStale = true;
        }
    }

    /// <summary>Hands over a frame (the worker owns it from here).</summary>
    public void Offer(MarkerFrame frame, bool search, IReadOnlySet<string> follow)
    {
        lock (gate)
        {
            // A frame still waiting is disposed and replaced, so the worker gets the newest one.
            pending?.Frame.Dispose();
            pending = (frame, search);
            busy = true;
        }
        wake.Set();
    }

    /// <summary>Stops following everything.</summary>
    public void Forget() => forget = true;

    public IEnumerable<MarkerUpdate> TakeUpdates()
    {
        while (updates.TryDequeue(out var update))
            yield return update;
    }

    void Run()
    {
        while (!stopping)
        {
            wake.WaitOne();
            (MarkerFrame Frame, bool Search)? job;
            lock (gate)
            {
                job = pending;
                pending = null;
            }
            // The slot can be empty after a wake: if a second Offer lands between the wake and the
            // lock, its frame is taken at once and its signal causes one more, empty round.
            if (job is not { } work)
                continue;
            try
            {
                using (work.Frame)
                    Process(work.Frame, work.Search);
            }
            catch (Exception e)
            {
                post(() => Log.Exception(e));
            }
            finally
            {
                busy = false;
            }
        }
    }

    void Process(MarkerFrame frame, bool search)
    {
        // Forget only raises a flag, so the dictionary is cleared here on the worker's thread, at
        // the next frame, and needs no lock.
        if (forget)
        {
            forget = false;
            followed.Clear();
        }
        foreach (var (id, f) in followed.ToList())
        {
            var seen = f.Tracker.Track(frame.Grey);
            if (seen is null)
            {
                followed.Remove(id);
                updates.Enqueue(new MarkerUpdate(id, f.Picture.Name, f.Picture.Width, null));
                continue;
            }
            Report(f, seen, frame);
        }
        // Searching waits until nothing is followed, so at most one picture is followed at a time.
        // One lost in this frame can be found again in it, queuing a loss and then a pose.
        if (!search || followed.Count > 0)
            return;
        var known = Recognizer();
        if (known?.Recognize(frame.Grey) is not { } found)
            return;
        var started = new Followed(found.Picture);
        started.Tracker.Start(found);
        followed[found.Picture.Id] = started;
        Report(started, found, frame);
    }

    void Report(Followed f, MarkerSighting seen, MarkerFrame frame)
    {
        var corners = f.Filter.Filter(seen.Corners, (float)Math.Max(0, frame.Time - f.LastTime));
        f.LastTime = frame.Time;
        // Without a pose nothing is queued, but the picture stays followed and the next frame
        // tries again.
        if (MarkerPose.FromCorners(corners, f.Picture.Size, f.Picture.Width, frame.Grey.Width, frame.Grey.Height, frame.VerticalFieldOfView) is not { } local)
        {
            return;
        }
        // Camera space to world: turn, then shift. An unturned camera at (0, 1.5, 0) puts a
        // picture at (0, 0, 2) at (0, 1.5, 2).
        var position = frame.CameraPosition + Vector3.Transform(local.Position, frame.CameraRotation);
        var rotation = Quaternion.Concatenate(local.Rotation, frame.CameraRotation);
        updates.Enqueue(new MarkerUpdate(f.Picture.Id, f.Picture.Name, f.Picture.Width, (position, rotation)));
    }

    MarkerRecognizer? Recognizer()
    {
        lock (gate)
        {
            if (recognizerStale)
            {
                // Disposing the recogniser leaves the pictures alone, so the new one can train on
                // the same descriptors.
                recognizer?.Dispose();
                recognizer = new MarkerRecognizer([.. pictures]);
                recognizerStale = false;
            }
            return recognizer;
        }
    }

    public void Dispose()
    {
        // Set before the wake, so the woken loop sees it and ends.
        stopping = true;
        wake.Set();
        thread.Join(TimeSpan.FromSeconds(2));
        recognizer?.Dispose();
        lock (gate)
        {
            pending?.Frame.Dispose();
            foreach (var picture in pictures)
                picture.Dispose();
        }
    }
}
