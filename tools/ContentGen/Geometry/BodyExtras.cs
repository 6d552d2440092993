using System.Text.Json.Nodes;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// A node's rigid body as its glTF extras carry it ("rigidBody"). Mass in kilograms; drags per second;
/// the radius (in the model's length unit) sets the body's inertia. Bodies ignore scale, so the radius
/// is the size the body really has.
/// </summary>
public sealed record BodyExtras(float Mass, bool Kinematic = false, bool UseGravity = true, float Drag = 0f, float AngularDrag = 0.05f, float? Radius = null)
{
    public JsonObject ToJson()
    {
        var o = new JsonObject { ["mass"] = Mass };
        if (Kinematic) o["kinematic"] = true;
        if (!UseGravity) o["useGravity"] = false;
        if (Drag != 0) o["drag"] = Drag;
        if (AngularDrag != 0.05f) o["angularDrag"] = AngularDrag;
        if (Radius is { } r) o["radius"] = r;
        return o;
    }
}
