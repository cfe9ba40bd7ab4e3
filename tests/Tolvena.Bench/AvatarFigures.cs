using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.Desktop.Speech;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Kit;
using Tolvena.LocalService;
using Tolvena.Platform;

namespace Tolvena.Bench;

/// <summary>
/// One turn of the talking avatar with the real speech programs and the local service, on the system clock: a
/// spoken question (a sound file heard in real time, as the microphone would hear it) and the answer, by speech
/// synthesis and through the voice endpoint. Measured from the end of the user's speech to the first loud sample of
/// the answer in the mixer, and the longest frame meanwhile.
/// </summary>
public sealed class AvatarFigures : IBenchGroup
{
    public string Name => "avatar";

    const string Question = "what is the weather like today";
    const double FrameSeconds = 1.0 / 60;
    const double PatienceSeconds = 60;
    const int Turns = 3;

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var question = SpokenQuestion(folder);
        var backend = Task.Run(() => LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = Path.Combine(folder, "service"), AppVersion = "bench", Log = _ => { } })).GetAwaiter().GetResult();
        try
        {
            // The first turn of a run also pays for compiling the code it passes through (and the service's); it is
            // given apart from the turns that follow, of which the median and the worst are given.
            var (firstReply, firstFrame) = Turn(folder, backend, question, "first", AvatarSettings.TTSProvider.Azure);
            var figures = new List<Figure>
            {
                new("avatar.first-turn.speech-end-to-first-sample", firstReply, "s"),
                new("avatar.first-turn.longest-frame", firstFrame, "ms"),
            };
            foreach (var (name, provider) in new[] { ("synthesis", AvatarSettings.TTSProvider.Azure), ("voice", AvatarSettings.TTSProvider.ElevenLabs) })
            {
                var turns = Enumerable.Range(0, Turns).Select(i => Turn(folder, backend, question, $"{name}-{i}", provider)).ToList();
                var replies = turns.Select(t => t.Reply).Order().ToList();
                figures.Add(new($"avatar.{name}.speech-end-to-first-sample.median", replies[replies.Count / 2], "s"));
                figures.Add(new($"avatar.{name}.speech-end-to-first-sample.worst", replies[^1], "s"));
                figures.Add(new($"avatar.{name}.longest-frame", turns.Max(t => t.LongestFrame), "ms"));
            }
            return figures;
        }
        finally
        {
            Task.Run(() => backend.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One turn: seconds from the end of the user's speech to the answer's first loud sample, and the longest frame meanwhile in ms.</summary>
    static (double Reply, double LongestFrame) Turn(string folder, LocalBackend backend, string question, string name, AvatarSettings.TTSProvider provider)
    {
        var engine = Runtime.Start(new EngineOptions { DataFolder = Path.Combine(folder, name), Clock = new SystemClock() });
        var speech = new LocalSpeechService(null, question);
        try
        {
            BackendSettings.ConversationUrl = backend.ConversationUrl;
            BackendSettings.VoiceUrl = backend.VoiceUrl;
            BackendSettings.AvatarSigningKey = backend.AvatarKeys.SigningKey;
            BackendSettings.AvatarSalt = backend.AvatarKeys.Salt;
            Services.Set<ISpeechService>(speech);
            ThreadDispatcher._initialize();
            new SceneObject("Listener").AddComponent<AudioListener>();

            var avatar = new SceneObject("Avatar");
            avatar.SetActive(false);
            avatar.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
            avatar.AddComponent<AvatarSettings>(s =>
            {
                s.isOpeningSpeech = false;
                s.ttsProvider = provider;
            });
            avatar.AddComponent<OpenAiController>();
            var ears = avatar.AddComponent<STTV2>();
            avatar.AddComponent<TTS>();
            avatar.AddComponent<ElevenLabs>();
            avatar.SetActive(true);

            long firstSample = 0;
            OutputBlockHandler heard = (samples, _, _) =>
            {
                if (Interlocked.Read(ref firstSample) != 0)
                    return;
                foreach (var s in samples)
                {
                    if (MathF.Abs(s) > 0.02f)
                    {
                        Interlocked.Exchange(ref firstSample, Stopwatch.GetTimestamp());
                        return;
                    }
                }
            };
            AudioMixer.Current.OutputRead += heard;

            // Frames at 60 a second of real time, each timed.
            var watch = Stopwatch.StartNew();
            var timed = new List<(long Began, double Took)>();
            var frames = 0L;
            while (Interlocked.Read(ref firstSample) == 0)
            {
                if (watch.Elapsed.TotalSeconds > PatienceSeconds)
                    throw new InvalidOperationException($"The avatar gave no answer by {name} within {PatienceSeconds} s: {ears.message}");
                var began = Stopwatch.GetTimestamp();
                engine.Frame();
                timed.Add((began, Stopwatch.GetElapsedTime(began).TotalMilliseconds));
                var due = ++frames * FrameSeconds - watch.Elapsed.TotalSeconds;
                if (due > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(due));
            }
            AudioMixer.Current.OutputRead -= heard;
            var endOfSpeech = ((PocketsphinxRecognizer)ears.speechRecognizer!).LastVoiceFed;
            var longest = timed.Where(f => f.Began >= endOfSpeech).Select(f => f.Took).DefaultIfEmpty().Max();
            return (Stopwatch.GetElapsedTime(endOfSpeech, Interlocked.Read(ref firstSample)).TotalSeconds, longest);
        }
        finally
        {
            engine.Dispose();
            speech.Dispose();
        }
    }

    /// <summary>The question said by flite's own voice, which the recogniser knows well.</summary>
    static string SpokenQuestion(string folder)
    {
        var text = Path.Combine(folder, "question.txt");
        var wave = Path.Combine(folder, "question.wav");
        File.WriteAllText(text, Question);
        var start = new ProcessStartInfo("flite") { UseShellExecute = false };
        foreach (var argument in (string[])["-voice", LocalSpeechService.Voice, "-f", text, "-o", wave])
            start.ArgumentList.Add(argument);
        using var flite = Process.Start(start) ?? throw new InvalidOperationException("flite cannot be started");
        flite.WaitForExit();
        return wave;
    }
}
