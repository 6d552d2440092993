/*
 * Checks KXMatrix.PerspectiveOffCenter twice: element by element against known frustum matrices,
 * and by projecting a point through the engine's own viewport function. The second check ties the
 * matrix to the conventions the engine's cameras use.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Mathematics;

namespace Vestra.TryOn.Tests.core;

public class KXMatrixTests
{
    /// <summary>
    /// Arguments run left, right, bottom, top, near, far. For the last case 2 * 100 / 32 gives
    /// 6.25, 2 * 100 / 24 gives 8.3333 and -(800 + 100) / 700 gives -1.2857.
    /// </summary>
    public static TheoryData<float[], float[,]> Frustums() => new()
    {
        {
            [-1, 1, -1, 1, 1, 3],
            new float[,] { { 1, 0, 0, 0 }, { 0, 1, 0, 0 }, { 0, 0, -2, -3 }, { 0, 0, -1, 0 } }
        },
        {
            // Asymmetric: the image centre is off the optical axis.
            [-1, 3, -1, 1, 1, 3],
            new float[,] { { 0.5f, 0, 0.5f, 0 }, { 0, 1, 0, 0 }, { 0, 0, -2, -3 }, { 0, 0, -1, 0 } }
        },
        {
            // The eyewear camera for a 640 x 480 image.
            [-16, 16, -12, 12, 100, 800],
            new float[,] { { 6.25f, 0, 0, 0 }, { 0, 8.3333333f, 0, 0 }, { 0, 0, -1.2857143f, -228.5714286f }, { 0, 0, -1, 0 } }
        },
    };

    [Theory]
    [MemberData(nameof(Frustums))]
    public void PerspectiveOffCenter_is_the_frustum_matrix_by_row_and_column(float[] args, float[,] expected)
    {
        var m = KXMatrix.PerspectiveOffCenter(args[0], args[1], args[2], args[3], args[4], args[5]);
        for (int row = 0; row < 4; row++)
        for (int column = 0; column < 4; column++)
            Assert.True(MathF.Abs(expected[row, column] - m[row, column]) < 1e-4f, $"[{row},{column}] = {m[row, column]}");
    }

    [Fact]
    public void A_camera_with_the_matrix_projects_as_the_tracker_measured()
    {
        var projection = KXMatrix.PerspectiveOffCenter(-16, 16, -12, 12, 100, 800);
        // At distance 400, x is 32 * 6.25 / 400 = 0.5 in the -1 to 1 range, which maps to 0.75
        // across the viewport. The returned Z is the distance itself.
        var viewport = Maths.WorldToViewportPoint(projection, Vector3.Zero, Quaternion.Identity, new Vector3(32, 0, 400));
        Assert.Equal(0.75f, viewport.X, 5);
        Assert.Equal(0.5f, viewport.Y, 5);
        Assert.Equal(400f, viewport.Z, 3);
    }
}
