/*
 * Turns the JSON of animationClip and stateMachine assets into AnimationClip and
 * AnimatorController objects, called by PackageAssets.Make when such an asset is first wanted. No
 * state is kept between calls: one callback fetches a state's clip by id, another reports keys
 * that nothing reads. Absent optional values take a default, while a part that cannot be used
 * throws InvalidDataException, upon which PackageAssets.Get logs a warning and gives up the whole
 * clip or state machine. Both readers convert their numbers through Number, and a track's values
 * go through Floats.
 */
using Newtonsoft.Json.Linq;
using Tolvena.Engine.Animation;

namespace Tolvena.Engine.Packages;

/// <summary>
/// Animation clips and state machines as a package writes them, made into the engine's own. Names of
/// properties, wrap modes, parameter types and condition modes are the engine's enumerations, by name or number.
/// </summary>
static class PackageAnimation
{
    /// <summary>
    /// These sets mirror the keys looked up in the two readers below. A key that is read there but
    /// not listed here takes effect and is still logged as unknown, so change both together.
    /// </summary>
    static readonly HashSet<string> TrackKeys = ["path", "property", "interpolation", "keys"];
    static readonly HashSet<string> KeyKeys = ["time", "value", "in", "out"];
    static readonly HashSet<string> ParameterKeys = ["name", "type", "default"];
    static readonly HashSet<string> LayerKeys = ["name", "weight", "additive", "defaultState", "states", "transitions"];
    static readonly HashSet<string> StateKeys = ["name", "clip", "speed", "loop"];
    static readonly HashSet<string> TransitionKeys = ["from", "to", "duration", "exitTime", "offset", "conditions"];
    static readonly HashSet<string> ConditionKeys = ["parameter", "mode", "threshold"];

    /// <param name="unknown">Told of each part's keys that nothing reads, with the keys it knows and what the part is.</param>
    public static AnimationClip ReadClip(string name, JObject d, Action<JObject, HashSet<string>, string> unknown)
    {
        var clip = new AnimationClip(name);
        if (d["wrap"] is { } wrap)
            clip.WrapMode = PackageValues.EnumValue<WrapMode>(wrap);
        // A missing list counts as empty and entries that are not objects are passed over, here
        // and in the other lists below.
        foreach (var track in (d["tracks"] as JArray ?? []).OfType<JObject>())
        {
            unknown(track, TrackKeys, "a track");
            var property = PackageValues.EnumValue<AnimatedProperty>(track["property"] ?? throw new InvalidDataException("a track names no property"));
            var interpolation = track["interpolation"] is { } i ? PackageValues.EnumValue<Interpolation>(i) : Interpolation.Linear;
            var keys = (track["keys"] as JArray ?? []).OfType<JObject>().ToList();
            if (keys.Count == 0)
                throw new InvalidDataException("a track has no keys");
            var times = keys.Select(k => Number(k["time"]) ?? 0).ToArray();
            var values = new List<float>();
            // -1 until the first key is read, then the number of floats in a key's value, such as
            // 3 for [x, y, z]. Later keys must match it, because the curve takes one width for its
            // flat array.
            var width = -1;
            foreach (var key in keys)
            {
                unknown(key, KeyKeys, "a key");
                var value = Floats(key["value"]);
                if (width >= 0 && value.Length != width)
                    throw new InvalidDataException("the keys of a track differ in size");
                width = value.Length;
                // A cubic key is stored as in, value, out, so two keys of width 3 give 18 floats,
                // against 6 in the other modes. The value is read first, since an absent tangent
                // becomes that many zeros.
                if (interpolation == Interpolation.CubicSpline)
                    values.AddRange(Floats(key["in"], width));
                values.AddRange(value);
                if (interpolation == Interpolation.CubicSpline)
                    values.AddRange(Floats(key["out"], width));
            }
            var curve = new AnimationCurve(times, [.. values], width, interpolation, property == AnimatedProperty.LocalRotation);
            clip.AddTrack((string?)track["path"] ?? "", property, curve);
        }
        return clip;
    }

