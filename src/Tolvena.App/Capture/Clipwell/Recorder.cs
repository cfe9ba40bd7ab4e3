using System.Collections;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Clipwell;

/// <summary>
/// Turns the last fraction of a second of the rendered view into a looping forward-and-back GIF: while recording it
/// grabs the screen at a fixed rate into a bounded queue and stops by itself when the queue is full; saving builds the
/// forward-then-backward clip, plays it as a live preview and has the platform's GIF encoder write the file on a
/// worker thread. The path is published only once the file is whole; a failed encoding is published as a failure.
/// </summary>
public sealed class Recorder : Behaviour
{
    /// <summary>The encoder thread runs at the highest priority so the view keeps its frame rate.</summary>
    public const ThreadPriority WorkerPriority = ThreadPriority.Highest;

    /// <summary>Seconds each preview frame stays: 23 a second.</summary>
    public const float PreviewFrameSeconds = 1f / 23;

    bool m_AutoAspect = true;
    [MinAttributeClipwell(8)] int m_Width = 512;
    [MinAttributeClipwell(8)] int m_Height = 200;
    [Range(1, 30)] int m_FramePerSecond = 26;
    [MinAttributeClipwell(-1)] int m_Repeat = 0;
    [Range(1, 100)] int m_Quality = 100;
    [MinAttributeClipwell(0.1f)] float m_BufferSize = 0.6f;

    int m_MaxFrameCount;
    float m_TimePerFrame;
    float m_Time;
    readonly Queue<Texture2D> m_Frames = new();
    [NotStored] Texture2D? m_RecycledRenderTexture;
    List<GifFrame>? frames;
    [NotStored] Texture2D? preview;
    Routine? previewRoutine;
    CancellationTokenSource? worker;
    int workerId;
    bool subscribed;
    bool handlersAdded;

    // Written by the encoder's thread, read each frame on the main one; the path is written last.
    volatile float saveProgress;
    volatile string? savedPath;
    volatile bool saveFailed;

    public RecorderState State { get; private set; } = RecorderState.Paused;

    /// <summary>Where the GIF is written; empty means the app's data folder.</summary>
    public string SaveFolder = "";

    public bool GifSaved { get; private set; }

    [NotStored] public Action? OnPreProcessingDone;

    /// <summary>Worker id and progress (0 to 1); raised on the encoder's thread.</summary>
    [NotStored] public Action<int, float>? OnFileSaveProgress;

    /// <summary>Worker id and the finished file's path; raised on the encoder's thread.</summary>
    [NotStored] public Action<int, string>? OnFileSaved;

    /// <summary>Worker id and why the file could not be written; raised on the encoder's thread.</summary>
    [NotStored] public Action<int, string>? OnFileSaveFailed;

    public int Width
    {
        get => m_Width;
        set => m_Width = value;
    }

    public int Height
    {
        get => m_Height;
        set => m_Height = value;
    }

    public bool AutoAspect
    {
        get => m_AutoAspect;
        set => m_AutoAspect = value;
    }

    public int FramePerSecond => m_FramePerSecond;

    public float BufferSize => m_BufferSize;

    public int Repeat => m_Repeat;

    public int Quality => m_Quality;

    /// <summary>Frames the queue holds before the recording stops by itself.</summary>
    public int MaxFrameCount => m_MaxFrameCount;

    /// <summary>Frames grabbed and waiting in the queue.</summary>
    public int QueuedFrames => m_Frames.Count;

    /// <summary>The frames of the clip once it is built: forwards, then backwards, thinned.</summary>
    public IReadOnlyList<GifFrame> ClipFrames => frames ?? [];

    /// <summary>Milliseconds each GIF frame stays.</summary>
    public int FrameDelayMilliseconds => (int)Math.Round(m_TimePerFrame * 1000, MidpointRounding.ToEven);

    public Texture2D? GetPreviewTexture => preview;

    /// <summary>Counts the preview's frames shown, so a viewer knows when to redraw it.</summary>
    public int PreviewVersion { get; private set; }

    public float GetGifSaveProgress => saveProgress;

    public string? GetLastSavedGifPath => savedPath;

    /// <summary>The encoder could not write the file: no path will come.</summary>
    public bool GifSaveFailed => saveFailed;

    public bool GifWasSaved => !string.IsNullOrEmpty(savedPath) && File.Exists(savedPath);

