/*
 * Tests offline speech with real child processes: flite turns text or SSML into samples, and a
 * recogniser turns sound back into text. Speech made by the service is written to a sound file
 * that stands in for the microphone, so synthesis feeds recognition and the expected words are
 * known. Recogniser events arrive on other threads, so they are gathered in blocking collections
 * and awaited with a time limit. Several tests end by checking that no child process is left
 * running.
 */
using System.Collections.Concurrent;
using Tolvena.Desktop.Speech;
using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Speech;

public class LocalSpeechServiceTests
{
    /// <summary>
    /// The longest wait for one event. It is reached only when something fails, so it can be
    /// generous to slow machines.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A break becomes a full stop, runs of white space become one space, and CDATA counts as text.
    /// Unclosed XML gives null, and so does a document type, so an entity naming a file is not
    /// read.
    /// </summary>
    [Theory]
    [InlineData("""<speak version="1.0" xml:lang="en-US"><voice name="a&amp;b"><style s="x&quot;y">Tom &amp; Jerry &lt;3</style></voice></speak>""", "Tom & Jerry <3")]
    [InlineData("<speak>One<break time=\"500ms\"/>two</speak>", "One. two")]
    [InlineData("<speak><![CDATA[a < b]]>\n  and   c</speak>", "a < b and c")]
    [InlineData("<speak>unclosed", null)]
    [InlineData("""<!DOCTYPE speak [<!ENTITY x SYSTEM "file:///secret">]><speak>&x;</speak>""", null)]
    public void Ssml_gives_its_text_and_refuses_what_is_not_plain_xml(string ssml, string? text) =>
        Assert.Equal(text, SsmlText.Read(ssml));

    [Fact]
    public async Task Flite_speaks_text_and_ssml_as_24_kHz_mono_samples()
    {
        var speech = new LocalSpeechService(null, null);
        var plain = await speech.SpeakTextAsync("Hello there, how are you?");
        Assert.True(plain.Completed, plain.CancellationReason);
        // About a second and a half of speech at 24,000 samples a second.
        Assert.InRange(plain.SampleCount, 24000, 24000 * 4);
        // Silence of the right length would pass the count above, so at least one byte must not be
        // zero.
        Assert.Contains(plain.Audio, b => b != 0);

        var ssml = await speech.SpeakSsmlAsync("""<speak><voice name="en-US-TonyNeural">Hello there, how are you?</voice></speak>""");
        // Equal bytes show that the voice named in the SSML is picked by the same rule as the
        // voice argument, and that the markup itself is not spoken.
        Assert.Equal((await speech.SpeakTextAsync("Hello there, how are you?", voice: "en-US-TonyNeural")).Audio, ssml.Audio);

        // A text that looks like options is spoken, not obeyed.
        var options = await speech.SpeakTextAsync("--help -o out.wav; rm -rf x");
        Assert.True(options.Completed, options.CancellationReason);
        // More than half a second of sound, which a text taken for an option would not give.
        Assert.True(options.SampleCount > 12000);

        // Bad SSML, and in the next line a token cancelled beforehand, come back as results that
        // are not completed; neither throws.
        Assert.False((await speech.SpeakSsmlAsync("<speak>")).Completed);
        Assert.False((await speech.SpeakTextAsync("Hello", new CancellationToken(canceled: true))).Completed);
        Assert.Empty(ChildProcesses.LiveIdsOf(PocketsphinxRecognizer.Recogniser).Concat(ChildProcesses.LiveIdsOf("flite")));
    }

