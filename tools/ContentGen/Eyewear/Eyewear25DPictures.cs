using SkiaSharp;

namespace Vestra.ContentGen.Eyewear;

/// <summary>A region of a picture in texture coordinates: origin at the bottom-left, as the materials read it.</summary>
public readonly record struct TextureRegion(float X, float Y, float Width, float Height)
{
    public static readonly TextureRegion Whole = new(0, 0, 1, 1);

    /// <summary>The region of a pixel rectangle (top-down rows, as images are stored) of a picture of the given size.</summary>
    public static TextureRegion FromPixels(SKRectI rect, int width, int height) =>
        new((float)rect.Left / width, 1f - (float)rect.Bottom / height, (float)rect.Width / width, (float)rect.Height / height);
}

/// <summary>One picture slot of a 2.5D product: which file, which region of it.</summary>
public sealed record PictureSlot(string File, TextureRegion Region);

/// <summary>A 2.5D eyewear product: the four pictures with their regions, and the PNG files they live in.</summary>
public sealed record Eyewear25DProduct(string Name, PictureSlot Front, PictureSlot Left, PictureSlot Right, PictureSlot LensMask, IReadOnlyDictionary<string, byte[]> Files);

/// <summary>
/// Draws the 2.5D products' pictures. The front picture shows the frame as seen from the front
/// (its edges are the tracked front outline); the side pictures show a temple with the hinge at the
/// end that joins the front (right end of the left picture, left end of the right picture) and the
/// bar in the upper half of the picture, where the thickness strips read it; the lens mask is opaque
/// white where light passes through the lenses.
/// </summary>
public static class Eyewear25DPictures
{
    public static IEnumerable<Eyewear25DProduct> All()
    {
        yield return CatEye();
        yield return Browline();
    }

    /// <summary>Separate pictures, each with a transparent margin that its region leaves out.</summary>
    private static Eyewear25DProduct CatEye()
    {
        const int fw = 560, fh = 240, sw = 544, sh = 112, margin = 16;
        var frontRect = new SKRectI(margin, margin, fw - margin, fh - margin);
        var sideRect = new SKRectI(margin, margin, sw - margin, sh - margin);
        var files = new Dictionary<string, byte[]>
        {
            ["front.png"] = Draw(fw, fh, c => DrawCatEyeFront(c, frontRect, lensMask: false)),
            ["mask.png"] = Draw(fw, fh, c => DrawCatEyeFront(c, frontRect, lensMask: true)),
            ["left.png"] = Draw(sw, sh, c => DrawTemple(c, sideRect, hingeAtRight: true, new SKColor(24, 22, 26), new SKColor(190, 160, 90))),
            ["right.png"] = Draw(sw, sh, c => DrawTemple(c, sideRect, hingeAtRight: false, new SKColor(24, 22, 26), new SKColor(190, 160, 90))),
        };
        return new Eyewear25DProduct("cateye_25d",
            new PictureSlot("front.png", TextureRegion.FromPixels(frontRect, fw, fh)),
            new PictureSlot("left.png", TextureRegion.FromPixels(sideRect, sw, sh)),
            new PictureSlot("right.png", TextureRegion.FromPixels(sideRect, sw, sh)),
            new PictureSlot("mask.png", TextureRegion.FromPixels(frontRect, fw, fh)),
            files);
    }

    /// <summary>One atlas holding all four pictures in separate regions.</summary>
    private static Eyewear25DProduct Browline()
    {
        const int w = 1024, h = 512;
        var front = new SKRectI(0, 0, 640, 256);
        var mask = new SKRectI(0, 256, 640, 512);
        var left = new SKRectI(640, 0, 1024, 96);
        var right = new SKRectI(640, 128, 1024, 224);
        var tortoise = new SKColor(92, 48, 22);
        var files = new Dictionary<string, byte[]>
        {
            ["atlas.png"] = Draw(w, h, c =>
            {
                DrawBrowlineFront(c, front, lensMask: false);
                DrawBrowlineFront(c, mask, lensMask: true);
                DrawTemple(c, left, hingeAtRight: true, tortoise, new SKColor(200, 200, 205));
                DrawTemple(c, right, hingeAtRight: false, tortoise, new SKColor(200, 200, 205));
            }),
        };
        return new Eyewear25DProduct("browline_25d",
            new PictureSlot("atlas.png", TextureRegion.FromPixels(front, w, h)),
            new PictureSlot("atlas.png", TextureRegion.FromPixels(left, w, h)),
            new PictureSlot("atlas.png", TextureRegion.FromPixels(right, w, h)),
            new PictureSlot("atlas.png", TextureRegion.FromPixels(mask, w, h)),
            files);
    }