    /// <summary>Megabytes the grabbed frames take.</summary>
    public float EstimatedMemoryUse => m_BufferSize * m_FramePerSecond * m_Width * m_Height * 4 / 1_048_576f;

    protected override void OnCreated() => Init();

    protected override void OnEnabled()
    {
        if (subscribed)
            return;
        subscribed = true;
        RenderSystem.FrameRendered += Grab;
    }

    protected override void OnDisabled()
    {
        if (!subscribed)
            return;
        subscribed = false;
        RenderSystem.FrameRendered -= Grab;
    }

    protected override void OnDestroyed() => FlushMemory();

    protected override void OnQuitting() => Discard(true);

    void Init()
    {
        State = RecorderState.Paused;
        if (m_AutoAspect)
        {
            var aspect = Camera.Main?.Aspect ?? 0;
            if (aspect > 0)
                m_Height = (int)Math.Round(m_Width / aspect, MidpointRounding.ToEven);
        }
        m_MaxFrameCount = (int)Math.Round(m_BufferSize * m_FramePerSecond, MidpointRounding.ToEven);
        m_TimePerFrame = 1f / m_FramePerSecond;
        m_Time = 0;
        if (string.IsNullOrEmpty(SaveFolder))
            SaveFolder = Application.DataFolder;
    }

    public void Record()
    {
        if (State == RecorderState.PreProcessing)
        {
            Log.Warning("Attempting to resume recording during the pre-processing step.");
            return;
        }
        saveProgress = 0;
        savedPath = null;
        saveFailed = false;
        preview?.Dispose();
        preview = null;
        if (!handlersAdded && OnFileSaveProgress is null && OnFileSaved is null && OnPreProcessingDone is null)
        {
            handlersAdded = true;
            OnFileSaveProgress = (_, progress) => saveProgress = progress;
            OnFileSaved = (_, path) => savedPath = path;
            OnFileSaveFailed = (_, _) => saveFailed = true;
            OnPreProcessingDone = () => { };
        }
        StopRoutine(previewRoutine);
        previewRoutine = null;
        State = RecorderState.Recording;
        GifSaved = false;
    }

    public void Pause()
    {
        if (State == RecorderState.PreProcessing)
        {
            Log.Warning("Attempting to pause recording during the pre-processing step. The recorder is automatically paused when pre-processing.");
            return;
        }
        State = RecorderState.Paused;
    }

    public void Save() => Save(GeneratedName());

    public void Save(string filename)
    {
        if (State == RecorderState.PreProcessing)
        {
            Log.Warning("Attempting to save during the pre-processing step.");
            return;
        }
        if (m_Frames.Count == 0)
        {
            Log.Warning("Nothing to save. Maybe you forgot to start the recorder ?");
            return;
        }
        State = RecorderState.PreProcessing;
        if (string.IsNullOrEmpty(filename))
            filename = GeneratedName();
        StartRoutine(PreProcess(filename));
    }

    public void FlushMemory()
    {
        if (State == RecorderState.PreProcessing)
        {
            Log.Warning("Attempting to flush memory during the pre-processing step.");
            return;
        }
        Init();
        DropTextures();
    }

    /// <summary>Stops a running encoder by cancellation (it leaves no file) and frees every frame and the preview.</summary>
    public void Discard(bool deleteSource)
    {
        _ = deleteSource; // the written GIF stays in the data folder; the gallery holds its copy
        worker?.Cancel();
        worker?.Dispose();
        worker = null;
        StopRoutine(previewRoutine);
        previewRoutine = null;
        DropTextures();
        frames = null;
        preview?.Dispose();
        preview = null;
        if (State == RecorderState.PreProcessing)
            State = RecorderState.Paused;
        GC.Collect();
    }

    public void Setup(bool autoAspect, int width, int height, int fps, float bufferSize, int repeat, int quality)
    {
        if (State == RecorderState.PreProcessing)
        {
            Log.Warning("Attempting to setup the component during the pre-processing step.");
            return;
        }
        FlushMemory();
        var settings = new ReflectionUtils<Recorder>(this);
        m_AutoAspect = autoAspect;
        settings.ConstrainedSet(r => r.m_Width, width);
        if (!autoAspect)
            settings.ConstrainedSet(r => r.m_Height, height);
        settings.ConstrainedSet(r => r.m_FramePerSecond, fps);
        settings.ConstrainedSet(r => r.m_BufferSize, bufferSize);
        settings.ConstrainedSet(r => r.m_Repeat, repeat);
        settings.ConstrainedSet(r => r.m_Quality, quality);
        Init();
    }