    /// <summary>A state machine; its states' clips are the package's clips by id.</summary>
    public static AnimatorController ReadStateMachine(string name, JObject d, Func<string, AnimationClip?> clip, Action<JObject, HashSet<string>, string> unknown)
    {
        var controller = new AnimatorController { Name = name };
        foreach (var p in (d["parameters"] as JArray ?? []).OfType<JObject>())
        {
            unknown(p, ParameterKeys, "a parameter");
            var type = p["type"] is { } t ? PackageValues.EnumValue<AnimatorParameterType>(t) : AnimatorParameterType.Float;
            controller.AddParameter((string?)p["name"] ?? "", type, Number(p["default"]) ?? 0);
        }
        foreach (var l in (d["layers"] as JArray ?? []).OfType<JObject>())
        {
            unknown(l, LayerKeys, "a layer");
            var layer = controller.AddLayer((string?)l["name"] ?? "Base");
            layer.DefaultWeight = Number(l["weight"]) ?? 1;
            layer.Additive = (bool?)l["additive"] ?? false;
            // States are added before the default state and transitions are read, because those
            // refer to states by name and GetState below must find them.
            foreach (var s in (l["states"] as JArray ?? []).OfType<JObject>())
            {
                unknown(s, StateKeys, "a state");
                // An id the callback cannot resolve gives null, so the state is still added, only
                // without a clip, and transitions can still name it.
                var state = layer.AddState((string?)s["name"] ?? "", (string?)s["clip"] is { } id ? clip(id) : null, (bool?)s["loop"] ?? true);
                state.Speed = Number(s["speed"]) ?? 1;
            }
            if ((string?)l["defaultState"] is { } first)
                layer.DefaultState = first;
            foreach (var t in (l["transitions"] as JArray ?? []).OfType<JObject>())
            {
                unknown(t, TransitionKeys, "a transition");
                foreach (var c in (t["conditions"] as JArray ?? []).OfType<JObject>())
                    unknown(c, ConditionKeys, "a condition");
                // Writing exitTime is what switches it on, and 0 counts as written. Without it
                // HasExitTime is false and ExitTime is merely filled with 1.
                var exitTime = Number(t["exitTime"]);
                var transition = new AnimatorTransition
                {
                    Destination = (string?)t["to"] ?? "",
                    Duration = Number(t["duration"]) ?? 0.25f,
                    Offset = Number(t["offset"]) ?? 0,
                    HasExitTime = exitTime is not null,
                    ExitTime = exitTime ?? 1,
                    Conditions = [.. (t["conditions"] as JArray ?? []).OfType<JObject>().Select(c => new AnimatorCondition(
                        (string?)c["parameter"] ?? "",
                        c["mode"] is { } mode ? PackageValues.EnumValue<ConditionMode>(mode) : ConditionMode.If,
                        Number(c["threshold"]) ?? 0))],
                };
                // A transition with no from, or with "*", leaves from any state. Another name must
                // be a state of this same layer, or the whole state machine fails.
                var from = (string?)t["from"] ?? "*";
                if (from == "*")
                    layer.AnyStateTransitions.Add(transition);
                else
                    (layer.GetState(from) ?? throw new InvalidDataException($"a transition leaves \"{from}\", which is no state")).AddTransition(transition);
            }
        }
        return controller;
    }

    /// <summary>A finite number (a truth value counts as 1 or 0, as a parameter's default may be written).</summary>
    static float? Number(JToken? token) =>
        PackageValues.Given(token) is JValue { Type: JTokenType.Boolean } truth ? ((bool)truth ? 1 : 0) : PackageValues.Number(token);

    /// <summary>
    /// Accepts an array or a single value: 2 gives [2], a track of width 1. An absent token gives
    /// zeros if the caller passes a width, as for tangents, and otherwise throws, as for a key's
    /// value.
    /// </summary>
    static float[] Floats(JToken? token, int width = -1) => token switch
    {
        JArray a => [.. a.Select(v => Number(v) ?? 0)],
        null when width >= 0 => new float[width],
        null => throw new InvalidDataException("a key has no value"),
        _ => [Number(token) ?? 0],
    };
}
