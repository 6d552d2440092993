using System.Numerics;
using System.Text.Json.Nodes;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// A node's joint as its glTF extras carry it ("joint"): to the body of <see cref="ConnectedNode"/> (a path
/// below the model's root; null joins it to the world). Axis and anchor are in the node's own glTF space,
/// the anchor before the node's scale; a hinge has limits in degrees about its axis, a ball socket a
/// largest swing. Both ignore scale, so anchors are the real distances.
/// </summary>
public sealed record JointExtras(string Type, string? ConnectedNode, Vector3 Anchor, Vector3 Axis, float? Min = null, float? Max = null, float? Swing = null)
{
    public const string HingeType = "hinge";
    public const string BallSocketType = "ballSocket";

    public static JointExtras Hinge(string? connectedNode, Vector3 anchor, Vector3 axis, float min, float max) =>
        new(HingeType, connectedNode, anchor, axis, Min: min, Max: max);

    public static JointExtras BallSocket(string? connectedNode, Vector3 anchor, float swing) =>
        new(BallSocketType, connectedNode, anchor, Vector3.UnitX, Swing: swing);

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["type"] = Type };
        if (ConnectedNode != null) o["connectedNode"] = ConnectedNode;
        if (Type == HingeType) o["axis"] = Numbers(Axis);
        o["anchor"] = Numbers(Anchor);
        if (Min is { } min && Max is { } max) o["limits"] = new JsonObject { ["min"] = min, ["max"] = max };
        else if (Swing is { } swing) o["limits"] = new JsonObject { ["swing"] = swing };
        return o;
    }

    private static JsonArray Numbers(Vector3 v) => [MathF.Round(v.X, 6), MathF.Round(v.Y, 6), MathF.Round(v.Z, 6)];
}