    static string GeneratedName() => "Tolvena_GifCapture" + CaptureNames.Stamp(Runtime.Current.Clock.UtcNow.ToLocalTime());

    void DropTextures()
    {
        m_RecycledRenderTexture?.Dispose();
        m_RecycledRenderTexture = null;
        while (m_Frames.TryDequeue(out var texture))
            texture?.Dispose();
    }

    void Grab()
    {
        if (State != RecorderState.Recording)
            return;
        m_Time += Time.UnscaledDelta;
        if (m_Time < m_TimePerFrame)
            return;
        try
        {
            if (m_Frames.Count < m_MaxFrameCount)
            {
                m_Time -= m_TimePerFrame;
                var texture = new Texture2D(m_Width, m_Height, mipmaps: false) { Name = "GIF frame" };
                texture.ReadPixels(null, new Rect(0, 0, m_Width, m_Height));
                m_Frames.Enqueue(texture);
            }
            else
            {
                m_RecycledRenderTexture?.Dispose();
                m_RecycledRenderTexture = m_Frames.Dequeue();
                State = RecorderState.FinishedRecording;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "A GIF frame could not be grabbed");
        }
    }

    IEnumerator PreProcess(string filename)
    {
        StopRoutine(previewRoutine);
        previewRoutine = null;
        GifSaved = false;
        var path = Path.Combine(SaveFolder, filename + ".gif");
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old GIF {filename} could not be removed: {e.Message}");
        }
        var forward = new List<GifFrame>(m_Frames.Count * 2);
        while (m_Frames.TryDequeue(out var texture))
        {
            // The texture goes now: its pixels become the frame's without a copy.
            forward.Add(new GifFrame(texture.Width, texture.Height, texture.GetPixels32()));
            texture.Dispose();
            yield return null;
        }
        frames = GifSequence.ForwardAndBack(forward);
        previewRoutine = StartRoutine(PlayPreview());
        State = RecorderState.Paused;
        OnPreProcessingDone?.Invoke();

        worker?.Dispose();
        worker = new CancellationTokenSource();
        var id = ++workerId;
        var options = new GifOptions { Repeat = m_Repeat, Quality = m_Quality, DelayMilliseconds = FrameDelayMilliseconds };
        if (Services.Find<IGifEncoder>() is not { } encoder)
        {
            Failed(id, "This device cannot write GIFs");
            yield break;
        }
        Task<string> encoding;
        try
        {
            encoding = encoder.Encode(path, frames, options, progress => OnFileSaveProgress?.Invoke(id, progress), worker.Token);
        }
        catch (Exception e)
        {
            Failed(id, e.Message);
            yield break;
        }
        _ = encoding.ContinueWith(done =>
        {
            if (done.IsCanceled)
                return;
            if (done.IsFaulted)
                Failed(id, done.Exception?.GetBaseException().Message ?? "unknown");
            else
            {
                GifSaved = true;
                OnFileSaved?.Invoke(id, done.GetAwaiter().GetResult());
            }
        }, TaskScheduler.Default);
    }

    void Failed(int id, string reason)
    {
        Log.Warning($"The GIF could not be saved: {reason}");
        OnFileSaveFailed?.Invoke(id, reason);
    }

    IEnumerator PlayPreview()
    {
        if (frames is not { Count: > 0 } clip)
            yield break;
        preview?.Dispose();
        var first = clip[0];
        preview = new Texture2D(first.Width, first.Height, mipmaps: false)
        {
            Name = "GIF preview",
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        preview.SetPixels(first.Rgba);
        preview.Apply();
        var shown = 0;
        while (true)
        {
            if (clip.Count > 1)
            {
                shown = (shown + 1) % clip.Count;
                var frame = clip[shown];
                if (frame.Width == preview.Width && frame.Height == preview.Height)
                {
                    preview.SetPixels(frame.Rgba);
                    preview.Apply();
                    PreviewVersion++;
                }
            }
            yield return Wait.RealSeconds(PreviewFrameSeconds);
        }
    }
}
