/*
 * Runs the talking guides end to end, with a synthesised sound file standing in for the
 * microphone. Each hearing test first writes its WAV into a temporary folder of its own, passes
 * the path in the settings the phone starts with, then steps frames until the guide's flags or the
 * chat's message list show the next stage. The list grows in a fixed order, so its indexes
 * identify the turns. A further test refuses the microphone and needs no sound file.
 */
using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.Desktop.Capture;
using Tolvena.Desktop.Speech;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Video;
using Tolvena.Journeys.Shell;
using Tolvena.Kit;
using Tolvena.Platform;

namespace Tolvena.Journeys.AR;

/// <summary>The talking guides, opened from the catalogue, with a sound file as what the microphone hears.</summary>
public class TalkingGuideJourneys
{
    public const string Question = "what is the weather like today";

    /// <summary>A sentence said by flite's own voice, which the recogniser knows well, as a WAV file.</summary>
    internal static string SpokenQuestion(string folder)
    {
        Directory.CreateDirectory(folder);
        var text = Path.Combine(folder, "question.txt");
        var wave = Path.Combine(folder, "question.wav");
        File.WriteAllText(text, Question);
        var start = new ProcessStartInfo("flite") { UseShellExecute = false, RedirectStandardError = true };
        // Each argument goes in as its own list entry, so a temporary path with spaces needs no
        // quoting.
        foreach (var argument in (string[])["-voice", LocalSpeechService.Voice, "-f", text, "-o", wave])
            start.ArgumentList.Add(argument);
        using var flite = Process.Start(start)!;
        flite.WaitForExit(30_000);
        // Reading the exit code also covers the timeout: if flite is still running after 30
        // seconds, the property throws and the test stops here instead of using a half-written
        // file.
        Assert.Equal(0, flite.ExitCode);
        return wave;
    }

    /// <summary>The question said slowly, a word at a time with a hesitation after each, as a WAV file.</summary>
    static string SpokenSlowly(string folder, double pause)
    {
        Directory.CreateDirectory(folder);
        var speech = new LocalSpeechService(null, null);
        using var samples = new MemoryStream();
        // Each word is synthesised by its own call, and the raw samples are joined in one stream.
        // The WAV header is added once at the end, over the whole length.
        foreach (var word in Question.Split(' '))
        {
            var said = speech.SpeakTextAsync(word).GetAwaiter().GetResult();
            Assert.True(said.Completed, said.CancellationReason);
            samples.Write(said.Audio);
            // Zero samples are silence, at two bytes each. The cast comes before the doubling so
            // the byte count stays even and later words keep their sample alignment: at a rate of
            // 16000, a pause of 0.45 gives 7200 samples, or 14400 bytes.
            samples.Write(new byte[(int)(pause * ISpeechService.SampleRate) * 2]);
        }
        var wave = Path.Combine(folder, "slowly.wav");
        File.WriteAllBytes(wave, Waves.Of(samples.ToArray(), ISpeechService.SampleRate));
        return wave;
    }

    /// <summary>
    /// Single throws when the scene holds no guide or more than one, so call this only once the
    /// experience has opened.
    /// </summary>
    static AvatarSettings Guide() => SceneObject.FindObjects<AvatarSettings>().Single();

    [Fact]
    public void A_question_said_slowly_with_pauses_between_its_words_is_heard_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-guide-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new Dictionary<string, string> { [DesktopSpeech.SpeechInputKey] = SpokenSlowly(folder, 0.45), [SettingKeys.Allow] = "microphone" };
            using var phone = KitDemoJourneys.OpenFromTheCatalogue("People", "Mira, Talking Guide", "guide-slowly", settings: settings);
            var chat = Guide().GetComponent<OpenAiController>()!;
            // The greeting fills the first three places (system, user, assistant), so the heard
            // question is the fourth, at index 3. The wait accepts more than four because the
            // answer may already have been added.
            phone.Until(() => chat.ongoingMessages.Count >= 4, "the question to be heard", 90);
            Assert.Equal(Question, chat.ongoingMessages[3].content);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_guide_refused_the_microphone_says_so_once_and_leaves_the_crash_log_alone()
    {
        using var phone = KitDemoJourneys.OpenFromTheCatalogue("People", "Mira, Talking Guide", "guide-refused", settings: new() { [SettingKeys.Allow] = "camera" });
        phone.Until(() => phone.SystemLayer.Find("Don't allow") is not null, "the microphone question", 30);
        phone.Tap("Don't allow");
        var told = LanguageController.GetTranslationForId("_guide_microphone_denied", "");
        var (times, shown) = (0, false);
        // Watches 1200 frames, about 20 seconds, and counts only the change from not shown to
        // shown. A toast that stays up for many frames counts once; the sequence off, on, on, off,
        // on would count two.
        for (var i = 0; i < 60 * 20; i++)
        {
            phone.Frames(1);
            var now = phone.SystemLayer.Toast == told;
            if (now && !shown)
            {
                times++;
                if (times == 1)
                    phone.Shot("guide-refused-notice");
            }
            shown = now;
        }
        Assert.Equal(1, times);
        Assert.False(Guide().isListening);
        var crashLog = Path.Combine(phone.Folder, Tolvena.Desktop.Platform.DesktopCrashReporter.RelativePath);
        // A missing or empty log passes. Otherwise the log's text becomes the failure message, so
        // the cause can be read from the test result.
        Assert.False(File.Exists(crashLog) && File.ReadAllText(crashLog).Length > 0, File.Exists(crashLog) ? File.ReadAllText(crashLog) : "");
    }

