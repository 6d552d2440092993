/*
 * Builds small ModelNode trees by hand, writes them with GltfWriter and compares what is read back
 * with what went in. The first test reads through GltfReader, so its expected positions, rotation
 * and axis are converted by GltfCoordinates or spelled out with x negated. The second parses the
 * same kind of bytes with SharpGLTF and so sees the plain glTF values, unconverted.
 */
using System.Numerics;
using Vestra.ContentGen.Geometry;
using Vestra.Engine.Assets.Gltf;

namespace Vestra.App.Tests.Content;

/// <summary>What the content generator writes into a model is what the engine's reader takes out, in engine space.</summary>
public class GltfWriterRoundTripTests
{
    /// <summary>
    /// One vertex on each axis, 0.1 from the origin. AddVertex returns the index that AddTriangle
    /// takes. The normals are simply +z, not the face's own, which is enough where a test only asks
    /// whether a mesh is present.
    /// </summary>
    internal static MeshData Triangle()
    {
        var mesh = new MeshData();
        int a = mesh.AddVertex(new Vector3(0.1f, 0, 0), Vector3.UnitZ, Vector2.Zero);
        int b = mesh.AddVertex(new Vector3(0, 0.1f, 0), Vector3.UnitZ, Vector2.UnitX);
        int c = mesh.AddVertex(new Vector3(0, 0, 0.1f), Vector3.UnitZ, Vector2.UnitY);
        mesh.AddTriangle(a, b, c);
        return mesh;
    }

    [Fact]
    public void Rotation_scale_bodies_and_both_joint_kinds_come_back_through_the_engine_s_reader()
    {
        // CreateFromAxisAngle needs a unit axis. Its three components differ, so a swapped or
        // wrongly signed one shows in the comparison.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f);
        var root = new ModelNode("Pair")
            .Add(new ModelNode("Side")
            {
                Translation = new Vector3(0.2f, -0.1f, 0.3f),
                Rotation = turn,
                Scale = new Vector3(2, 0.5f, 1.5f),
            }
            .Add(new ModelNode("Pivot") { Body = new BodyExtras(0.001f, Kinematic: true, UseGravity: false, Radius: 0.02f), Mesh = Triangle() })
            .Add(new ModelNode("Link")
            {
                Translation = new Vector3(0, -0.03f, 0),
                Body = new BodyExtras(0.0003f, Drag: 2, AngularDrag: 2.5f, Radius: 0.012f),
                Joint = JointExtras.BallSocket("Side/Pivot", new Vector3(0.01f, 0.03f, 0), 60),
            })
            .Add(new ModelNode("Hoop")
            {
                Body = new BodyExtras(0.0015f),
                Joint = JointExtras.Hinge("Side/Link", new Vector3(0.02f, 0.1f, -0.01f), new Vector3(1, 0, 1), -40, 35),
            }));

        var read = GltfReader.Read(GltfWriter.WriteGlb(root), "pair.glb");

        var side = Assert.Single(read.Children);
        Assert.Equal("Side", side.Name);
        Assert.Equal(GltfCoordinates.Point(new Vector3(0.2f, -0.1f, 0.3f)), side.LocalPosition);
        var expectedTurn = GltfCoordinates.Rotation(turn);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1 instead of the components with each other.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, side.LocalRotation)) > 1 - 1e-6f, $"{side.LocalRotation} vs {expectedTurn}");
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 1.5f), side.LocalScale) < 1e-5f, side.LocalScale.ToString());
        Assert.Null(side.Body);

        var pivot = side.Children[0];
        // Values left out here, such as Drag, are compared as well, so what the reader fills in
        // for them must equal the defaults of RigidBodyDescription.
        Assert.Equal(new RigidBodyDescription(0.001f, IsKinematic: true, UseGravity: false, Radius: 0.02f), pivot.Body);
        Assert.Null(pivot.Joint);
        Assert.NotNull(pivot.Mesh);

        var link = side.Children[1];
        Assert.Equal(new RigidBodyDescription(0.0003f, Drag: 2, AngularDrag: 2.5f, Radius: 0.012f), link.Body);
        var ball = link.Joint!;
        Assert.Equal((JointKind.BallSocket, "Side/Pivot", 60f), (ball.Kind, ball.ConnectedNode, ball.SwingLimit!.Value));
        // The anchor changes handedness with the model: x goes from 0.01 to -0.01, y and z stay.
        Assert.Equal(new Vector3(-0.01f, 0.03f, 0), ball.Anchor);

        var hoop = side.Children[2];
        Assert.Equal(new RigidBodyDescription(0.0015f), hoop.Body);
        var hinge = hoop.Joint!;
        // The limits are uneven on purpose of the check: negated and swapped they would read -35
        // and 40 and fail.
        Assert.Equal((JointKind.Hinge, "Side/Link", -40f, 35f), (hinge.Kind, hinge.ConnectedNode, hinge.MinAngle!.Value, hinge.MaxAngle!.Value));
        Assert.Equal(new Vector3(-0.02f, 0.1f, -0.01f), hinge.Anchor);
        // The axis (1, 0, 1) has length √2 when written and must come back with length 1, so the
        // expected value is normalized before the two are compared.
        Assert.True(Vector3.Distance(Vector3.Normalize(GltfCoordinates.Axis(new Vector3(1, 0, 1))), hinge.Axis) < 1e-6f, hinge.Axis.ToString());
    }

    [Fact]
    public void A_node_without_rotation_scale_or_physics_writes_neither()
    {
        var glb = GltfWriter.WriteGlb(new ModelNode("Plain").Add(new ModelNode("Moved") { Translation = new Vector3(1, 2, 3) }));
        var node = SharpGLTF.Schema2.ModelRoot.ParseGLB(glb).LogicalNodes.Single(n => n.Name == "Moved");
        // Extras carry the body and joint data, so a node with neither must have none at all.
        Assert.Null(node.Extras);
        Assert.Equal(Quaternion.Identity, node.LocalTransform.Rotation);
        Assert.Equal(Vector3.One, node.LocalTransform.Scale);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalTransform.Translation);
    }
}
