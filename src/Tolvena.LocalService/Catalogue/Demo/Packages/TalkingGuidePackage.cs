using System.Numerics;
using System.Text.Json.Nodes;
using static Tolvena.LocalService.Catalogue.Demo.Packages.P;

namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>
/// A talking guide, made only of package data: a rigged figure whose animator has four states ("Idle", "Listen",
/// "Think", "Talk"), the talking avatar's five components wired to their triggers, and a line above its head that
/// says what it is doing. It greets the user, listens, asks the conversation service and answers aloud by speech
/// synthesis or through the voice endpoint.
/// </summary>
internal static class TalkingGuidePackage
{
    public const string Idle = "Idle", Listen = "Listen", Think = "Think", Talk = "Talk";

    static readonly string[] States = [Idle, Listen, Think, Talk];

    /// <summary>The package; <paramref name="voiceEndpoint"/> chooses the voice endpoint over speech synthesis.</summary>
    public static byte[] Make(Humanoid.Look look, bool voiceEndpoint)
    {
        var model = Humanoid.Build(look, talking: true);
        var writer = new PackageWriter();
        // The clips go into the package, where the animator finds them; the model itself carries none.
        foreach (var clip in model.Clips.Where(c => States.Contains(c.Name)))
            writer.Asset(ClipId(clip.Name), "animationClip", new JsonObject { ["wrap"] = "Loop", ["tracks"] = Tracks(model, clip) });
        model.Clips.Clear();
        writer.File("figure", "model", "guide.glb", GlbWriter.Write(model));
        writer.Asset("moves", "stateMachine", StateMachine());
        return writer.Zip(Guide(look, voiceEndpoint));
    }

    static string ClipId(string state) => state.ToLowerInvariant() + "-clip";

    static JsonObject Guide(Humanoid.Look look, bool voiceEndpoint)
    {
        var status = (string text) => On("status-text", "SetNewText", text);
        // The figure is modelled facing +Z; the package's front, towards the viewer, is −Z. Its animator comes
        // first, so that it is ready when the opening words set the first trigger.
        var figure = Obj("Figure", null, [0, 180, 0], null,
            [
                C("Animator", new JsonObject { ["controller"] = Ref("moves") }, "animator"),
                C("AudioSource", new { PlayOnAwake = false, Volume = 1 }, "voice"),
                C("AvatarSettings", new JsonObject
                {
                    ["ttsProvider"] = voiceEndpoint ? "ElevenLabs" : "Azure",
                    // Her own voice, one of the desktop synthesiser's; Kai's voice id picks his at the voice endpoint.
                    ["AvatarVoiceName"] = "slt",
                    ["AvatarKnowledgeInformation"] = $"You are {look.Name}, a friendly guide who lives in the Tolvena app. Answer in one or two short sentences.",
                    ["AvataOpeningSpeech"] = "Hi Who are you, tell me very short?",
                    ["animator"] = Ref("animator"),
                    ["IdleTrigger"] = Idle,
                    ["SpeakTrigger"] = Talk,
                    ["ListenTrigger"] = Listen,
                    ["ThinkTrigger"] = Think,
                    ["onListen"] = Listeners(status("Listening…")),
                    ["onVoiceActivity"] = Listeners(status("I hear you…")),
                    ["onThink"] = Listeners(status("Thinking…")),
                    ["onTalk"] = Listeners(status("Speaking")),
                    ["onIdle"] = Listeners(status("")),
                }, "settings"),
                C("OpenAiController"),
                C("STTV2"),
                C("TTS"),
                C("ElevenLabs"),
            ]).With("model", "figure");
        // The line above the head comes first, so that the first event finds it awake.
        return Obj("Guide", null, null, null, [],
            Obj("Status", [0, 1.95f, 0], null, null,
                [
                    C("TextMesh", new { text = "", characterSize = 0.09f, color = new[] { 0.1f, 0.46f, 0.95f, 1 }, anchor = "MiddleCenter" }, "status-mesh"),
                    C("TextMeshReferenceHolder", new JsonObject { ["textMesh"] = Ref("status-mesh") }, "status-text"),
                ]),
            figure);
    }

    static JsonObject With(this JsonObject o, string key, string value)
    {
        o[key] = value;
        return o;
    }

    /// <summary>Four looping states, each reached from any other by the trigger of its name.</summary>
    static JsonObject StateMachine() => new()
    {
        ["parameters"] = new JsonArray([.. States.Select(s => (JsonNode)new JsonObject { ["name"] = s, ["type"] = "Trigger" })]),
        ["layers"] = new JsonArray(new JsonObject
        {
            ["name"] = "Base Layer",
            ["defaultState"] = Idle,
            ["states"] = new JsonArray([.. States.Select(s => (JsonNode)new JsonObject { ["name"] = s, ["clip"] = ClipId(s), ["loop"] = true })]),
            ["transitions"] = new JsonArray([.. States.Select(s => (JsonNode)new JsonObject
            {
                ["from"] = "*",
                ["to"] = s,
                ["duration"] = 0.35f,
                ["conditions"] = new JsonArray(new JsonObject { ["parameter"] = s, ["mode"] = "If" }),
            })]),
        }),
    };

    /// <summary>
    /// A clip's tracks by path from the figure's object: the model is built under it as an object of the model's name.
    /// The model is written in glTF's right-handed space; the package speaks the engine's, mirrored on X.
    /// </summary>
    static JsonArray Tracks(DemoModel model, DemoClip clip)
    {
        var paths = new Dictionary<DemoNode, string>();
        void Walk(DemoNode node, string path)
        {
            paths[node] = path;
            foreach (var child in node.Children)
                Walk(child, path + "/" + child.Name);
        }
        foreach (var root in model.Roots)
            Walk(root, model.Name + "/" + root.Name);

        var tracks = new JsonArray();
        foreach (var track in clip.Rotations)
            tracks.Add(Track(paths[track.Node], "LocalRotation", track.Times, track.Values.Select(q => Floats(q.X, -q.Y, -q.Z, q.W))));
        foreach (var track in clip.Translations)
            tracks.Add(Track(paths[track.Node], "LocalPosition", track.Times, track.Values.Select(v => Floats(-v.X, v.Y, v.Z))));
        return tracks;
    }

    static JsonObject Track(string path, string property, float[] times, IEnumerable<JsonArray> values) => new()
    {
        ["path"] = path,
        ["property"] = property,
        ["interpolation"] = "Linear",
        ["keys"] = new JsonArray([.. times.Zip(values, (t, v) => (JsonNode)new JsonObject { ["time"] = MathF.Round(t, 4), ["value"] = v })]),
    };
}
