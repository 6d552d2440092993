/*
 * Checks that the graphics device finds a living texture by its native id, render textures
 * included, and returns null for an id nobody holds.
 */
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Rendering;

public class TextureLookupTests
{
    [Fact]
    public void A_texture_is_found_by_its_native_id_while_it_lives_and_the_owner_wins_over_a_wrapper()
    {
        using var host = new HeadlessHost();
        var device = GraphicsDevice.Current;
        var owner = new Texture2D(4, 4);
        var wrapper = Texture2D.CreateExternalTexture(4, 4, TextureFormat.RGBA32, false, false, owner.NativeId);
        Assert.Same(owner, device.FindTexture(owner.NativeId));
        var target = new RenderTexture(8, 8, 0);
        target.Create();
        Assert.Same(target, device.FindTexture(target.NativeId));
        // Owner and wrapper share one id. With the owner gone, the same lookup must fall through
        // to the wrapper.
        EngineObject.DestroyImmediate(owner);
        Assert.Same(wrapper, device.FindTexture(wrapper.NativeId));
        Assert.Null(device.FindTexture(0));
        Assert.Null(device.FindTexture(987654));
    }
}
