using karvane.vestra.watch;
using Vestra.Device.Subjects;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.ring;
using Vestra.TryOn.Tests.watch;

namespace Vestra.TryOn.Tests.display;

/// <summary>What one display test leaves in the shared window that the next would see.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SharedWindowDisplayTests(WindowFixture window)
{
    /// <summary>
    /// The test content's module catalog holds a controller under every kind's key, from a folder deleted
    /// with its rig. Were it still loaded in the next test, a ring session there would put a watch command
    /// with the test controller into the scene, and the watch session after it would load that one.
    /// </summary>
    [Fact]
    public void A_test_s_try_ons_load_from_their_own_catalogs_only()
    {
        window.Run(host =>
        {
            using var tryOn = TestContent.Rig(host);
            tryOn.SendJson(TryOnRig.Json("loadVestra", false));
        });
        window.Run(host =>
        {
            using (RingView.Rig(host, TryOnRig.StillHand(x: 30))) { }
            using var rig = WatchView.Rig(host, WatchView.StillWrist(), HandSide.Left);
            rig.Start("watch/round_steel.glb");
            Assert.IsType<KXVestraWatch>(TryOnRig.Loaded);
            rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
        });
    }
}