    internal static byte[] Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A cat-eye lens outline inside a box; the outer top corner sweeps up.</summary>
    private static SKPath CatEyeLens(SKRect box, bool outerAtLeft)
    {
        float l = box.Left, r = box.Right, t = box.Top, b = box.Bottom, w = box.Width, h = box.Height;
        using var path = new SKPathBuilder();
        if (outerAtLeft)
        {
            path.MoveTo(l, t);
            path.CubicTo(l + w * 0.35f, t + h * 0.10f, r - w * 0.10f, t + h * 0.05f, r - w * 0.02f, t + h * 0.30f);
            path.CubicTo(r + w * 0.02f, t + h * 0.75f, r - w * 0.30f, b, l + w * 0.45f, b);
            path.CubicTo(l + w * 0.10f, b, l, t + h * 0.55f, l, t);
        }
        else
        {
            path.MoveTo(r, t);
            path.CubicTo(r - w * 0.35f, t + h * 0.10f, l + w * 0.10f, t + h * 0.05f, l + w * 0.02f, t + h * 0.30f);
            path.CubicTo(l - w * 0.02f, t + h * 0.75f, l + w * 0.30f, b, r - w * 0.45f, b);
            path.CubicTo(r - w * 0.10f, b, r, t + h * 0.55f, r, t);
        }
        path.Close();
        return path.Detach();
    }