    /// <summary>
    /// No name means slt, and a known name is matched after trimming and without regard to case.
    /// </summary>
    [Theory]
    [InlineData(null, "slt")]
    [InlineData("", "slt")]
    [InlineData(" RMS ", "rms")]
    [InlineData("kal16", "kal16")]
    public void A_voice_name_picks_one_of_the_synthesisers_voices(string? name, string voice)
    {
        Assert.Equal(voice, LocalSpeechService.VoiceFor(name));
        // Another synthesiser's names pick the same voice every time, and not all the same one.
        string[] cloud = ["en-US-TonyNeural", "en-US-AriaNeural", "en-GB-SoniaNeural", "de-DE-KatjaNeural", "fr-FR-HenriNeural"];
        Assert.Equal(cloud.Select(LocalSpeechService.VoiceFor), cloud.Select(LocalSpeechService.VoiceFor));
        Assert.True(cloud.Select(LocalSpeechService.VoiceFor).Distinct().Count() > 1);
    }

    [Fact]
    public async Task Two_voices_speak_the_same_words_differently()
    {
        var speech = new LocalSpeechService(null, null);
        var one = await speech.SpeakTextAsync("Hello, I am your guide.", voice: "slt");
        var other = await speech.SpeakSsmlAsync("""<speak><voice name="rms">Hello, I am your guide.</voice></speak>""");
        Assert.True(one.Completed && other.Completed);
        Assert.NotEqual(one.Audio, other.Audio);
        // Without a voice argument the result equals the one for slt, byte for byte.
        Assert.Equal(one.Audio, (await speech.SpeakTextAsync("Hello, I am your guide.")).Audio);
    }

