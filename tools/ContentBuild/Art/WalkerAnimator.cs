/*
 * Builds the animator component for a four-legged model as JSON, with its parameters, clips,
 * states and transitions. Component first reads the pose of each part from the finished template
 * children, so it must run after they have their final position and rotation. Track then turns
 * offsets into absolute keys on top of that pose, and gives null for a part the model lacks, which
 * Clip drops. Nothing in the given parts is changed.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace ContentBuild.Art;

// The animal's animator: "rest" holds legs and body still, "walk" swings the legs in diagonal pairs and
// bobs the body while the bool "IsWalking" is set, and the trigger "idleAction" plays "idle" once from
// rest: the head nods and the tail wags. Keys add to each part's own pose in the template, and only the
// parts the model has get tracks.
public static class WalkerAnimator
{
    public const string Name = "walker";
    public const string Walking = "IsWalking";
    public const string Idle = "idleAction";

    /// <summary>
    /// Stride, Nod and Wag are degrees, added to the template's rotations; Bob is a height in the
    /// model's units.
    /// </summary>
    private const float Stride = 28f, Bob = 0.03f, Nod = 18f, Wag = 30f;
    /// <summary>
    /// Step is the whole walk cycle, with the legs swinging there and back, not a single swing.
    /// </summary>
    private const float Step = 0.5f, IdleLength = 1.2f;

    private static readonly string[] LeadingLegs = ["LegFL", "LegBR"];
    private static readonly string[] TrailingLegs = ["LegFR", "LegBL"];

    public static JsonObject Component(IReadOnlyList<JsonObject> parts)
    {
        // Names are the keys, so two top-level parts with the same name make this throw, even if
        // neither is animated.
        var pose = parts.ToDictionary(p => p["name"]!.GetValue<string>(), p => (At: Read(p["position"]), Turn: Read(p["rotation"])), StringComparer.Ordinal);
        // The names must match exactly, case included; a missing leg is left out and the others
        // still move.
        var legs = LeadingLegs.Concat(TrailingLegs).Where(pose.ContainsKey).ToList();

        JsonObject? Track(string part, string property, params (float Time, Vector3 Add)[] keys)
        {
            if (!pose.TryGetValue(part, out var p)) return null;
            // Keys hold full values, not offsets: a leg turned to [0, 180, 0] by the model's yaw
            // gets [28, 180, 0] at full stride. Without the pose added, it would snap back to
            // facing the other way.
            var from = property == "position" ? p.At : p.Turn;
            return new JsonObject
            {
                ["path"] = part,
                ["property"] = property,
                ["keys"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["value"] = Record(from + k.Add) })]),
            };
        }

        // The rest clip keys the same parts and properties as the walk, each with one key at the
        // template's own pose.
        var still = legs.Select(l => Track(l, "rotation", (0, Vector3.Zero))).Append(Track("Body", "position", (0, Vector3.Zero)));
        var swing = legs.Select(l =>
        {
            // Leading legs start at +28 degrees and trailing ones at -28, and they swap at 0.25.
            // First and last keys are equal so that the loop has no jump. The body rises twice per
            // cycle, at 0.125 and 0.375, while the legs pass between their extremes.
            var sign = LeadingLegs.Contains(l) ? 1f : -1f;
            return Track(l, "rotation", (0, new(sign * Stride, 0, 0)), (Step / 2, new(-sign * Stride, 0, 0)), (Step, new(sign * Stride, 0, 0)));
        }).Append(Track("Body", "position", (0, Vector3.Zero), (Step / 4, new(0, Bob, 0)), (Step / 2, Vector3.Zero), (Step * 3 / 4, new(0, Bob, 0)), (Step, Vector3.Zero)));
        // The model looks along its own -z: a negative turn about x lowers the head.
        var idle = new[]
        {
            Track("Head", "rotation", (0, Vector3.Zero), (0.25f, new(-Nod, 0, 0)), (0.5f, Vector3.Zero), (0.75f, new(-Nod, 0, 0)), (1f, Vector3.Zero), (IdleLength, Vector3.Zero)),
            Track("Tail", "rotation", (0, Vector3.Zero), (0.2f, new(0, Wag, 0)), (0.4f, new(0, -Wag, 0)), (0.6f, new(0, Wag, 0)), (0.8f, new(0, -Wag, 0)), (1f, Vector3.Zero), (IdleLength, Vector3.Zero)),
        };

        // Idle can start only from rest, but walking may cut it short. Its nods and wags end at 1
        // and the pose is held to 1.2, so the clip finishes where rest begins.
        var controller = new JsonObject
        {
            ["parameters"] = new JsonArray(Parameter(Walking, "Bool"), Parameter(Idle, "Trigger")),
            ["clips"] = new JsonArray(Clip("rest", 1f, true, still), Clip("walk", Step, true, swing), Clip("idle", IdleLength, false, idle)),
            ["states"] = new JsonArray(State("rest"), State("walk"), State("idle")),
            ["defaultState"] = "rest",
            ["transitions"] = new JsonArray(
                Transition("rest", "walk", 0.15f, (Walking, "If")),
                Transition("walk", "rest", 0.2f, (Walking, "IfNot")),
                Transition("rest", "idle", 0.1f, (Idle, "If")),
                Transition("idle", "walk", 0.15f, (Walking, "If")),
                Transition("idle", "rest", 0.1f, exitTime: 1f)),
        };
        return new JsonObject { ["type"] = "Engine.Animation.Animator", ["fields"] = new JsonObject { ["controller"] = controller } };
    }

    /// <summary>
    /// Reads the three-number list that ModelWriter writes; a missing rotation means no turn, so it
    /// becomes zero.
    /// </summary>
    private static Vector3 Read(JsonNode? node) =>
        node is JsonArray { Count: 3 } a ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()) : Vector3.Zero;

    private static JsonObject Record(Vector3 v) => new() { ["x"] = MathF.Round(v.X, 4), ["y"] = MathF.Round(v.Y, 4), ["z"] = MathF.Round(v.Z, 4) };

    private static JsonObject Parameter(string name, string type) => new() { ["name"] = name, ["type"] = type };

    private static JsonObject Clip(string name, float length, bool loop, IEnumerable<JsonObject?> tracks) => new()
    {
        ["name"] = name,
        ["length"] = length,
        ["loop"] = loop,
        ["tracks"] = new JsonArray([.. tracks.OfType<JsonObject>()]),
    };

    /// <summary>
    /// State and clip share one name, so renaming a clip means renaming its state and the
    /// transitions that use it.
    /// </summary>
    private static JsonObject State(string name) => new() { ["name"] = name, ["clip"] = name };

    /// <summary>
    /// Without a condition the list is written empty, and the exit time is then what ends the
    /// state, as from idle to rest.
    /// </summary>
    private static JsonObject Transition(string from, string to, float duration, (string Parameter, string Mode)? condition = null, float? exitTime = null)
    {
        var t = new JsonObject { ["from"] = from, ["to"] = to, ["duration"] = duration };
        t["conditions"] = condition is { } c ? new JsonArray(new JsonObject { ["parameter"] = c.Parameter, ["mode"] = c.Mode }) : new JsonArray();
        if (exitTime is { } e)
        {
            t["hasExitTime"] = true;
            t["exitTime"] = e;
        }
        return t;
    }
}
