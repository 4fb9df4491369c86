/*
 * Turns the JSON text of an animator controller into a compiled AnimatorController. RegisterLoader
 * ties Parse to a content folder; Parse opens the text as a JsonDocument, has a Reader walk it,
 * then compiles the result. The Reader takes parameters, clips and states first and transitions
 * last, because later sections look up names from earlier ones. As it descends, the helpers pass
 * along a JSON path such as $.states[1].speed, so that an error can point at its place. Reading
 * stops at the first defect, so no half-built controller is returned.
 */
using System.Globalization;
using System.Text.Json;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Animation;

/// <summary>
/// Reads animator controllers from content/animations/*.json (format in content/animations/README.md).
/// Unknown keys are errors so that typing mistakes show up at load rather than as a still animation.
/// A defect throws a <see cref="ContentException"/> naming the file and the JSON path.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>Makes the controllers in content/animations findable by file name.</summary>
    public static void RegisterLoader(ResourceRegistry registry, string folder = "animations") =>
        registry.RegisterLoader(folder, s => Parse(s.Text, s.RelativePath));

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// switch arms and ?? expressions. It wraps a single error, as reading ends at the first one.
    /// </summary>
    private static ContentException Fail(string file, string path, string message) =>
        new(new[] { new ContentError(file, path, message) });

    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Returns a controller that is already compiled, so an animator's own Compile call returns at
    /// once unless something is added in between.
    /// </summary>
    public static AnimatorController Parse(string json, string fileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_options); }
        catch (JsonException ex)
        {
            throw Fail(fileName, ex.Path ?? "$", $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }
        // The JsonElements the Reader handles are views into this document and must not outlive
        // it. The controller keeps only strings, numbers and objects built from them, so it stays
        // usable after the dispose.
        using (doc)
        {
            var r = new Reader(fileName);
            var ctl = r.Controller(doc.RootElement);
            // Compile resolves names to indices and repeats the graph checks. Its exceptions carry
            // no JSON path, so they are reported at the root; the Reader makes many of the same
            // checks earlier to give an exact place.
            try { ctl.Compile(); }
            catch (InvalidOperationException ex) { throw Fail(fileName, "$", ex.Message); }
            return ctl;
        }
    }

    private sealed class Reader
    {
        private readonly string _file;
        public Reader(string file) { _file = file; }

        private ContentException Error(string path, string problem) => Fail(_file, path, problem);

        public AnimatorController Controller(JsonElement root)
        {
            const string p = "$";
            // Must come before the lookups below: TryGetProperty throws its own
            // InvalidOperationException on anything but an object.
            Object(root, p, "name", "parameters", "initialState", "clips", "states", "anyState");
            // Without a "name", animations/door.json yields a controller called "door".
            var ctl = new AnimatorController(OptString(root, p, "name") ?? Path.GetFileNameWithoutExtension(_file));
            // Stored unchecked here, since no state has been read yet; it is compared with the
            // states further down.
            ctl.InitialState = OptString(root, p, "initialState");

            // Parameters are read before any transition because Condition looks up their types to
            // decide which operators fit.
            if (root.TryGetProperty("parameters", out var ps))
                Each(ps, $"{p}.parameters", (e, ep) =>
                {
                    Object(e, ep, "name", "type", "default");
                    var name = ReqString(e, ep, "name");
                    var typeText = ReqString(e, ep, "type");
                    var type = typeText switch
                    {
                        "int" => AnimatorParameterType.Int,
                        "float" => AnimatorParameterType.Float,
                        "bool" => AnimatorParameterType.Bool,
                        "trigger" => AnimatorParameterType.Trigger,
                        _ => throw Error($"{ep}.type", $"unknown parameter type \"{typeText}\"; use int, float, bool or trigger."),
                    };
                    // A parameter without "default" starts at 0, which is false for a bool and
                    // unset for a trigger.
                    float def = 0f;
                    if (e.TryGetProperty("default", out var d))
                    {
                        def = type switch
                        {
                            AnimatorParameterType.Int => Int(d, $"{ep}.default"),
                            AnimatorParameterType.Float => Float(d, $"{ep}.default"),
                            AnimatorParameterType.Bool => Bool(d, $"{ep}.default") ? 1f : 0f,
                            _ => throw Error($"{ep}.default", "a trigger has no default; remove it."),
                        };
                    }
                    // Compile would refuse the duplicate too, but here the error can name the
                    // second declaration, for example $.parameters[3].name.
                    if (ctl.Parameters.Exists(x => x.Name == name))
                        throw Error($"{ep}.name", $"parameter \"{name}\" is declared twice.");
                    ctl.AddParameter(name, type, def);
                });

            // Lives only for this parse. States naming the same clip share one AnimationClip
            // object, and a clip that no state names is still checked but does not reach the
            // controller. Names are case-sensitive.
            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (root.TryGetProperty("clips", out var cs))
                Each(cs, $"{p}.clips", (e, ep) =>
                {
                    var clip = Clip(e, ep);
                    if (!clips.TryAdd(clip.Name, clip)) throw Error($"{ep}.name", $"clip \"{clip.Name}\" is declared twice.");
                });

            if (!root.TryGetProperty("states", out var ss)) throw Error(p, "missing \"states\": a controller needs at least one state.");
            // A transition may lead to a state declared further down, so its JSON is set aside
            // with its path until all states exist. If states[0] leads to "run" and "run" is
            // states[1], reading the transition at once would fail.
            var pendingTransitions = new List<(AnimatorState, JsonElement, string)>();
            Each(ss, $"{p}.states", (e, ep) =>
            {
                Object(e, ep, "name", "clip", "speed", "transitions");
                var name = ReqString(e, ep, "name");
                if (ctl.States.Exists(s => s.Name == name)) throw Error($"{ep}.name", $"state \"{name}\" is declared twice.");
                AnimationClip? clip = null;
                var clipName = OptString(e, ep, "clip");
                // A state may leave out "clip" and keep null; only a name that matches no clip is
                // an error.
                if (clipName != null && !clips.TryGetValue(clipName, out clip))
                    throw Error($"{ep}.clip", $"no clip named \"{clipName}\" in \"clips\".");
                // Zero is a valid speed. Float has already refused NaN and infinity, so testing
                // for negatives completes the range check.
                float speed = e.TryGetProperty("speed", out var sp) ? Float(sp, $"{ep}.speed") : 1f;
                if (speed < 0f) throw Error($"{ep}.speed", "speed must be 0 or more.");
                var st = ctl.AddState(name, clip, speed);
                if (e.TryGetProperty("transitions", out var ts)) pendingTransitions.Add((st, ts, $"{ep}.transitions"));
            });
            // An empty "states" array passes the missing-key check above and is caught here.
            if (ctl.States.Count == 0) throw Error($"{p}.states", "a controller needs at least one state.");
            if (ctl.InitialState != null && !ctl.States.Exists(s => s.Name == ctl.InitialState))
                throw Error($"{p}.initialState", $"\"{ctl.InitialState}\" is not one of the states.");

            // Transitions are added in file order, which matters because they are checked in list
            // order.
            foreach (var (st, ts, tp) in pendingTransitions)
                Each(ts, tp, (e, ep) => st.Transitions.Add(Transition(ctl, e, ep, anyState: false)));
            if (root.TryGetProperty("anyState", out var any))
                Each(any, $"{p}.anyState", (e, ep) => ctl.AnyStateTransitions.Add(Transition(ctl, e, ep, anyState: true)));
            return ctl;
        }

        /// <summary>
        /// Reads both kinds of transition. The anyState flag picks the allowed keys, so "exitTime"
        /// on an any-state transition and "canTransitionToSelf" on a state's own transition are
        /// refused as unknown keys before the lookups below.
        /// </summary>
        private AnimatorTransition Transition(AnimatorController ctl, JsonElement e, string p, bool anyState)
        {
            if (anyState) Object(e, p, "to", "conditions", "canTransitionToSelf");
            else Object(e, p, "to", "conditions", "exitTime");
            var to = ReqString(e, p, "to");
            if (!ctl.States.Exists(s => s.Name == to)) throw Error($"{p}.to", $"\"{to}\" is not one of the states.");
            var t = new AnimatorTransition(to);
            if (e.TryGetProperty("exitTime", out var x))
            {
                // The flag is kept apart from the number because an exit time of 0 is valid and
                // equals the default of ExitTime. There is no upper limit: 1 is the end of the
                // first play, and later plays lie above it.
                t.HasExitTime = true;
                t.ExitTime = Float(x, $"{p}.exitTime");
                if (t.ExitTime < 0f) throw Error($"{p}.exitTime", "exit time must be 0 or more.");
            }
            if (e.TryGetProperty("canTransitionToSelf", out var self)) t.CanTransitionToSelf = Bool(self, $"{p}.canTransitionToSelf");
            if (e.TryGetProperty("conditions", out var cs))
                Each(cs, $"{p}.conditions", (c, cp) => t.Conditions.Add(Condition(ctl, c, cp)));
            // Counts what was read, so an empty "conditions" array is treated like a missing one.
            // An any-state transition cannot have an exit time, so for it this means at least one
            // condition.
            if (t.Conditions.Count == 0 && !t.HasExitTime)
                throw Error(p, anyState ? "an any-state transition needs at least one condition." : "a transition needs a condition or an exit time.");
            return t;
        }

        /// <summary>
        /// The parameter is found before the operator is judged, because its type decides which
        /// operators fit and how "value" is read.
        /// </summary>
        private AnimatorCondition Condition(AnimatorController ctl, JsonElement e, string p)
        {
            Object(e, p, "parameter", "op", "value");
            var name = ReqString(e, p, "parameter");
            var param = ctl.Parameters.Find(x => x.Name == name)
                ?? throw Error($"{p}.parameter", $"parameter \"{name}\" is not declared in \"parameters\".");
            var op = ReqString(e, p, "op");
            // "true" and "trigger" give the same mode, so the check for trigger parameters below
            // has to compare the operator's text instead of the mode.
            var mode = op switch
            {
                "==" => ConditionMode.Equals,
                "!=" => ConditionMode.NotEquals,
                ">" => ConditionMode.Greater,
                "<" => ConditionMode.Less,
                "true" or "trigger" => ConditionMode.IsTrue,
                "false" => ConditionMode.IsFalse,
                _ => throw Error($"{p}.op", $"unknown op \"{op}\"; use ==, !=, >, <, true, false or trigger."),
            };
            bool fits = param.Type switch
            {
                AnimatorParameterType.Int => mode is ConditionMode.Equals or ConditionMode.NotEquals or ConditionMode.Greater or ConditionMode.Less,
                AnimatorParameterType.Float => mode is ConditionMode.Greater or ConditionMode.Less,
                AnimatorParameterType.Bool => mode is ConditionMode.IsTrue or ConditionMode.IsFalse,
                _ => op == "trigger",
            };
            if (!fits) throw Error($"{p}.op", $"\"{op}\" does not apply to {param.Type.ToString().ToLowerInvariant()} parameter \"{name}\".");
            // The four comparisons require a "value" and the other modes refuse one, so a
            // threshold that would have no effect is reported.
            bool needsValue = mode is ConditionMode.Equals or ConditionMode.NotEquals or ConditionMode.Greater or ConditionMode.Less;
            float threshold = 0f;
            if (e.TryGetProperty("value", out var v))
            {
                if (!needsValue) throw Error($"{p}.value", $"\"{op}\" takes no value; remove it.");
                // An int parameter takes only whole thresholds: 1.5 is an error there but valid
                // for a float parameter.
                threshold = param.Type == AnimatorParameterType.Int ? Int(v, $"{p}.value") : Float(v, $"{p}.value");
            }
            else if (needsValue) throw Error(p, $"\"{op}\" needs a \"value\".");
            // The condition holds the parameter's name only; its index stays -1 until Compile
            // resolves it.
            return new AnimatorCondition(name, mode, threshold);
        }

        /// <summary>
        /// Length is read and checked before the events because their times are tested against it.
        /// A missing "loop" means false.
        /// </summary>
        private AnimationClip Clip(JsonElement e, string p)
        {
            Object(e, p, "name", "length", "loop", "tracks", "events");
            var clip = new AnimationClip(ReqString(e, p, "name"), Float(Req(e, p, "length"), $"{p}.length"),
                e.TryGetProperty("loop", out var l) && Bool(l, $"{p}.loop"));
            if (!(clip.Length > 0f)) throw Error($"{p}.length", "a clip's length must be above 0 seconds.");
            if (e.TryGetProperty("tracks", out var ts)) Each(ts, $"{p}.tracks", (t, tp) => clip.Tracks.Add(Track(t, tp, clip.Length)));
            if (e.TryGetProperty("events", out var es))
                Each(es, $"{p}.events", (ev, ep) =>
                {
                    Object(ev, ep, "time", "function", "value");
                    float time = Float(Req(ev, ep, "time"), $"{ep}.time");
                    // Both ends are allowed: a clip of 2 s accepts events at 0 and at 2. The
                    // invariant culture keeps the decimal point in the message as JSON writes it.
                    if (time < 0f || time > clip.Length) throw Error($"{ep}.time", $"event time must lie in 0..{clip.Length.ToString(CultureInfo.InvariantCulture)} (the clip's length).");
                    var fn = ReqString(ev, ep, "function");
                    if (fn.Length == 0) throw Error($"{ep}.function", "function name is empty.");
                    int value = ev.TryGetProperty("value", out var v) ? Int(v, $"{ep}.value") : 0;
                    clip.AddEvent(time, fn, value);
                });
            return clip;
        }

        private AnimationTrack Track(JsonElement e, string p, float length)
        {
            // Read ahead of the key check because the property decides which other keys are
            // allowed.
            var prop = ReqString(e, p, "property");
            var path = OptString(e, p, "path") ?? "";
            switch (prop)
            {
                case "position":
                case "rotation":
                case "scale":
                    Object(e, p, "path", "property", "x", "y", "z");
                    // The three transform properties share one layout and differ only in channel.
                    // Axes left out of the JSON stay null, and one given axis is enough.
                    var tt = new TransformTrack(path, prop == "position" ? TransformChannel.Position : prop == "rotation" ? TransformChannel.Rotation : TransformChannel.Scale,
                        OptCurve(e, p, "x"), OptCurve(e, p, "y"), OptCurve(e, p, "z"));
                    if (tt.X == null && tt.Y == null && tt.Z == null) throw Error(p, "a transform track needs at least one of \"x\", \"y\", \"z\".");
                    return tt;
                case "active":
                    Object(e, p, "path", "property", "keys");
                    var at = new ActiveTrack { Path = path };
                    Each(Req(e, p, "keys"), $"{p}.keys", (k, kp) =>
                    {
                        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw Error(kp, "an active key is [time, true|false].");
                        at.Keys.Add((Float(k[0], $"{kp}[0]"), Bool(k[1], $"{kp}[1]")));
                    });
                    if (at.Keys.Count == 0) throw Error($"{p}.keys", "an active track needs at least one key.");
                    // Keys may be listed in any order, unlike those of a curve, and are put in
                    // time order here.
                    at.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
                    return at;
                case "color":
                    Object(e, p, "path", "property", "target", "r", "g", "b", "a");
                    var ct = new ColorTrack
                    {
                        Path = path, Target = OptString(e, p, "target") ?? "",
                        R = OptCurve(e, p, "r"), G = OptCurve(e, p, "g"), B = OptCurve(e, p, "b"), A = OptCurve(e, p, "a"),
                    };
                    if (ct.R == null && ct.G == null && ct.B == null && ct.A == null) throw Error(p, "a colour track needs at least one of \"r\", \"g\", \"b\", \"a\".");
                    return ct;
                default:
                    throw Error($"{p}.property", $"unknown property \"{prop}\"; use position, rotation, scale, active or color.");
            }
        }

        /// <summary>
        /// Null stands for an absent key only. An explicit JSON null is passed on to Curve and
        /// refused there, since it is not an array.
        /// </summary>
        private Curve? OptCurve(JsonElement e, string p, string key) =>
            e.TryGetProperty(key, out var c) ? Curve(c, $"{p}.{key}") : null;

        /// <summary>
        /// Accepts a bare array of keys, or an object with "keys" and an optional "mode". The bare
        /// form leaves Mode as the new Curve has it; the object form sets it, to linear if "mode"
        /// is absent.
        /// </summary>
        private Curve Curve(JsonElement e, string p)
        {
            var curve = new Curve();
            // The element and its path must change together, or errors would point at the wrong
            // place: x[1] in the bare form, x.keys[1] in the object form.
            JsonElement keys = e;
            string kp = p;
            if (e.ValueKind == JsonValueKind.Object)
            {
                Object(e, p, "mode", "keys");
                var mode = OptString(e, p, "mode") ?? "linear";
                curve.Mode = mode switch
                {
                    "linear" => CurveMode.Linear,
                    "smooth" => CurveMode.Smooth,
                    "step" => CurveMode.Step,
                    _ => throw Error($"{p}.mode", $"unknown curve mode \"{mode}\"; use linear, smooth or step."),
                };
                keys = Req(e, p, "keys");
                kp = $"{p}.keys";
            }
            // Starts below any finite number so that the first key may have any time. The lambda
            // updates it from key to key, and the comparison is strict: times 0, 0.5, 0.5 fail at
            // the third key.
            float last = float.NegativeInfinity;
            Each(keys, kp, (k, ip) =>
            {
                // A non-array counts as length 0, so one check refuses it along with wrong
                // lengths, and GetArrayLength is not called on a value that would make it throw.
                // Three entries are refused too, as tangents come in pairs.
                int n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
                if (n != 2 && n != 4) throw Error(ip, "a key is [time, value] or [time, value, inTangent, outTangent].");
                float t = Float(k[0], $"{ip}[0]");
                if (t <= last) throw Error($"{ip}[0]", "key times must increase.");
                last = t;
                curve.AddKey(n == 2
                    ? new Keyframe(t, Float(k[1], $"{ip}[1]"))
                    : new Keyframe(t, Float(k[1], $"{ip}[1]"), Float(k[2], $"{ip}[2]"), Float(k[3], $"{ip}[3]")));
            });
            if (curve.Count == 0) throw Error(kp, "a curve needs at least one key.");
            return curve;
        }

        // ---- JSON helpers --------------------------------------------------------------------------

        private void Object(JsonElement e, string p, params string[] allowed)
        {
            // Names are compared exactly, so "Speed" is refused where "speed" is allowed, and the
            // error path ends in the offending key.
            if (e.ValueKind != JsonValueKind.Object) throw Error(p, $"expected an object, found {Kind(e)}.");
            foreach (var prop in e.EnumerateObject())
                if (Array.IndexOf(allowed, prop.Name) < 0)
                    throw Error($"{p}.{prop.Name}", $"unknown key; allowed here: {string.Join(", ", allowed)}.");
        }

        /// <summary>
        /// Calls body with each item and its indexed path. An empty array passes without a call, so
        /// callers that need at least one item check the count afterwards.
        /// </summary>
        private void Each(JsonElement e, string p, Action<JsonElement, string> body)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Error(p, $"expected an array, found {Kind(e)}.");
            int i = 0;
            foreach (var item in e.EnumerateArray()) { body(item, $"{p}[{i}]"); i++; }
        }

        /// <summary>
        /// Reports a missing key at the parent's path, since the key itself has no place in the
        /// document.
        /// </summary>
        private JsonElement Req(JsonElement e, string p, string key) =>
            e.TryGetProperty(key, out var v) ? v : throw Error(p, $"missing \"{key}\".");

        private string ReqString(JsonElement e, string p, string key) => String(Req(e, p, key), $"{p}.{key}");

        private string? OptString(JsonElement e, string p, string key) =>
            e.TryGetProperty(key, out var v) ? String(v, $"{p}.{key}") : null;

        /// <summary>
        /// GetString returns null only for a JSON null, which the kind check has excluded, hence
        /// the "!".
        /// </summary>
        private string String(JsonElement e, string p) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(p, $"expected a string, found {Kind(e)}.");

        /// <summary>
        /// The kind is tested first because TryGetSingle throws on a non-number. The finite test
        /// refuses numbers too large for a float, such as 1e40, so callers need only simple range
        /// checks.
        /// </summary>
        private float Float(JsonElement e, string p)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Error(p, $"expected a number, found {Kind(e)}.");
            return f;
        }

        /// <summary>
        /// Refuses fractions and values outside the 32-bit range as well as non-numbers.
        /// </summary>
        private int Int(JsonElement e, string p) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Error(p, $"expected a whole number, found {Kind(e)}.");

        /// <summary>
        /// Takes JSON booleans only; 1 and the string "true" are errors.
        /// </summary>
        private bool Bool(JsonElement e, string p) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(p, $"expected true or false, found {Kind(e)}."),
        };

        /// <summary>
        /// Describes a value for error messages: scalars by their raw text, so a string keeps its
        /// quotes, and objects, arrays and null by the name of their kind, which keeps a large
        /// object out of the message.
        /// </summary>
        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            _ => e.ValueKind.ToString().ToLowerInvariant(),
        };
    }
}