    [Fact]
    public async Task A_sound_file_stands_in_for_the_microphone_and_is_heard_on_the_recognisers_threads()
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-speech-test-").FullName;
        try
        {
            var spoken = await new LocalSpeechService(null, null).SpeakTextAsync("what is the weather like today");
            var file = Path.Combine(folder, "said.wav");
            await File.WriteAllBytesAsync(file, Waves.Of(spoken.Audio, ISpeechService.SampleRate));

            // Each event is stored with whether it came on the test's own thread; false is
            // expected for both.
            var events = new BlockingCollection<(string What, bool MainThread)>();
            var testThread = Environment.CurrentManagedThreadId;
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder with its sound file.
            using var recogniser = new LocalSpeechService(null, file).CreateRecognizer();
            recogniser.SpeechStartDetected += () => events.Add(("start", Environment.CurrentManagedThreadId == testThread));
            recogniser.Recognized += text => events.Add((text, Environment.CurrentManagedThreadId == testThread));
            recogniser.Start();
            Assert.True(events.TryTake(out var first, Patience));
            Assert.Equal(("start", false), first);
            Assert.True(events.TryTake(out var heard, Patience));
            Assert.Equal(("what is the weather like today", false), heard);
            // The end of the utterance does not end the recognition; only Stop does.
            Assert.True(recogniser.IsRunning);
            recogniser.Stop();
            Assert.False(recogniser.IsRunning);
            Assert.Empty(ChildProcesses.LiveIdsOf(PocketsphinxRecognizer.Recogniser).Concat(ChildProcesses.LiveIdsOf("flite")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Words spoken one by one, with a pause after each: a slow speaker's question, or two questions.</summary>
    static async Task<byte[]> Spoken(IEnumerable<(string Word, double PauseAfter)> words)
    {
        var speech = new LocalSpeechService(null, null);
        using var all = new MemoryStream();
        foreach (var (word, pause) in words)
        {
            var said = await speech.SpeakTextAsync(word);
            Assert.True(said.Completed, said.CancellationReason);
            all.Write(said.Audio);
            // Silence of two bytes a sample: 0.45 s at 24,000 samples a second is 10,800 samples,
            // or 21,600 zero bytes. The cast comes before the doubling, so the count stays even
            // and the next word's samples stay aligned.
            all.Write(new byte[(int)(pause * ISpeechService.SampleRate) * 2]);
        }
        return all.ToArray();
    }

    /// <summary>
    /// The rows enclose the pause that ends an utterance: 0.45 s of added silence must not end it,
    /// and 1.4 s must.
    /// </summary>
    [Theory]
    // Hesitations between words, longer than the breath a first design took for the end: one question.
    [InlineData(0.45, 0.45, new[] { "what is the weather like today" })]
    // A full stop between two questions: two utterances.
    [InlineData(0.2, 1.4, new[] { "what is the weather", "like today" })]
    public async Task An_utterance_ends_at_a_sentences_pause_not_between_its_words(double betweenWords, double afterWeather, string[] heard)
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-speech-test-").FullName;
        try
        {
            string[] words = ["what", "is", "the", "weather", "like", "today"];
            var file = Path.Combine(folder, "said.wav");
            // Only "weather" gets the second pause; every other word, the last one too, is
            // followed by the shorter one.
            await File.WriteAllBytesAsync(file, Waves.Of(await Spoken(words.Select(w => (w, w == "weather" ? afterWeather : betweenWords))), ISpeechService.SampleRate));
            var lines = new BlockingCollection<string>();
            using var recogniser = new LocalSpeechService(null, file).CreateRecognizer();
            recogniser.Recognized += lines.Add;
            recogniser.Start();
            var got = new List<string>();
            // Stops at the expected count, or earlier if a line does not come in time; the
            // comparison below then shows what was heard.
            while (got.Count < heard.Length && lines.TryTake(out var line, Patience))
                got.Add(line);
            // Nothing more comes once the room is quiet.
            if (lines.TryTake(out var extra, TimeSpan.FromSeconds(1.5)))
                got.Add(extra);
            Assert.Equal(heard, got);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_microphone_recognition_is_cancelled_with_the_reason()
    {
        using var recogniser = new LocalSpeechService(null, null).CreateRecognizer();
        var reasons = new BlockingCollection<string>();
        recogniser.Canceled += reasons.Add;
        // Start does not throw for want of a microphone. The reason comes through Canceled,
        // possibly from another thread, hence the wait.
        recogniser.Start();
        Assert.True(reasons.TryTake(out var reason, Patience));
        Assert.Equal("There is no microphone.", reason);
        Assert.False(recogniser.IsRunning);
    }

    sealed class FakeMicrophone(bool opens) : IMicrophone
    {
        public IReadOnlyList<string> Devices => opens ? ["Built-in"] : [];

        public bool IsRecording { get; private set; }

        /// <summary>
        /// The assignment is also the return value: a microphone that opens reports true and
        /// records, one that does not reports false. The samples callback is not called, so the
        /// recogniser gets no sound.
        /// </summary>
        public bool Start(int sampleRate, int channels, Action<float[]> samples) => IsRecording = opens;

        public void Stop() => IsRecording = false;
    }

    [Fact]
    public void On_the_microphone_stopping_ends_the_recording_and_the_recogniser_and_a_microphone_that_will_not_open_cancels()
    {
        var microphone = new FakeMicrophone(opens: true);
        // The block disposes this recogniser before the second half, whose last check expects no
        // recogniser process at all.
        using (var recogniser = new LocalSpeechService(microphone, null).CreateRecognizer())
        {
            recogniser.Start();
            Assert.True(microphone.IsRecording);
            // Shows that the process does run, without which finding none after Stop would prove
            // nothing.
            Assert.NotEmpty(ChildProcesses.LiveIdsOf(PocketsphinxRecognizer.Recogniser));
            recogniser.Stop();
            Assert.False(microphone.IsRecording);
            Assert.Empty(ChildProcesses.LiveIdsOf(PocketsphinxRecognizer.Recogniser));
        }

        // Here a microphone object exists but its Start returns false, so the reason differs from
        // the one for having no microphone.
        using var refused = new LocalSpeechService(new FakeMicrophone(opens: false), null).CreateRecognizer();
        var reasons = new BlockingCollection<string>();
        refused.Canceled += reasons.Add;
        refused.Start();
        Assert.True(reasons.TryTake(out var reason, Patience));
        Assert.Equal("The microphone could not be opened.", reason);
        Assert.False(refused.IsRunning);
        Assert.Empty(ChildProcesses.LiveIdsOf(PocketsphinxRecognizer.Recogniser));
    }
}
