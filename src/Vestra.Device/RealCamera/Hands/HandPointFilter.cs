using System.Numerics;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// Smooths the landmarks from picture to picture: an adaptive low-pass per point (a "one euro" filter) whose
/// cut-off rises with the hand's speed, measured in hand sizes per second so a near and a far hand behave
/// alike. A still hand is held still; a moving one lags little.
/// </summary>
public sealed class HandPointFilter
{
    private const float RestCutoffHz = 1.2f;
    private const float SpeedCutoffHz = 1f;
    private const float Beta = 4f; // Hz per hand size per second

    private Vector2[]? _points;
    private float[]? _depths;
    private float _speed;

    public void Reset() => _points = null;

    /// <summary>The filtered points for <paramref name="points"/>, taken <paramref name="dt"/> seconds after the last; a new array.</summary>
    public (Vector2[] Points, float[] Depths) Apply(Vector2[] points, float[] depths, float dt)
    {
        if (_points == null || _depths == null || !(dt > 0))
        {
            _points = (Vector2[])points.Clone();
            _depths = (float[])depths.Clone();
            _speed = 0;
            return ((Vector2[])_points.Clone(), (float[])_depths.Clone());
        }
        float size = MathF.Max(1f, Vector2.Distance(points[0], points[9]));
        float moved = 0;
        for (int i = 0; i < points.Length; i++) moved += Vector2.Distance(points[i], _points[i]);
        float speed = moved / points.Length / size / dt;
        _speed += Alpha(SpeedCutoffHz, dt) * (speed - _speed);
        float a = Alpha(RestCutoffHz + Beta * _speed, dt);
        for (int i = 0; i < points.Length; i++)
        {
            _points[i] = Vector2.Lerp(_points[i], points[i], a);
            _depths[i] += a * (depths[i] - _depths[i]);
        }
        return ((Vector2[])_points.Clone(), (float[])_depths.Clone());
    }

    private static float Alpha(float cutoffHz, float dt)
    {
        float tau = 1f / (2f * MathF.PI * cutoffHz);
        return 1f / (1f + tau / dt);
    }
}
