using System.Numerics;

namespace Vestra.Device.Tracking;

/// <summary>
/// The tracker's pose filter: an adaptive low-pass (a "one euro" filter) on position and rotation. At rest
/// it smooths hard, and the faster the subject moves the higher its cut-off, so motion lags little. The
/// factor (0..1) sets the strength: 0 passes poses through, 1 smooths most.
/// </summary>
public sealed class PoseFilter
{
    private const float SpeedCutoffHz = 1f;
    private const float PositionBeta = 0.06f; // Hz per mm/s
    private const float RotationBeta = 0.12f; // Hz per degree/s

    private bool _primed;
    private Vector3 _position;
    private Quaternion _rotation;
    private float _positionSpeed;
    private float _rotationSpeed;
    private float _factor = 0.5f;

    public bool Enabled { get; set; }

    public float Factor
    {
        get => _factor;
        set => _factor = float.IsNaN(value) ? _factor : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Cut-off at rest in hertz: 10 Hz for factor 0 down to 0.5 Hz for factor 1.</summary>
    public float RestCutoffHz => 0.5f + 9.5f * (1 - _factor) * (1 - _factor);

    public void Reset() => _primed = false;

    public (Vector3 Position, Quaternion Rotation) Apply(Vector3 position, Quaternion rotation, float dt)
    {
        if (!Enabled || _factor <= 0 || !_primed || !(dt > 0))
        {
            _primed = true;
            _position = position;
            _rotation = rotation;
            _positionSpeed = 0;
            _rotationSpeed = 0;
            return (position, rotation);
        }
        if (Quaternion.Dot(_rotation, rotation) < 0) rotation = -rotation;

        float speed = Vector3.Distance(position, _position) / dt;
        _positionSpeed += Alpha(SpeedCutoffHz, dt) * (speed - _positionSpeed);
        _position = Vector3.Lerp(_position, position, Alpha(RestCutoffHz + PositionBeta * _positionSpeed, dt));

        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(_rotation, rotation)), 0f, 1f)) * 180f / MathF.PI;
        _rotationSpeed += Alpha(SpeedCutoffHz, dt) * (angle / dt - _rotationSpeed);
        _rotation = Quaternion.Normalize(Quaternion.Slerp(_rotation, rotation, Alpha(RestCutoffHz + RotationBeta * _rotationSpeed, dt)));
        return (_position, _rotation);
    }

    private static float Alpha(float cutoffHz, float dt)
    {
        float tau = 1f / (2f * MathF.PI * cutoffHz);
        return 1f / (1f + tau / dt);
    }
}
