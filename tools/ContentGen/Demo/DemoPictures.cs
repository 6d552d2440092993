using SkiaSharp;

namespace Vestra.ContentGen.Demo;

/// <summary>The guide pictures the demo panels show while nothing is detected: where to hold the face, or the hand.</summary>
public static class DemoPictures
{
    /// <summary>A face outline with eye and mouth marks, white strokes on transparency.</summary>
    public static byte[] FaceGuide() => Draw(256, 320, canvas =>
    {
        using var stroke = Stroke(6);
        canvas.DrawOval(new SKRect(28, 20, 228, 300), stroke);
        using var thin = Stroke(4);
        canvas.DrawLine(78, 140, 112, 140, thin);
        canvas.DrawLine(144, 140, 178, 140, thin);
        canvas.DrawLine(104, 236, 152, 236, thin);
    });

    /// <summary>An open hand's outline: a palm and five fingers.</summary>
    public static byte[] HandGuide() => Draw(256, 320, canvas =>
    {
        using var stroke = Stroke(6);
        canvas.DrawRoundRect(new SKRect(58, 150, 198, 300), 40, 40, stroke);
        float[] fingerX = [66, 100, 134, 168];
        float[] fingerTop = [56, 30, 36, 70];
        for (int i = 0; i < 4; i++) canvas.DrawRoundRect(new SKRect(fingerX[i], fingerTop[i], fingerX[i] + 26, 160), 13, 13, stroke);
        canvas.Save();
        canvas.RotateDegrees(-40, 60, 210);
        canvas.DrawRoundRect(new SKRect(24, 150, 52, 240), 14, 14, stroke);
        canvas.Restore();
    });

    private static SKPaint Stroke(float width) => new() { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = width, IsAntialias = true };

    private static byte[] Draw(int width, int height, Action<SKCanvas> draw) => Eyewear.Eyewear25DPictures.Draw(width, height, draw);
}
