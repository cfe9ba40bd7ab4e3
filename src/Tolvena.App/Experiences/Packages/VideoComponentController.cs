using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;

namespace Tolvena.App.Experiences;

/// <summary>
/// A video inside a content package: the file at <see cref="VideoURL"/> is loaded through the download cache and
/// played on <see cref="VideoRenderer"/>'s material, with an authored event for each step of playback. The package
/// object prepares every one of these before it shows the package.
/// </summary>
public sealed class VideoComponentController : Behaviour
{
    /// <summary>The video's address: a web address, used as it stands, or a file name on the content-delivery base.</summary>
    public string VideoURL = "";
    public bool LoopVideo;

    /// <summary>Authored, and not read: every video is loaded whole into the cache before it plays.</summary>
    public bool StreamVideo;

    public VideoPlayer? VideoPlayer;
    public Renderer? VideoRenderer;

    /// <summary>The authored target of the video's sound.</summary>
    public AudioSource? AudioSource;

    public VideoEvents VideoEvents = new();

    /// <summary>Receives the download's progress, from 0 to 1.</summary>
    [NotStored] public Action<float>? OnProgressChanged;

    bool prepared;
    bool failed;
    bool videoPausedOnce;
    bool subscribed;
    RoutineRunner? routineRunner;
    Routine? fade;

    /// <summary>The player has its first picture; playback calls do nothing before.</summary>
    public bool IsPrepared => prepared;

    /// <summary>The preparation ended without a video: no address, a failed download or a file the player cannot read.</summary>
    public bool PreparationFailed => failed;

    protected override void OnCreated() => SetUp();

    /// <summary>Loads and prepares the video, on a runner of its own; nothing when it is prepared already.</summary>
    public void Prepare()
    {
        if (prepared)
            return;
        SetUp();
        if (routineRunner.Exists())
            routineRunner.Finished = true;
        failed = false;
        var runner = RoutineRunner.Create("VideoComponentController", false);
        routineRunner = runner;
        runner.StartRoutine(Preparation(runner));
    }

    public void Play()
    {
        if (prepared)
            VideoPlayer.OrNone()?.Play();
    }

    public void Pause()
    {
        if (!prepared)
            return;
        VideoPlayer.OrNone()?.Pause();
        VideoEvents.OnVideoPaused?.Invoke();
        videoPausedOnce = true;
    }

    public void Stop()
    {
        if (!prepared)
            return;
        VideoPlayer.OrNone()?.Stop();
        VideoEvents.OnVideoStopped?.Invoke();
        videoPausedOnce = false;
    }

    /// <summary>Moves playback to that time, in seconds.</summary>
    public void SetSeek(float time)
    {
        if (!prepared || VideoPlayer.OrNone() is not { } player)
            return;
        player.Time = time;
        VideoEvents.OnVideoSeekCompleated?.Invoke();
    }

    /// <summary>Fades the video's material in over that many seconds.</summary>
    public void AnimateFadeIn(float duration) => StartFade(duration, fadeIn: true);

    /// <summary>Fades the video's material out over that many seconds.</summary>
    public void AnimateFadeOut(float duration) => StartFade(duration, fadeIn: false);

    void StartFade(float duration, bool fadeIn)
    {
        if (fade is not null)
            StopRoutine(fade);
        fade = StartRoutine(Fade(duration, fadeIn));
    }

    IEnumerator Fade(float duration, bool fadeIn)
    {
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.Delta;
            if (VideoRenderer.OrNone()?.Material is not { } material)
                yield break;
            var colour = material.Color;
            if (elapsed >= duration)
            {
                material.Color = colour with { A = fadeIn ? 1 : 0 };
                yield break;
            }
            var part = elapsed / duration;
            material.Color = colour with { A = fadeIn ? part : 1 - part };
            yield return Wait.EndOfFrame;
        }
    }

    // The player this component drives: on its own object unless the package names one, showing the picture on the
    // renderer's material and never starting by itself.
    void SetUp()
    {
        if (subscribed)
            return;
        subscribed = true;
        var player = VideoPlayer.OrNone() ?? GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
        VideoPlayer = player;
        player.PlayOnAwake = false;
        player.IsLooping = LoopVideo;
        player.RenderMode = VideoRenderMode.MaterialOverride;
        player.TargetRenderer = VideoRenderer.OrNone();
        // The video's sound goes through the package's audio source when it names one, so it is mixed and placed as any other.
        if (AudioSource.OrNone() is { } sound && player.SoundSink is null)
            player.SoundSink = new AudioSourceSink(sound);
        player.Prepared += OnPrepared;
        player.Started += OnStarted;
        player.LoopPointReached += OnLoopPointReached;
        player.ErrorReceived += OnError;
    }

    void OnPrepared(VideoPlayer _)
    {
        prepared = true;
        VideoEvents.OnVideoPrepared?.Invoke();
    }

    void OnStarted(VideoPlayer _)
    {
        if (videoPausedOnce)
            VideoEvents.OnVideoResumeAfterPause?.Invoke();
        else
            VideoEvents.OnVideoStarted?.Invoke();
    }

    void OnLoopPointReached(VideoPlayer _) => VideoEvents.OnVideoLoopPointReached?.Invoke();

    void OnError(VideoPlayer _, string message)
    {
        if (prepared)
            return;
        failed = true;
        Dev.LogError($"The package's video {VideoURL} could not be prepared: {message}");
    }

    // Every way this ends finishes the runner, so that a video that cannot be had never holds a download place.
    IEnumerator Preparation(RoutineRunner runner)
    {
        if (string.IsNullOrWhiteSpace(VideoURL))
        {
            Dev.LogError("Video URL is not Set!!");
            failed = true;
            runner.Finished = true;
            yield break;
        }
        var downloader = FileDownloader.LoadFromCacheOrDownload(VideoURL.ToCDNUrl()!, FileDownloader.FileType.Video, true);
        while (!downloader.isDone)
        {
            if (!this.Exists())
            {
                downloader.Dispose();
                runner.Finished = true;
                yield break;
            }
            OnProgressChanged?.Invoke(downloader.progress);
            yield return null;
        }
        if (downloader.errored || !this.Exists() || VideoPlayer.OrNone() is not { } player)
        {
            downloader.Dispose();
            failed = true;
            runner.Finished = true;
            yield break;
        }
        player.Url = Files.FileUri(downloader.FilePath);
        downloader.Dispose();
        player.Prepare();
        runner.Finished = true;
    }

    protected override void OnDestroyed()
    {
        if (routineRunner.Exists())
            routineRunner.Finished = true;
        if (VideoPlayer.OrNone() is { } player)
        {
            player.Prepared -= OnPrepared;
            player.Started -= OnStarted;
            player.LoopPointReached -= OnLoopPointReached;
            player.ErrorReceived -= OnError;
        }
    }
}