    private static void DrawCatEyeFront(SKCanvas canvas, SKRectI area, bool lensMask)
    {
        float x0 = area.Left, y0 = area.Top, w = area.Width, h = area.Height;
        var leftBox = new SKRect(x0 + w * 0.05f, y0 + h * 0.10f, x0 + w * 0.45f, y0 + h * 0.92f);
        var rightBox = new SKRect(x0 + w * 0.55f, y0 + h * 0.10f, x0 + w * 0.95f, y0 + h * 0.92f);
        using var leftLens = CatEyeLens(leftBox, outerAtLeft: true);
        using var rightLens = CatEyeLens(rightBox, outerAtLeft: false);
        if (lensMask)
        {
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(leftLens, white);
            canvas.DrawPath(rightLens, white);
            return;
        }
        float rim = h * 0.09f;
        using var frame = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = rim,
            StrokeJoin = SKStrokeJoin.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y0 + h),
                [new SKColor(70, 64, 72), new SKColor(18, 16, 20), new SKColor(40, 36, 42)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(leftLens, frame);
        canvas.DrawPath(rightLens, frame);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = frame.Shader };
        // Bridge and end pieces.
        canvas.DrawRoundRect(new SKRect(x0 + w * 0.43f, y0 + h * 0.16f, x0 + w * 0.57f, y0 + h * 0.30f), rim * 0.4f, rim * 0.4f, fill);
        canvas.DrawRoundRect(new SKRect(x0, y0 + h * 0.04f, x0 + w * 0.08f, y0 + h * 0.24f), rim * 0.5f, rim * 0.5f, fill);
        canvas.DrawRoundRect(new SKRect(x0 + w * 0.92f, y0 + h * 0.04f, x0 + w, y0 + h * 0.24f), rim * 0.5f, rim * 0.5f, fill);
        using var gold = new SKPaint { IsAntialias = true, Color = new SKColor(205, 170, 95) };
        canvas.DrawCircle(x0 + w * 0.04f, y0 + h * 0.14f, rim * 0.25f, gold);
        canvas.DrawCircle(x0 + w * 0.96f, y0 + h * 0.14f, rim * 0.25f, gold);
    }

    private static void DrawBrowlineFront(SKCanvas canvas, SKRectI area, bool lensMask)
    {
        float x0 = area.Left, y0 = area.Top, w = area.Width, h = area.Height;
        var lenses = new[]
        {
            new SKRect(x0 + w * 0.06f, y0 + h * 0.14f, x0 + w * 0.45f, y0 + h * 0.90f),
            new SKRect(x0 + w * 0.55f, y0 + h * 0.14f, x0 + w * 0.94f, y0 + h * 0.90f),
        };
        float radius = h * 0.22f;
        if (lensMask)
        {
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
            foreach (var lens in lenses) canvas.DrawRoundRect(lens, radius, radius, white);
            return;
        }
        using var wire = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.035f, Color = new SKColor(196, 198, 204) };
        foreach (var lens in lenses) canvas.DrawRoundRect(lens, radius, radius, wire);
        // The brows: tortoise acetate over the upper half of each lens, following its rounded top, deepest at
        // the outer corner where the end piece meets the temple and slimmer towards the bridge.
        using var brow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x0 + w * 0.3f, y0 + h * 0.3f),
                [new SKColor(120, 66, 30), new SKColor(62, 30, 12), new SKColor(140, 80, 36)], [0, 0.5f, 1], SKShaderTileMode.Mirror),
        };
        using var highlight = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.012f, Color = new SKColor(190, 130, 80, 150) };
        for (int side = 0; side < 2; side++)
        {
            var lens = lenses[side];
            bool outerAtLeft = side == 0;
            float outerGrow = w * 0.035f, innerGrow = w * 0.012f;
            var outside = new SKRect(lens.Left - (outerAtLeft ? outerGrow : innerGrow), lens.Top - h * 0.10f,
                lens.Right + (outerAtLeft ? innerGrow : outerGrow), lens.Bottom + h * 0.02f);
            using var outerBuilder = new SKPathBuilder();
            outerBuilder.AddRoundRect(outside, radius * 1.25f, radius * 1.25f);
            using var outerPath = outerBuilder.Detach();
            using var innerBuilder = new SKPathBuilder();
            innerBuilder.AddRoundRect(lens, radius, radius);
            using var innerPath = innerBuilder.Detach();
            using var bandBuilder = new SKPathBuilder();
            // Only the top of the rim: down to 40 % of the lens on the outer side, 28 % by the bridge.
            float outerY = lens.Top + lens.Height * 0.40f, innerY = lens.Top + lens.Height * 0.28f;
            bandBuilder.MoveTo(outside.Left - 2, outside.Top - 2);
            bandBuilder.LineTo(outside.Right + 2, outside.Top - 2);
            bandBuilder.LineTo(outside.Right + 2, outerAtLeft ? innerY : outerY);
            bandBuilder.LineTo(outside.Left - 2, outerAtLeft ? outerY : innerY);
            bandBuilder.Close();
            using var band = bandBuilder.Detach();
            using var rimPath = outerPath.Op(innerPath, SKPathOp.Difference);
            using var browPath = rimPath?.Op(band, SKPathOp.Intersect);
            if (browPath == null) continue;
            canvas.DrawPath(browPath, brow);
            using var topBuilder = new SKPathBuilder();
            topBuilder.ArcTo(new SKRect(outside.Left + w * 0.01f, outside.Top + h * 0.02f, outside.Right - w * 0.01f, outside.Top + h * 0.40f), 200, 140, true);
            using var top = topBuilder.Detach();
            canvas.DrawPath(top, highlight);
        }
        // The brow bridge between the lenses' tops, and the end pieces that carry the hinges.
        canvas.DrawRoundRect(new SKRect(x0 + w * 0.44f, y0 + h * 0.10f, x0 + w * 0.56f, y0 + h * 0.19f), h * 0.04f, h * 0.04f, brow);
        canvas.DrawRoundRect(new SKRect(x0, y0 + h * 0.08f, x0 + w * 0.07f, y0 + h * 0.26f), h * 0.05f, h * 0.05f, brow);
        canvas.DrawRoundRect(new SKRect(x0 + w * 0.93f, y0 + h * 0.08f, x0 + w, y0 + h * 0.26f), h * 0.05f, h * 0.05f, brow);
        using var bridge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.03f, Color = new SKColor(196, 198, 204) };
        canvas.DrawLine(x0 + w * 0.45f, y0 + h * 0.42f, x0 + w * 0.55f, y0 + h * 0.42f, bridge);
    }

    /// <summary>A temple: a bar in the upper half of the area, thicker at the hinge, with a metal hinge plate.</summary>
    private static void DrawTemple(SKCanvas canvas, SKRectI area, bool hingeAtRight, SKColor body, SKColor metal)
    {
        float x0 = area.Left, y0 = area.Top, w = area.Width, h = area.Height;
        float Hx(float f) => hingeAtRight ? x0 + w * (1 - f) : x0 + w * f; // f = 0 at the hinge end
        using var builder = new SKPathBuilder();
        builder.MoveTo(Hx(0), y0 + h * 0.04f);
        builder.LineTo(Hx(1), y0 + h * 0.12f);
        builder.LineTo(Hx(1), y0 + h * 0.48f);
        builder.LineTo(Hx(0), y0 + h * 0.56f);
        builder.Close();
        using var path = builder.Detach();
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y0 + h * 0.56f),
                [body.WithAlpha(255), new SKColor((byte)(body.Red / 2), (byte)(body.Green / 2), (byte)(body.Blue / 2))], [0.2f, 1], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(path, paint);
        using var plate = new SKPaint { IsAntialias = true, Color = metal };
        float px = Math.Min(Hx(0.02f), Hx(0.12f));
        canvas.DrawRoundRect(new SKRect(px, y0 + h * 0.16f, px + w * 0.10f, y0 + h * 0.42f), h * 0.05f, h * 0.05f, plate);
    }
}
