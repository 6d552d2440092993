/*
 * Flips and swaps tracker axes directly in the caller's arrays, so each fresh result must pass
 * through once; running AdjustHand twice on a set restores the tracker's values.
 */
namespace karvane.vestra;

/// <summary>The coordinate adjustments of the tracker plugins, in place.</summary>
internal static class KXVestraTrackerAdjust
{
    public static void Adjust(float[] leftEarring, float[] rightEarring, float[] rotationEuler, float[] rotationQuaternion, float[] translation)
    {
        leftEarring[1] = 1 - leftEarring[1];
        rightEarring[1] = 1 - rightEarring[1];
        // Both angles are saved first because the first two elements trade places: (10, 20, 30)
        // becomes (-20, 10, -30).
        float e0 = rotationEuler[0], e1 = rotationEuler[1];
        rotationEuler[0] = -e1;
        rotationEuler[1] = e0;
        rotationEuler[2] = -rotationEuler[2];
        rotationQuaternion[0] = -rotationQuaternion[0];
        rotationQuaternion[2] = -rotationQuaternion[2];
        translation[1] = -translation[1];
    }

    /// <summary>The hand plugins' adjustment of one set of angles, rotation and position.</summary>
    public static void AdjustHand(float[] rotationEuler, float[] rotationQuaternion, float[] translation, int set)
    {
        // Set 2 changes angles 6 and 8, quaternion elements 8 and 10, and position 7.
        rotationEuler[3 * set] = -rotationEuler[3 * set];
        rotationEuler[3 * set + 2] = -rotationEuler[3 * set + 2];
        rotationQuaternion[4 * set] = -rotationQuaternion[4 * set];
        rotationQuaternion[4 * set + 2] = -rotationQuaternion[4 * set + 2];
        translation[3 * set + 1] = -translation[3 * set + 1];
    }
}