    [Theory]
    [InlineData("Mira, Talking Guide", "mira")]
    [InlineData("Kai, Talking Guide", "kai")]
    public void A_whole_turn_is_heard_answered_by_the_signed_service_and_spoken_into_the_mixer_and_leaving_ends_it_all(string name, string shot)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-guide-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new Dictionary<string, string> { [DesktopSpeech.SpeechInputKey] = SpokenQuestion(folder), [SettingKeys.Allow] = "microphone" };
            using var phone = KitDemoJourneys.OpenFromTheCatalogue("People", name, $"guide-{shot}", settings: settings);
            var guide = Guide();
            var chat = guide.GetComponent<OpenAiController>()!;

            // The greeting: the opening words are answered and spoken, then the guide listens.
            phone.Until(() => guide.isSpeaking, "the greeting", 60);
            phone.Shot($"guide-{shot}-greeting");
            phone.Until(() => guide.isListening, "listening after the greeting", 60);
            phone.Frames(20).Shot($"guide-{shot}-listening");

            // The file is heard; the signed request is answered (a wrong signature would be refused); the answer plays.
            long loudSamples = 0;
            // The handler is kept in a variable so that the same delegate can be removed later.
            // The count goes through Interlocked, so it stays right even if the mixer raises the
            // event on another thread.
            OutputBlockHandler heard = (samples, _, _) =>
            {
                foreach (var s in samples)
                    if (MathF.Abs(s) > 0.02f)
                        Interlocked.Increment(ref loudSamples);
            };
            phone.Until(() => guide.isThinking, "the question to be heard", 60);
            phone.Shot($"guide-{shot}-thinking");
            // Subscribed only once the guide is thinking, after the greeting has been spoken, so
            // the greeting's samples do not count towards the answer.
            AudioMixer.Current.OutputRead += heard;
            // Speaking alone would not tell the answer from the greeting; five messages show that
            // the second reply has arrived.
            phone.Until(() => guide.isSpeaking && chat.ongoingMessages.Count == 5, "the answer", 60);
            Assert.Equal(["system", "user", "assistant", "user", "assistant"], chat.ongoingMessages.Select(m => m.role));
            Assert.Equal(Question, chat.ongoingMessages[3].content);
            Assert.Contains("bright and clear", chat.ongoingMessages[4].content);
            phone.Frames(30).Shot($"guide-{shot}-answering");
            phone.Until(() => Interlocked.Read(ref loudSamples) > 1000, "the answer's samples in the mixer", 30);
            AudioMixer.Current.OutputRead -= heard;
            Assert.Contains(phone.Logged, l => l.Message.StartsWith("jsonHashed: ", StringComparison.Ordinal));

            // Leaving the experience stops the microphone and every speech program.
            phone.Back().OnScreen(TolvenaScenes.Store);
            // Processes take a moment to end after the screen is left, so this polls for up to 10
            // seconds instead of checking once.
            phone.Until(() => ChildProcesses.LiveIdsOf(PocketsphinxRecognizer.Recogniser).Length == 0
                && LocalSpeechService.Programs.All(p => ChildProcesses.LiveIdsOf(p).Length == 0), "the speech programs to end", 10);
            Assert.False(Services.Get<IMicrophone>().IsRecording);
        }
        finally
        {
            // The phone is declared inside the try block, so it is disposed before this runs and
            // the sound file is no longer needed.
            Directory.Delete(folder, recursive: true);
        }
    }
}
