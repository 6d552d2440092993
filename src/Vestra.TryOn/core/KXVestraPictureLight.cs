using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;

namespace karvane.vestra;

/// <summary>
/// Reads the light and the surroundings out of a small copy of the camera picture (linear RGB, rows from the
/// bottom up): the light around the tracked subject, and an environment cubemap that wraps the picture around
/// the product, so metals, stones and lenses reflect the room they are seen in.
/// </summary>
public static class KXVestraPictureLight
{
    /// <summary>Luma of a picture that is lit as a room normally is: it gets the products' usual light.</summary>
    public const float TypicalLuma = 0.6f;

    /// <summary>How much of the picture's colour the light takes: the subject's own colour (skin, a sleeve) is most of it.</summary>
    public const float ColourShare = 0.35f;

    /// <summary>
    /// The light around <paramref name="focus"/> (picture coordinates 0..1 from the bottom left), in a box of
    /// <paramref name="radius"/> either side: its mean colour sets ambient and key (brightness and colour, the
    /// colour only in part, since the subject's own colour is in it too), and the difference between its
    /// halves says the side and the height the key light comes from.
    /// </summary>
    public static KXVestraLightEstimate Estimate(ReadOnlySpan<Color> picture, int width, int height, Vector2 focus, float radius)
    {
        if (width <= 0 || height <= 0 || picture.Length < width * height) throw new ArgumentException("The picture is smaller than its size says.", nameof(picture));
        int x0 = Math.Clamp((int)MathF.Floor((focus.X - radius) * width), 0, width - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((focus.X + radius) * width), x0 + 1, width);
        int y0 = Math.Clamp((int)MathF.Floor((focus.Y - radius) * height), 0, height - 1);
        int y1 = Math.Clamp((int)MathF.Ceiling((focus.Y + radius) * height), y0 + 1, height);
        int midX = (x0 + x1) / 2, midY = (y0 + y1) / 2;
        Vector3 sum = Vector3.Zero;
        float left = 0, right = 0, below = 0, above = 0;
        int count = 0, leftCount = 0, belowCount = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = picture[y * width + x];
                var rgb = new Vector3(c.R, c.G, c.B);
                float luma = Luma(rgb);
                sum += rgb;
                count++;
                if (x < midX) { left += luma; leftCount++; } else right += luma;
                if (y < midY) { below += luma; belowCount++; } else above += luma;
            }
        var mean = sum / count;
        float meanLuma = Luma(mean);
        float brightness = Math.Clamp(meanLuma / TypicalLuma, 0.04f, 1.5f);
        var tint = meanLuma > 1e-4f ? mean / meanLuma : Vector3.One;
        tint = Vector3.Clamp(Vector3.Lerp(Vector3.One, tint, ColourShare), new Vector3(0.4f), new Vector3(1.6f));
        float side = Contrast(left / Math.Max(leftCount, 1), right / Math.Max(count - leftCount, 1));
        float rise = Contrast(below / Math.Max(belowCount, 1), above / Math.Max(count - belowCount, 1));
        // Rooms are lit from above: the key comes from over the subject, leaning to the brighter side and height.
        var towards = Vector3.Normalize(new Vector3(side * 0.8f, 0.8f + rise * 0.4f, -0.45f));
        // A white surface facing the camera (the key at about 60 degrees to it) comes out about as bright as the room's own white.
        return new KXVestraLightEstimate(ToColor(tint * (0.45f * brightness)), ToColor(tint * (0.8f * brightness)), towards);
    }

    /// <summary>
    /// Fills each face of a cubemap of <paramref name="size"/> pixels (OpenGL's face layout, as
    /// <see cref="Cubemap.SetPixels"/> takes it) with the picture wrapped around the viewer: a direction's
    /// sideways and upward parts pick the picture's point, so what faces the camera reflects the picture
    /// behind the product and what turns aside reflects its edges.
    /// </summary>
    public static void FillEnvironment(ReadOnlySpan<Color> picture, int width, int height, int size, Color[][] faces)
    {
        for (int f = 0; f < 6; f++)
        {
            var face = faces[f];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float a = (x + 0.5f) / size * 2 - 1, b = (y + 0.5f) / size * 2 - 1;
                    var d = Vector3.Normalize(Direction((CubemapFace)f, a, b));
                    face[y * size + x] = Sample(picture, width, height, 0.5f + 0.48f * d.X, 0.5f + 0.48f * d.Y);
                }
        }
    }

    /// <summary>The direction through a face's point (a, b in -1..1, along the face's rows and columns) in OpenGL's cube map layout.</summary>
    public static Vector3 Direction(CubemapFace face, float a, float b) => face switch
    {
        CubemapFace.PositiveX => new Vector3(1, -b, -a),
        CubemapFace.NegativeX => new Vector3(-1, -b, a),
        CubemapFace.PositiveY => new Vector3(a, 1, b),
        CubemapFace.NegativeY => new Vector3(a, -1, -b),
        CubemapFace.PositiveZ => new Vector3(a, -b, 1),
        _ => new Vector3(-a, -b, -1),
    };

    /// <summary>Bilinear sample at picture coordinates (0..1 from the bottom left), clamped at the edges.</summary>
    public static Color Sample(ReadOnlySpan<Color> picture, int width, int height, float u, float v)
    {
        float fx = Math.Clamp(u * width - 0.5f, 0, width - 1), fy = Math.Clamp(v * height - 0.5f, 0, height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
        float tx = fx - x0, ty = fy - y0;
        var c00 = picture[y0 * width + x0];
        var c10 = picture[y0 * width + x1];
        var c01 = picture[y1 * width + x0];
        var c11 = picture[y1 * width + x1];
        float Mix(float p00, float p10, float p01, float p11) => (p00 + (p10 - p00) * tx) * (1 - ty) + (p01 + (p11 - p01) * tx) * ty;
        return new Color(Mix(c00.R, c10.R, c01.R, c11.R), Mix(c00.G, c10.G, c01.G, c11.G), Mix(c00.B, c10.B, c01.B, c11.B), 1f);
    }

    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    /// <summary>-1 when all the light is on the first side, 1 when all on the second.</summary>
    private static float Contrast(float first, float second) => Math.Clamp((second - first) / Math.Max(first + second, 1e-4f) * 3f, -1f, 1f);

    private static Color ToColor(Vector3 c) => new(c.X, c.Y, c.Z, 1f);
}
