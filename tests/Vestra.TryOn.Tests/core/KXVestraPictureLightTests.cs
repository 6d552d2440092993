/*
 * Synthetic 16 by 16 pictures go through the estimator and the environment filler, and the results
 * are judged by ratio, order or sign where exact light values do not matter. Estimate takes the
 * picture, its size, a centre and an extent in fractions of the picture, and returns ambient, key
 * and a direction towards the light. Towards blends two such estimates, and FillEnvironment writes
 * six square cube faces that Direction maps to axes. The tests share only the picture helpers, so
 * they may run in any order.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.TryOn.Tests.core;

/// <summary>The light and the surroundings read from a small copy of the camera picture.</summary>
public class KXVestraPictureLightTests
{
    /// <summary>
    /// Even, so Picture splits each row into two equal halves of 8 columns.
    /// </summary>
    private const int Size = 16;

    /// <summary>A picture whose left and right halves have their own colours (rows from the bottom).</summary>
    private static Color[] Picture(Color left, Color right) =>
        Enumerable.Range(0, Size * Size).Select(i => i % Size < Size / 2 ? left : right).ToArray();

    /// <summary>
    /// The weights add up to 1, so a grey's luma equals its channel value: 0.5 grey gives 0.5.
    /// </summary>
    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Fact]
    public void Brightness_and_colour_of_the_picture_set_ambient_and_key()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var bright = KXVestraPictureLight.Estimate(Picture(grey, grey), Size, Size, new Vector2(0.5f), 0.3f);
        var dark = KXVestraPictureLight.Estimate(Picture(new Color(0.1f, 0.1f, 0.1f), new Color(0.1f, 0.1f, 0.1f)), Size, Size, new Vector2(0.5f), 0.3f);
        var warm = KXVestraPictureLight.Estimate(Picture(new Color(0.7f, 0.5f, 0.3f), new Color(0.7f, 0.5f, 0.3f)), Size, Size, new Vector2(0.5f), 0.3f);
        // 0.1 / 0.5 = 0.2. Comparing a ratio cancels any constant factor between picture
        // brightness and light strength, so only proportionality is pinned.
        Assert.Equal(0.2f, Luma(dark.Key) / Luma(bright.Key), 2);
        Assert.Equal(0.2f, Luma(dark.Ambient) / Luma(bright.Ambient), 2);
        Assert.True(warm.Key.R > warm.Key.G && warm.Key.G > warm.Key.B, $"a warm picture gives a warm key: {warm.Key}");
        Assert.True(bright.Key.R == bright.Key.G && bright.Key.G == bright.Key.B, "a grey picture gives a white key");
    }

    [Theory]
    [InlineData(0.9f, 0.2f, -1)]
    [InlineData(0.2f, 0.9f, 1)]
    [InlineData(0.5f, 0.5f, 0)]
    public void Key_comes_from_the_brighter_side_and_from_above(float left, float right, int side)
    {
        var light = KXVestraPictureLight.Estimate(Picture(new Color(left, left, left), new Color(right, right, right)), Size, Size, new Vector2(0.5f), 0.4f);
        // Rounding to three places first turns a tiny float residue into 0; without it the even
        // picture could report a side.
        Assert.Equal(side, Math.Sign(MathF.Round(light.TowardsLight.X, 3)));
        Assert.True(light.TowardsLight.Y > 0.3f, "the key comes from above");
        Assert.True(light.TowardsLight.Z < 0, "the key lights the side facing the camera");
        Assert.Equal(1f, light.TowardsLight.Length(), 4);
    }

    [Fact]
    public void Only_the_region_around_the_subject_counts()
    {
        var picture = Picture(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        // The centre lies 0.3 to the right of the colour boundary at 0.5, twice the extent of
        // 0.15. The check asks only for more blue than red, so a little red may still leak in.
        var onTheRight = KXVestraPictureLight.Estimate(picture, Size, Size, new Vector2(0.8f, 0.5f), 0.15f);
        Assert.True(onTheRight.Key.B > onTheRight.Key.R, $"the subject in the blue half is lit blue: {onTheRight.Key}");
    }

    [Fact]
    public void Smoothing_moves_part_of_the_way_and_keeps_a_unit_direction()
    {
        var from = KXVestraLightEstimate.Neutral;
        var to = new KXVestraLightEstimate(new Color(0.4f, 0.4f, 0.4f), new Color(1f, 0.5f, 0.5f), Vector3.Normalize(new Vector3(1, 0.5f, -0.5f)));
        var half = from.Towards(to, 0.5f);
        // This also pins Neutral: halfway to 0.4 is 0.3 only from an ambient of 0.2, and the key's
        // 0.75 needs a start of 1.
        Assert.Equal(0.3f, half.Ambient.R, 4);
        Assert.Equal(0.75f, half.Key.G, 4);
        // A plain average of two different unit vectors is shorter than 1, so the blend has to
        // normalise again.
        Assert.Equal(1f, half.TowardsLight.Length(), 4);
        Assert.True(Vector3.Distance(to.TowardsLight, from.Towards(to, 1f).TowardsLight) < 1e-5f && from.Towards(to, 1f).Key == to.Key);
        Assert.True(Vector3.Distance(from.TowardsLight, from.Towards(to, 0f).TowardsLight) < 1e-5f && from.Towards(to, 0f).Ambient == from.Ambient);
    }

    /// <summary>Each face's centre looks along its axis, as OpenGL lays cube faces out.</summary>
    [Theory]
    [InlineData(CubemapFace.PositiveX, 1, 0, 0)]
    [InlineData(CubemapFace.NegativeX, -1, 0, 0)]
    [InlineData(CubemapFace.PositiveY, 0, 1, 0)]
    [InlineData(CubemapFace.NegativeY, 0, -1, 0)]
    [InlineData(CubemapFace.PositiveZ, 0, 0, 1)]
    [InlineData(CubemapFace.NegativeZ, 0, 0, -1)]
    public void Face_centres_look_along_their_axes(CubemapFace face, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), KXVestraPictureLight.Direction(face, 0, 0));

    [Fact]
    public void The_environment_wraps_the_picture_as_seen_sideways_and_upwards()
    {
        // Left half red, right half blue, the top row white: looking right reflects blue, left red, up white.
        var picture = Picture(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        // Rows run from the bottom, so the last one, starting at index 240, is the top.
        for (int x = 0; x < Size; x++) picture[(Size - 1) * Size + x] = Color.White;
        const int map = 8;
        var faces = Enumerable.Range(0, 6).Select(_ => new Color[map * map]).ToArray();
        KXVestraPictureLight.FillEnvironment(picture, Size, Size, map, faces);
        // With 8 texels a side none sits exactly on the axis; index 4 * 8 + 4 = 36 is half a texel
        // off, hence thresholds instead of exact colours.
        Color Centre(CubemapFace f) => faces[(int)f][map / 2 * map + map / 2];
        Assert.True(Centre(CubemapFace.PositiveX).B > 0.9f && Centre(CubemapFace.PositiveX).R < 0.1f);
        Assert.True(Centre(CubemapFace.NegativeX).R > 0.9f && Centre(CubemapFace.NegativeX).B < 0.1f);
        // Red and blue hold no green, so green here can come only from the white row.
        Assert.True(Centre(CubemapFace.PositiveY).G > 0.6f, $"up reflects the top of the picture: {Centre(CubemapFace.PositiveY)}");
    }
}
