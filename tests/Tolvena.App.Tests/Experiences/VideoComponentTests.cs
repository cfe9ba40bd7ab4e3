/*
 * Drives VideoComponentController through a test engine and checks which events its playback calls
 * raise and what alpha its fades leave. The constructor registers a network service and prepares
 * the cache, then Video() builds a quad whose video address comes from the local file server. Its
 * listeners add names to one list, heard, so a test compares the events and their order together.
 * Time moves on only through the frames a test runs.
 */
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Cache;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Experiences;

/// <summary>The package video: what its playback calls raise before and after preparation, and its fades.</summary>
public sealed class VideoComponentTests : IDisposable
{
    readonly LocalFiles server = new();
    readonly TestEngine run = new();
    readonly List<string> heard = [];

    public VideoComponentTests()
    {
        Services.Set<INetworkReachability>(new SwitchableNetwork());
        CacheManager.PrepareCache();
    }

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
    }

    VideoComponentController Video()
    {
        var o = new SceneObject("Screen");
        o.AddComponent<MeshFilter>().Mesh = Primitives.GetMesh(PrimitiveType.Quad);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Unlit/Texture");
        var video = o.AddComponent<VideoComponentController>(v =>
        {
            v.VideoURL = server.Add("media/clip.mp4", PackageMedia.Clip);
            v.VideoRenderer = renderer;
        });
        var events = video.VideoEvents;
        // Listeners are attached before the controller is handed out, so a test's own calls are
        // heard from the first one on.
        foreach (var (name, e) in new[] { ("prepared", events.OnVideoPrepared), ("started", events.OnVideoStarted), ("paused", events.OnVideoPaused),
                     ("stopped", events.OnVideoStopped), ("resumed", events.OnVideoResumeAfterPause), ("sought", events.OnVideoSeekCompleated) })
            e.AddListener(() => heard.Add(name));
        return video;
    }

    [Fact]
    public void Playback_calls_do_nothing_until_prepared_and_a_start_after_a_pause_is_a_resume_until_the_next_stop()
    {
        var video = Video();
        video.Pause();
        video.Play();
        video.SetSeek(0.2f);
        run.Frame();
        Assert.Empty(heard);
        Assert.False(video.VideoPlayer!.IsPlaying);

        video.Prepare();
        run.FramesUntil(() => video.IsPrepared);
        Assert.Same(video.VideoPlayer, video.GetComponent<Tolvena.Engine.Video.VideoPlayer>());
        Assert.Same(video.VideoRenderer, video.VideoPlayer.TargetRenderer);
        // Play raises "started" here, but "resumed" after the Pause. Stop ends that state, so the
        // next Play raises "started" again.
        video.Play();
        video.Pause();
        video.Play();
        video.Stop();
        video.Play();
        video.SetSeek(0.1f);
        run.FramesUntil(() => heard.Contains("sought"));
        Assert.Equal(["prepared", "started", "paused", "resumed", "stopped", "started", "sought"], heard);
        Assert.Empty(RoutineRunner.CurrentRunners);
    }

    /// <summary>
    /// With frames of 0.25 s, two frames of a one-second fade in give 0.5 and three of a fade out
    /// give 1 - 0.75 = 0.25. Five frames overrun the second and must stop at the end value.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0, 1f)]
    [InlineData(false, 0f, 0, 0f)]
    [InlineData(true, 1f, 2, 0.5f)]
    [InlineData(false, 1f, 3, 0.25f)]
    [InlineData(true, 1f, 5, 1f)]
    [InlineData(false, 1f, 5, 0f)]
    public void A_fade_sets_the_alpha_by_the_time_gone_and_a_fade_of_no_time_ends_at_once(bool fadeIn, float duration, int frames, float alpha)
    {
        var video = Video();
        run.Frame(0);
        var material = video.VideoRenderer!.Material!;
        // The starting alpha of 0.5 must not count: a fade out from it would stand at 0.125 after
        // three frames, not 0.25. The other channels must stay as they are.
        material.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        if (fadeIn)
            video.AnimateFadeIn(duration);
        else
            video.AnimateFadeOut(duration);
        run.Frames(frames, 0.25);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), material.Color);
    }
}
