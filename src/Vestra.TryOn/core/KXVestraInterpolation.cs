using Vestra.Engine.Mathematics;
using Vestra.Engine.Timing;

namespace karvane.vestra;

/// <summary>
/// Glides a product from the pose it has now to the newest tracked pose over a given time, so the
/// fixed-step moves land between tracking results instead of jumping. Times are the engine's
/// seconds since start.
/// </summary>
public class KXVestraInterpolation
{
    private float m_destinationTime;
    private float m_originTime;
    private Vector3 m_originPosition;
    private Quaternion m_originRotation;
    private Vector3 m_originLocalPosition;

    internal Vector3 DestinationPosition { get; private set; }

    internal Quaternion DestinationRotation { get; private set; }

    internal Vector3 DestinationLocalPosition { get; private set; }

    public Vector3 CurrentPosition => Maths.Slerp(m_originPosition, DestinationPosition, Fraction);

    public Quaternion CurrentRotation => Maths.Slerp(m_originRotation, DestinationRotation, Fraction);

    public Vector3 CurrentLocalPosition => Maths.Slerp(m_originLocalPosition, DestinationLocalPosition, Fraction);

    /// <summary>How far the glide has come at the present time, 0 to 1; 1 when origin and destination share a time.</summary>
    internal float Fraction
    {
        get
        {
            if (m_destinationTime == m_originTime) return 1f;
            float t = (Time.TimeSinceStart - m_originTime) / (m_destinationTime - m_originTime);
            if (t < 0f) return 0f;
            if (t > 1f) return 1f;
            return t;
        }
    }

    public void SetOrigin(Vector3 position, Quaternion rotation) => SetOrigin(position, rotation, Vector3.Zero);

    public void SetOrigin(Vector3 position, Quaternion rotation, Vector3 localPosition)
    {
        m_originTime = Time.TimeSinceStart;
        m_originPosition = position;
        m_originRotation = rotation;
        m_originLocalPosition = localPosition;
    }

    /// <param name="interval">Seconds from now until the destination is reached.</param>
    public void SetDestination(float interval, Vector3 position, Quaternion rotation) =>
        SetDestination(interval, position, rotation, Vector3.Zero);

    public void SetDestination(float interval, Vector3 position, Quaternion rotation, Vector3 localPosition)
    {
        m_destinationTime = Time.TimeSinceStart + interval;
        DestinationPosition = position;
        DestinationRotation = rotation;
        DestinationLocalPosition = localPosition;
    }
}
