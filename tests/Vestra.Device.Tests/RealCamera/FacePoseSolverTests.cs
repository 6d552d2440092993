/*
 * Checks the solver's two geometric steps by projecting their results back onto the picture. Each
 * case builds a known head pose, computes with FaceTruth and the optics where a point of that head
 * shows, hands that pixel to FacePoseSolver, and compares the answer in pixels or along the head's
 * own axes. Both tests share the same turns and one fixed set of optics.
 */
using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;
using Vestra.Device.RealCamera.Models;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.Tests.RealCamera;

public sealed class FacePoseSolverTests
{
    private static readonly CameraOptics s_optics = CameraOptics.Live(1280, 720);

    public static TheoryData<float, float, float> Poses => new()
    {
        // yaw, pitch, roll (degrees) of a head 45 cm away, a little off the picture's centre
        { 0, 0, 0 },
        { 25, -12, 8 },
        { -30, 10, -15 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Centring_puts_the_frame_front_on_the_given_pixel_at_the_same_depth_and_turn(float yaw, float pitch, float roll)
    {
        var pose = new SubjectPose(new Vector3(40, -30, 450), yaw, pitch, roll);
        // The target lies 9 pixels right and 6 up from where the frame front already shows, so a
        // pose returned unchanged would miss it by about 10.8 pixels.
        var target = s_optics.ToPixel(FaceTruth.ToCamera(pose, Vector3.Zero)) + new Vector2(9, -6);
        var centred = FacePoseSolver.Centred(pose, target, s_optics);
        var front = FaceTruth.ToCamera(centred, Vector3.Zero);
        Assert.True(Vector2.Distance(s_optics.ToPixel(front), target) < 1e-2f, $"front at {s_optics.ToPixel(front)}, wanted {target}");
        Assert.Equal(FaceTruth.ToCamera(pose, Vector3.Zero).Z, front.Z, 3);
        Assert.Equal((pose.Yaw, pose.Pitch, pose.Roll), (centred.Yaw, centred.Pitch, centred.Roll));
    }

    [RealFaceTheory]
    [MemberData(nameof(Poses))]
    public void A_lobe_follows_the_face_edge_found_on_the_picture_along_the_head_axes(float yaw, float pitch, float roll)
    {
        var mesh = CanonicalFaceMesh.Load();
        var solver = new FacePoseSolver(mesh);
        var pose = new SubjectPose(new Vector3(40, -30, 450), yaw, pitch, roll);
        foreach (var (edge, left) in new[] { (FacePoseSolver.LeftEdge, true), (FacePoseSolver.RightEdge, false) })
        {
            var canonical = solver.ToModelFrame(mesh.Points[edge]);
            // The pixel handed in is exactly where the canonical edge projects, so the offsets
            // measured below come from the lobe's placement and not from a difference in face
            // shape.
            var seen = s_optics.ToPixel(FaceTruth.ToCamera(pose, canonical));
            // Where the canonical face's edge shows, the lobe is the canonical one: below the edge, behind it and outside.
            var lobe = solver.Lobe(pose, edge, seen, s_optics);
            Assert.InRange(lobe.Y - canonical.Y, -30f, -20f);
            Assert.InRange(lobe.Z - canonical.Z, 5f, 15f);
            Assert.True(left ? lobe.X < canonical.X : lobe.X > canonical.X, $"the lobe {lobe} lies outside the edge {canonical}");
            // An edge found lower on the picture hangs the lobe lower by as much on the picture.
            var lower = solver.Lobe(pose, edge, seen + new Vector2(0, 12), s_optics);
            // Both lobes go through the same pose, which leaves only their own movement in the
            // difference. Picture y runs down, so +12 means lower.
            var shift = s_optics.ToPixel(FaceTruth.ToCamera(pose, lower)) - s_optics.ToPixel(FaceTruth.ToCamera(pose, lobe));
            Assert.True(Vector2.Distance(shift, new Vector2(0, 12)) < 1f, $"the lobe moved {shift} on the picture");
        }
    }
}
