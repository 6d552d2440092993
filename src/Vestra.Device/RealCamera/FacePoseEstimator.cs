using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.RealCamera;

/// <summary>
/// Turns a face found in a picture into the head model's pose in camera space (millimetres, engine axes),
/// so that the model's eyes land on the eyes found: depth from the eye distance against an average adult's
/// inter-pupil distance (the head model's) and the camera's focal length, roll from the eye line, yaw and
/// pitch estimated from where the eyes sit in the face box. The face kinds' records are then filled from the
/// head model at that pose, exactly as for the simulated face.
/// </summary>
public static class FacePoseEstimator
{
    /// <summary>An average adult's inter-pupil distance in millimetres: the head model's eye spacing.</summary>
    public static float InterPupilMm => FaceModel.RightEye.X - FaceModel.LeftEye.X;

    /// <summary>How far the eyes sit in front of the head's turning axis, against the box's half width (yaw and pitch gain).</summary>
    private const float TurnGain = 0.8f;
    private const float MaxYaw = 40f;
    private const float MaxPitch = 25f;

    public static SubjectPose Estimate(FaceFix fix, CameraOptics optics)
    {
        var l = fix.LeftEye;
        var r = fix.RightEye;
        // Picture y runs down, engine y up: an eye line rising to the right is a positive angle here.
        float roll = MathF.Atan2(-(r.Y - l.Y), r.X - l.X) * 180f / MathF.PI;
        float yaw = 0, pitch = 0;
        if (fix.EyesFound && fix.Box.Width > 0)
        {
            // Measured along and across the eye line, so a rolled face does not read as turned.
            var along = Vector2.Normalize(r - l);
            var across = new Vector2(-along.Y, along.X);
            var fromCentre = fix.EyeMidpoint - fix.Box.Centre;
            float half = fix.Box.Width / 2;
            float side = Vector2.Dot(fromCentre, along) / half;
            float down = (Vector2.Dot(fromCentre, across) - (FaceFix.EyeRowInBox - 0.5f) * fix.Box.Height) / half;
            yaw = Math.Clamp(MathF.Asin(Math.Clamp(side * TurnGain, -1f, 1f)) * 180f / MathF.PI, -MaxYaw, MaxYaw);
            pitch = Math.Clamp(MathF.Asin(Math.Clamp(down * TurnGain, -1f, 1f)) * 180f / MathF.PI, -MaxPitch, MaxPitch);
        }
        yaw *= YawSign;
        pitch *= PitchSign;
        roll *= RollSign;

        // The eye distance is taken as seen: a turned head shows its eyes closer together, but the turn read
        // from the face box is too rough to correct the depth by (it would shrink the glasses of a face that
        // only sits a little off its box).
        float f = optics.FocalPixels;
        float depth = f * InterPupilMm / Math.Max(1e-3f, fix.EyeDistance);
        var m = fix.EyeMidpoint;
        var eyes = new Vector3((m.X - optics.Width / 2f) / f * depth, -(m.Y - optics.Height / 2f) / f * depth, depth);

        // The pose places the model's frame origin (the centre of the eyewear front, which sits in front of the
        // eyes): on the line of sight through the eyes' midpoint, so the bridge is drawn between the eyes found
        // however rough the estimated turn is.
        var eyeMidpoint = (FaceModel.LeftEye + FaceModel.RightEye) / 2;
        var front = eyes * ((depth - eyeMidpoint.Z) / depth);
        var pose = new SubjectPose(Vector3.Zero, yaw, pitch, roll);
        var turned = FaceModel.Pivot + Vector3.Transform(-FaceModel.Pivot, pose.Rotation);
        return pose with { Position = front - turned };
    }

    // The engine's Euler angles turn the other way from the picture's angles above (fixed by the round-trip test).
    private const float RollSign = 1f;
    private const float YawSign = 1f;
    private const float PitchSign = 1f;
}
