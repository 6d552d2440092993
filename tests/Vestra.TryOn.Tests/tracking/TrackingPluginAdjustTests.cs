/*
 * Checks how the Android plugins rewrite a tracker result's coordinates in place. Each test opens
 * a PluginRig so that the plugins can be constructed, fills a result's arrays with known numbers,
 * calls AdjustResult directly and compares the elements exactly. No frames run, so only the
 * arithmetic is under test. The expected numbers differ between plugins: the face plugins also
 * swap two Euler axes, and eyewear leaves the earring translations alone.
 */
using karvane.vestra;

namespace Vestra.TryOn.Tests.tracking;

/// <summary>The plugins' coordinate adjustments, with the numbers of their tables.</summary>
public class TrackingPluginAdjustTests
{
    /// <summary>
    /// Writes from index 0 into the result's own array, so the plugin sees the values. CopyTo
    /// throws if the input is longer than the array, and elements past the input keep their value.
    /// </summary>
    private static void Fill(float[] a, params float[] v) => v.CopyTo(a, 0);

    [Fact]
    public void Face_plugins_adjust_the_listed_elements()
    {
        using var rig = new PluginRig();
        var earring = KXVestraEarringResult.CreateResult();
        var eyewear = KXVestraEyewearResult.CreateResult();
        foreach (var (left, right, euler, q, t, lt, rt, anchors) in new[]
                 {
                     (earring.leftEarring, earring.rightEarring, earring.rotationEuler, earring.rotationQuaternion, earring.translation,
                         earring.leftEarringTranslation, earring.rightEarringTranslation, earring.eyewearAnchors),
                     (eyewear.leftEarring, eyewear.rightEarring, eyewear.rotationEuler, eyewear.rotationQuaternion, eyewear.translation,
                         eyewear.leftEarringTranslation, eyewear.rightEarringTranslation, eyewear.eyewearAnchors),
                 })
        {
            Fill(left, 0.2f, 0.3f, 5);
            Fill(right, 0.6f, 0.25f, 7);
            Fill(euler, 10, 20, 30);
            Fill(q, 0.1f, 0.2f, 0.3f, 0.9f);
            Fill(t, 1, 2, 3);
            Fill(lt, 1, 2, 3);
            Fill(rt, 1, 2, 3);
            // Each value equals its index, so any reordering or scaling of the 36 floats would
            // show in the comparison.
            for (int i = 0; i < 36; i++) anchors[i] = i;
        }
        new KXVestraEarringAndroid().AdjustResult(ref earring);
        new KXVestraEyewearAndroid().AdjustResult(ref eyewear);

        // The ear's y is flipped as 1 - y, so 0.3 becomes 0.7 and 0.25 becomes 0.75, while x and
        // the third element stay.
        Assert.Equal([0.2f, 0.7f, 5], earring.leftEarring);
        Assert.Equal([0.6f, 0.75f, 7], earring.rightEarring);
        // Euler (x, y, z) becomes (-y, x, -z): 10, 20, 30 turns into -20, 10, -30.
        Assert.Equal([-20f, 10, -30], earring.rotationEuler);
        Assert.Equal([-0.1f, 0.2f, -0.3f, 0.9f], earring.rotationQuaternion);
        Assert.Equal([1f, -2, 3], earring.translation);
        Assert.Equal([1f, -2, 3], earring.leftEarringTranslation);
        Assert.Equal([1f, -2, 3], earring.rightEarringTranslation);
        Assert.Equal(Enumerable.Range(0, 36).Select(i => (float)i), earring.eyewearAnchors);

        Assert.Equal([0.2f, 0.7f, 5], eyewear.leftEarring);
        Assert.Equal([-20f, 10, -30], eyewear.rotationEuler);
        Assert.Equal([-0.1f, 0.2f, -0.3f, 0.9f], eyewear.rotationQuaternion);
        Assert.Equal([1f, -2, 3], eyewear.translation);
        // Unlike the earring plugin, this one leaves both earring translations as they were; of
        // the translations only the main one has y negated.
        Assert.Equal([1f, 2, 3], eyewear.leftEarringTranslation);
        Assert.Equal([1f, 2, 3], eyewear.rightEarringTranslation);
        Assert.Equal(Enumerable.Range(0, 36).Select(i => (float)i), eyewear.eyewearAnchors);
    }

    [Fact]
    public void Hand_plugins_adjust_each_finger_and_the_wrist()
    {
        using var rig = new PluginRig();
        var ring = KXVestraRingResult.CreateResult();
        Array.Fill(ring.rotationEuler, 1f);
        Array.Fill(ring.rotationQuaternion, 1f);
        Array.Fill(ring.translation, 1f);
        Array.Fill(ring.heightRatio, 2.5f);
        ring.fingerDetected[1] = ring.fingerDetected[3] = true;
        new KXVestraRingAndroid().AdjustResult(ref ring);
        // Fingers lie one after another, three floats each for Euler and translation and four for
        // the quaternion, so finger 2 starts at index 6 and 8.
        for (int f = 0; f < 5; f++)
        {
            Assert.Equal([-1f, 1, -1], ring.rotationEuler.Skip(3 * f).Take(3));
            Assert.Equal([-1f, 1, -1, 1], ring.rotationQuaternion.Skip(4 * f).Take(4));
            Assert.Equal([1f, -1, 1], ring.translation.Skip(3 * f).Take(3));
        }
        Assert.All(ring.heightRatio, h => Assert.Equal(2.5f, h));
        Assert.Equal([false, true, false, true, false], ring.fingerDetected);

        var watch = KXVestraWatchResult.CreateResult();
        Fill(watch.rotationEuler, 10, 20, 30);
        Fill(watch.rotationQuaternion, 0.1f, 0.2f, 0.3f, 0.9f);
        Fill(watch.translation, 1, 2, 3);
        watch.heightRatio = 2;
        watch.isLeft = true;
        new KXVestraWatchAndroid().AdjustResult(ref watch);
        // Distinct inputs show that the wrist keeps its axis order and only x and z change sign.
        Assert.Equal([-10f, 20, -30], watch.rotationEuler);
        Assert.Equal([-0.1f, 0.2f, -0.3f, 0.9f], watch.rotationQuaternion);
        Assert.Equal([1f, -2, 3], watch.translation);
        Assert.Equal(2f, watch.heightRatio);
        Assert.True(watch.isLeft);
    }
}
