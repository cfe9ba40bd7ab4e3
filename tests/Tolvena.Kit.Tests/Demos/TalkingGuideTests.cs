/*
 * Follows the talking guide demo through one exchange, from thinking through speaking to
 * listening, with a canned chat reply and a fake speech service in place of the real ones. The
 * animator, the avatar settings and the status text are read side by side, so the animation, the
 * flags and the words have to agree at each stage. The stages depend on one another and must be
 * checked in this order.
 */
using Tolvena.App.Core;
using Tolvena.Engine.Animation;
using Tolvena.Kit.Tests.Avatar;
using Tolvena.LocalService.Catalogue.Demo;
using Tolvena.LocalService.Catalogue.Demo.Packages;
using Tolvena.Platform;

namespace Tolvena.Kit.Tests.Demos;

public class TalkingGuideTests
{
    const string Answer = """{"id":"c1","object":"chat.completion","created":1,"model":"gpt-4o-mini","choices":[{"index":0,"message":{"role":"assistant","content":"Hi, I am Mira."},"logprobs":null,"finish_reason":"stop"}]}""";

    [Fact]
    public void The_guide_greets_thinking_then_talking_then_idles_and_listens_with_its_four_states_and_says_so_above_its_head()
    {
        using var service = new CannedService(200, Answer);
        var speech = new FakeSpeech { Samples = 24_000 };
        // The conversation address and the speech service are set in the before callback, so that
        // the guide's first request already meets the canned reply.
        using var guide = new DemoPackage(() => TalkingGuidePackage.Make(AvatarAndPackagePieces.Mira, voiceEndpoint: false), before: () =>
        {
            BackendSettings.ConversationUrl = service.Url;
            Services.Set<ISpeechService>(speech);
        });
        var animator = guide.Get<Animator>("Figure");
        var settings = guide.Get<AvatarSettings>("Figure");
        var status = guide.Get<TextMesh>("Status");
        var hand = guide.Find("RightHand").Transform;
        // During a blend the current state is still the one being left, so the state being entered
        // is reported instead.
        string State() => animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0).Name : animator.GetCurrentAnimatorStateInfo(0).Name;

        Assert.Equal("Thinking…", status.Text);
        Assert.Equal("Think", State());
        guide.Run.Frames(30);
        var thinkingHand = hand.Position;

        // Waiting for the flag and the text together avoids reading a frame in which one has
        // changed and the other has not.
        AvatarRig.FramesUntil(guide.Run, () => settings.isSpeaking && status.Text == "Speaking");
        Assert.Equal("Talk", State());
        Assert.Contains("Hi, I am Mira.", speech.Said.Single());

        AvatarRig.FramesUntil(guide.Run, () => settings.isListening);
        Assert.Equal("Listening…", status.Text);
        guide.Run.Frames(30);
        Assert.Equal("Listen", State());
        // The hand at the chin while thinking hangs by the side while listening.
        Assert.True(thinkingHand.Y - hand.Position.Y > 0.25f, $"{thinkingHand} against {hand.Position}");
        Assert.Empty(guide.Run.Errors);
    }
}
