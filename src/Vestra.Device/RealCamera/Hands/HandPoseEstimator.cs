using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Subjects;
using Vestra.Engine.Mathematics;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// Turns a hand's landmarks into its placement in camera space: its distance from how large the palm's
/// spans are on the picture against an average adult's (<see cref="HandProportions"/>), taken with the
/// model's relative depths so a tilted palm does not read as a far one; each point then on its line of sight
/// at that distance plus its own relative depth. The palm's normal comes from the wrist and the index and
/// little fingers' bases, its sense from which hand it is.
/// </summary>
public static class HandPoseEstimator
{
    public static HandPose Estimate(HandFix fix, CameraOptics optics)
    {
        var p = fix.Points;
        var z = fix.Depths;
        float pixelsPerMm = 0;
        foreach (var (from, to, mm) in HandProportions.PalmSpans)
        {
            var d = new Vector3(p[to] - p[from], z[to] - z[from]);
            pixelsPerMm += d.Length() / mm;
        }
        pixelsPerMm = MathF.Max(1e-3f, pixelsPerMm / HandProportions.PalmSpans.Length);
        float focal = optics.FocalPixels;
        float depth = focal / pixelsPerMm;
        float mmPerPixel = 1f / pixelsPerMm;

        // Camera-space point of landmark i: its relative depth is in picture pixels, as its x and y are.
        Vector3 World(Vector2 pixel, float relative)
        {
            float zi = MathF.Max(1f, depth + relative * mmPerPixel);
            float fy = optics.Height * 0.5f / optics.TanHalfY;
            return new Vector3((pixel.X - optics.Width / 2f) / focal * zi, -(pixel.Y - optics.Height / 2f) / fy * zi, zi);
        }
        var w = new Vector3[p.Length];
        for (int i = 0; i < p.Length; i++) w[i] = World(p[i], z[i]);

        // Back of a right hand to the camera, fingers up: index base on the left, so (index - wrist) x (little - wrist) points at the camera.
        var normal = Vector3.Cross(w[5] - w[0], w[17] - w[0]);
        normal = normal.LengthSquared() > 1e-9f ? Vector3.Normalize(normal) : Vector3.UnitZ;
        var intoPalm = fix.Side == HandSide.Right ? -normal : normal;
        var knuckles = ((w[5] + w[13]) / 2 + w[9]) / 2;
        var handRotation = Frame(knuckles - w[0], intoPalm);

        var pose = new HandPose
        {
            Side = fix.Side,
            PalmFacing = intoPalm.Z < 0,
            MillimetresPerPixel = mmPerPixel,
            WristPixel = p[0],
            WristWidthPixels = HandProportions.WristWidth * pixelsPerMm,
            WristPosition = w[0],
            HandRotation = handRotation,
            WristRotation = Quaternion.Normalize(handRotation * HandModel.WristRotation(fix.Side)),
        };
        for (int f = 0; f < HandPose.FingerCount; f++)
        {
            var (b, m) = HandProportions.RingJoints[f];
            pose.RingPixels[f] = (p[b] + p[m]) / 2;
            var along = p[m] - p[b];
            pose.FingerDirections[f] = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : new Vector2(0, -1);
            pose.FingerWidthPixels[f] = HandProportions.FingerWidths[f] * pixelsPerMm;
            pose.RingPositions[f] = World(pose.RingPixels[f], (z[b] + z[m]) / 2);
            pose.FingerRotations[f] = Frame(w[m] - w[b], intoPalm);
        }
        return pose;
    }

    /// <summary>The rotation whose +y is <paramref name="up"/> and whose +z is as close to <paramref name="forward"/> as that allows.</summary>
    private static Quaternion Frame(Vector3 up, Vector3 forward)
    {
        up = up.LengthSquared() > 1e-9f ? Vector3.Normalize(up) : Vector3.UnitY;
        var f = forward - Vector3.Dot(forward, up) * up;
        if (f.LengthSquared() < 1e-9f) f = MathF.Abs(up.Z) < 0.9f ? Vector3.UnitZ - up.Z * up : Vector3.UnitX - up.X * up;
        return Quaternion.Normalize(Maths.LookRotation(Vector3.Normalize(f), up));
    }
}
