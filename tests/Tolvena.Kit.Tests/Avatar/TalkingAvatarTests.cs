/*
 * Takes the talking avatar through whole turns, from opening or heard words through thinking and
 * speaking back to listening, and through failures of the service, the synthesis, the recogniser
 * and the permission. A test sets addresses and doubles first, builds an AvatarRig, then runs
 * frames until a state is reached and compares events, flags, history and logs. Recogniser starts
 * and stops complete in RecognizerWork, so tests wait for it before they look at the recogniser.
 * The SSML test stands apart and needs no engine.
 */
using System.Xml;
using Tolvena.App.Core;
using Tolvena.LocalService;
using Tolvena.Platform;

namespace Tolvena.Kit.Tests.Avatar;

public class TalkingAvatarTests
{
    /// <summary>
    /// Starts a local service with its data in the run's folder and points the conversation and
    /// voice settings at it, with the keys it was given. It has to be called before the rig is
    /// built, and the caller disposes the service.
    /// </summary>
    static async Task<LocalBackend> StartBackend(TestEngine run)
    {
        var backend = await LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = Path.Combine(run.Folder, "service"), AppVersion = "1.0.0", Log = _ => { } });
        BackendSettings.ConversationUrl = backend.ConversationUrl;
        BackendSettings.VoiceUrl = backend.VoiceUrl;
        BackendSettings.AvatarSigningKey = backend.AvatarKeys.SigningKey;
        BackendSettings.AvatarSalt = backend.AvatarKeys.Salt;
        return backend;
    }

    [Fact]
    public async Task A_turn_greets_thinks_speaks_idles_and_listens_again_with_the_history_sent_each_time()
    {
        using var run = new TestEngine();
        await using var backend = await StartBackend(run);
        var speech = new FakeSpeech();
        Services.Set<ISpeechService>(speech);
        var rig = new AvatarRig(s => s.SSMLStyle = "cheerful");

        // The opening words are the first turn: thinking, then the reply streamed as 0.6 s of "Speech".
        Assert.Equal(["think"], rig.Events);
        AvatarRig.FramesUntil(run, () => rig.Events.Contains("talk"));
        Assert.Equal((false, true, false), rig.Flags);
        Assert.Equal("Speech", rig.Source.Clip!.Name);
        Assert.Equal(14_400, rig.Source.Clip.Samples);
        Assert.True(rig.Source.IsPlaying);
        // Single also shows that the opening words themselves are not spoken, only the reply.
        Assert.Contains("guide", speech.Said.Single());
        Assert.Equal(["system", "user", "assistant"], rig.Chat.ongoingMessages.Select(m => m.role));

        AvatarRig.FramesUntil(run, () => rig.Settings.isListening);
        Assert.Equal(["think", "talk", "idle", "listen"], rig.Events);
        Assert.Equal((false, false, true), rig.Flags);
        // The listening flag alone does not tell that the start has finished, so the work is
        // awaited before IsRunning is read.
        await rig.Ears.RecognizerWork;
        Assert.True(speech.Recognizer.IsRunning);

        // What the user says starts the next turn with the whole history, and stops listening meanwhile.
        speech.Recognizer.Hear("what is the weather like today");
        // Hear has already returned, but its effect reaches the avatar on the main thread, and one
        // frame has to be enough for that.
        run.Frame();
        Assert.True(rig.Settings.isThinking);
        Assert.False(rig.Settings.isListening);
        // Five messages are the system text and two pairs of question and reply. Waiting for
        // "talk" would not do, as the first turn already left it in Events.
        AvatarRig.FramesUntil(run, () => rig.Chat.ongoingMessages.Count == 5);
        Assert.Equal(["system", "user", "assistant", "user", "assistant"], rig.Chat.ongoingMessages.Select(m => m.role));
        Assert.Contains("bright and clear", rig.Chat.ongoingMessages[^1].content);
        Assert.Contains(run.Logged, l => l.Message == "Voice Activity");
        Assert.Contains(run.Logged, l => l.Message == "Calling open Ai");
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The cases are an error status, a readable answer without choices, an answer that is not
    /// JSON, and no service at all, marked by status 0. A null in the last place means that no
    /// particular error is looked for.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"message\":\"down\"}", "Error: ")]
    [InlineData(200, "{\"id\":\"x\",\"choices\":[]}", null)]
    [InlineData(200, "<html>not an answer</html>", "The conversation service's answer cannot be read")]
    [InlineData(0, "", "Error: ")]
    public void A_turn_without_a_reply_leaves_thinking_and_listens_again(int status, string body, string? logged)
    {
        using var run = new TestEngine();
        using var service = status == 0 ? null : new CannedService(status, body);
        // Without a service the address names a port that was just released, so the connection
        // itself fails.
        BackendSettings.ConversationUrl = service?.Url ?? $"http://127.0.0.1:{CannedService.FreePort()}/";
        var speech = new FakeSpeech();
        Services.Set<ISpeechService>(speech);
        // Without opening words the avatar listens from the start, which is why "listen" comes
        // before "think" below.
        var rig = new AvatarRig(s => s.isOpeningSpeech = false);
        rig.Chat.MakeRequset("hello");
        Assert.True(rig.Settings.isThinking);

        AvatarRig.FramesUntil(run, () => !rig.Settings.isThinking);
        // Checked right after thinking ends, with no further frame, so listening has to resume
        // together with it.
        Assert.Equal((false, false, true), rig.Flags);
        Assert.Equal(["listen", "think", "listen"], rig.Events);
        // The question stays in the history although no reply followed it.
        Assert.Equal(["system", "user"], rig.Chat.ongoingMessages.Select(m => m.role));
        Assert.Empty(speech.Said);
        if (logged is not null)
            Assert.Contains(run.Errors, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_cancelled_synthesis_stops_speaking_and_listens_again()
    {
        using var run = new TestEngine();
        await using var backend = await StartBackend(run);
        var speech = new FakeSpeech { Cancellation = "flite is not installed." };
        Services.Set<ISpeechService>(speech);
        var rig = new AvatarRig();
        AvatarRig.FramesUntil(run, () => rig.Settings.isListening);
        Assert.Equal((false, false, true), rig.Flags);
        // The reply arrived, but with the synthesis cancelled no clip is ever given to the source.
        Assert.Null(rig.Source.Clip);
        Assert.Contains("flite is not installed.", rig.Voice.message);
        Assert.StartsWith("CANCELED:\nReason=[", rig.Voice.message);
    }

    [Fact]
    public void A_cancelled_recognition_stops_listening_and_tries_again_ever_more_slowly()
    {
        using var run = new TestEngine();
        var speech = new FakeSpeech();
        Services.Set<ISpeechService>(speech);
        var rig = new AvatarRig(s => s.isOpeningSpeech = false);
        // Waits without running frames, for at most 5 seconds, so that the count of starts is
        // settled before it is compared.
        Assert.True(SpinWait.SpinUntil(() => rig.Ears.RecognizerWork.IsCompleted, 5000));
        Assert.Equal(1, speech.Recognizer.Starts);

        speech.Recognizer.Cancel("The speech recogniser ended.");
        run.Frame();
        Assert.False(rig.Settings.isListening);
        // Not hearing is no crash: a warning, no error for the crash report.
        Assert.Contains(run.Logged, e => e.Level == LogLevel.Warning && e.Message == "Speech recognition canceled: The speech recogniser ended.");
        Assert.Empty(run.Errors);

        // Runs frames of 0.1 s for the given time, lets a start under way finish, and returns the
        // total of starts so far, not those of this call.
        int StartsAfter(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 0.1)
                run.Frame(0.1);
            Assert.True(SpinWait.SpinUntil(() => rig.Ears.RecognizerWork.IsCompleted, 5000));
            return speech.Recognizer.Starts;
        }

        // No retry within about 1.5 s and one by about 2.5 s, so the first wait lies between them.
        Assert.Equal(1, StartsAfter(1.5));
        Assert.Equal(2, StartsAfter(1));
        Assert.True(rig.Settings.isListening);
        speech.Recognizer.Cancel("The speech recogniser ended.");
        // After the second cancellation 3.5 s pass without a start and the next comes within
        // another second, so the wait has grown.
        Assert.Equal(2, StartsAfter(3.5));
        Assert.Equal(3, StartsAfter(1));
    }

    [Fact]
    public void Without_a_speech_service_the_avatar_says_so_once_and_goes_on()
    {
        using var run = new TestEngine();
        var rig = new AvatarRig(s => s.isOpeningSpeech = false);
        // 600 frames of 0.1 s make a minute of avatar time, long enough for repeated attempts, yet
        // the warning may appear only once.
        run.Frames(600, 0.1);
        Assert.Single(run.Logged, e => e.Level == LogLevel.Warning && e.Message == "The avatar cannot listen: There is no speech service.");
        Assert.Empty(run.Errors);
        Assert.False(rig.Settings.isListening);
        Assert.True(rig.Avatar.Exists());
    }

    [Fact]
    public void Without_the_microphone_permission_nothing_is_heard_until_the_user_grants_it()
    {
        using var run = new TestEngine();
        var speech = new FakeSpeech();
        var permission = new HeldPermission();
        Services.Set<ISpeechService>(speech);
        Services.Set<IPermissions>(permission);
        var rig = new AvatarRig(s => s.isOpeningSpeech = false);
        // The request is made while the rig is being built. Its callback stays in Pending, so the
        // permission is still open during the minute that follows.
        Assert.NotNull(permission.Pending);
        run.Frames(600, 0.1);
        Assert.Single(run.Logged, e => e.Level == LogLevel.Warning && e.Message == "The avatar cannot listen: The microphone may not be used.");
        Assert.Empty(run.Errors);
        Assert.Equal(0, speech.Recognizer.Starts);
        Assert.False(rig.Settings.isListening);

        // The user's late answer lets the avatar listen at once.
        permission.Answer(true);
        // No frame is run after the answer, so the callback itself has to set off the listening.
        Assert.True(SpinWait.SpinUntil(() => rig.Ears.RecognizerWork.IsCompleted, 5000));
        Assert.True(speech.Recognizer.IsRunning);
        Assert.True(rig.Settings.isListening);
    }

    [Fact]
    public void Destroying_the_avatar_stops_the_recogniser_and_a_synthesis_under_way()
    {
        using var run = new TestEngine();
        var speech = new FakeSpeech();
        Services.Set<ISpeechService>(speech);
        var rig = new AvatarRig(s => s.isOpeningSpeech = false);
        Assert.True(SpinWait.SpinUntil(() => rig.Ears.RecognizerWork.IsCompleted, 5000));
        Assert.True(speech.Recognizer.IsRunning);
        var ears = rig.Ears;
        EngineObject.Destroy(rig.Avatar);
        run.Frame();
        // The recogniser is stopped in the background, so IsRunning says something only once that
        // work is complete.
        Assert.True(SpinWait.SpinUntil(() => ears.RecognizerWork.IsCompleted, 5000));
        Assert.False(speech.Recognizer.IsRunning);
        // Nothing heard afterwards reaches the gone avatar.
        speech.Recognizer.Hear("hello");
        // The fake raises its events even when stopped. Ten frames would carry a handler that was
        // still attached as far as a new request.
        run.Frames(10);
        Assert.DoesNotContain(run.Logged, l => l.Message == "Calling open Ai");
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The values hold what breaks XML when pasted in: markup characters, both kinds of quote,
    /// "]]&gt;" and the control character U+0001, which XML 1.0 forbids. The style "&amp;amp;" has
    /// to come back as those five characters, so it needs escaping again.
    /// </summary>
    [Theory]
    [InlineData("Tom & Jerry <3", "en-US-\"Tony\"Neural", "friendly' styledegree='9")]
    [InlineData("a]]>b\u0001", "<voice>", "&amp;")]
    public void Ssml_carries_the_text_voice_and_style_as_they_are(string text, string voice, string style)
    {
        var document = new XmlDocument();
        // LoadXml throws on malformed text, so this line is already a check.
        document.LoadXml(TTS.Ssml(text, voice, style));
        var names = new XmlNamespaceManager(document.NameTable);
        // XPath has no default namespace, so the elements need a prefix here even if the document
        // uses none.
        names.AddNamespace("s", "http://www.w3.org/2001/10/synthesis");
        names.AddNamespace("mstts", "https://www.w3.org/2001/mstts");
        var voiceElement = (XmlElement)document.SelectSingleNode("/s:speak/s:voice", names)!;
        var express = (XmlElement)voiceElement.SelectSingleNode("mstts:express-as", names)!;
        Assert.Equal(voice, voiceElement.GetAttribute("name"));
        Assert.Equal(style, express.GetAttribute("style"));
        // The first style tries to close its attribute and set styledegree to 9. Reading 1 shows
        // that it stayed plain text.
        Assert.Equal("1", express.GetAttribute("styledegree"));
        Assert.Equal(text.Replace("\u0001", ""), express.InnerText);
        Assert.Equal("en-US", document.DocumentElement!.GetAttribute("xml:lang"));
    }

    [Fact]
    public async Task The_voice_endpoint_speaks_the_reply_as_mp3_and_a_refused_request_listens_again()
    {
        using var run = new TestEngine();
        await using var backend = await StartBackend(run);
        var speech = new FakeSpeech();
        Services.Set<ISpeechService>(speech);
        // Speech now comes from the voice endpoint, which is why Said stays empty. The fake is
        // still needed for its recogniser.
        var rig = new AvatarRig(s => s.ttsProvider = AvatarSettings.TTSProvider.ElevenLabs);
        AvatarRig.FramesUntil(run, () => rig.Events.Contains("talk"), seconds: 40);
        Assert.Equal("Speech", rig.Source.Clip!.Name);
        Assert.True(rig.Source.IsPlaying);
        Assert.Empty(speech.Said);
        AvatarRig.FramesUntil(run, () => rig.Settings.isListening, seconds: 40);
        // With this provider "idle" is not raised between talking and listening, unlike in the
        // turn above.
        Assert.Equal(["think", "talk", "listen"], rig.Events);
        Assert.Contains(run.Logged, l => l.Message == "Speech finished playing.");

        // A wrong salt is refused by the endpoint: nothing plays, and the avatar listens again.
        BackendSettings.AvatarSalt = "wrong";
        // A second avatar in the same run: its conversation still gets a reply, since only the
        // voice request depends on the changed salt.
        var refused = new AvatarRig(s => s.ttsProvider = AvatarSettings.TTSProvider.ElevenLabs);
        AvatarRig.FramesUntil(run, () => refused.Settings.isListening, seconds: 40);
        Assert.Equal((false, false, true), refused.Flags);
        Assert.Null(refused.Source.Clip);
        Assert.Contains(run.Errors, e => e.Message.StartsWith("Error in API call: ", StringComparison.Ordinal));
    }
}
