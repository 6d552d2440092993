/*
 * The camera picture is shown on a quad in front of a preview camera, and these tests pin its
 * placement, its material and the captures taken of it. Init must come first: it sets the clip
 * planes, makes an inactive capture copy of the camera and gives access to the quad's material.
 * SetPreviewTexture and SetMagnification then size the quad from the texture and view proportions.
 * Captures render into reusable targets, followed through the graphics device's resource counts.
 * The second class covers the wrapper around native textures, which owns and destroys what it
 * creates.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.core;

public class KXVestraPreviewTests : IDisposable
{
    /// <summary>
    /// The portrait size gives the view an aspect of 540 / 960 = 0.5625, which the expected quad
    /// sizes below rely on.
    /// </summary>
    private readonly HeadlessHost m_host = new(540, 960);
    private readonly Camera m_camera;
    private readonly SceneObject m_quad;
    private readonly KXVestraPreview m_preview = new();

    public KXVestraPreviewTests()
    {
        // The camera gets a parent so that the test can tell whether the capture copy lands beside
        // it or at the scene root.
        var parent = new SceneObject("Root");
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetParent(parent.Transform);
        m_camera = cameraObject.AddComponent<Camera>();
        m_quad = new SceneObject("CameraPreviewQuad");
        m_quad.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad();
        m_quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.Composite));
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Height of the view at the quad's distance of 10 with a vertical field of view of 60 degrees:
    /// 2 * 10 * tan(30°) ≈ 11.547.
    /// </summary>
    private static float SpanY => 2f * 10f * MathF.Tan(30f * MathF.PI / 180f);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Init_clips_around_the_quad_and_keeps_an_inactive_capture_copy_beside_the_camera()
    {
        // Switched off beforehand, so that the later ActiveSelf check proves Init turns it on.
        m_camera.SceneObject.SetActive(false);
        m_preview.Init(m_camera, m_quad);
        // The quad stands at distance 10, so the planes leave one unit on either side of it.
        Assert.Equal((9f, 11f), (m_camera.NearClipPlane, m_camera.FarClipPlane));
        Assert.True(m_camera.SceneObject.ActiveSelf);
        var copy = m_preview.PreviewCaptureCamera!;
        Assert.NotSame(m_camera, copy);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Same(m_camera.Transform.Parent, copy.Transform.Parent);
        Assert.Equal((9f, 11f), (copy.NearClipPlane, copy.FarClipPlane));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    public void The_quad_covers_the_view_without_distortion(int width, int height)
    {
        m_preview.Init(m_camera, m_quad);
        var texture = new Texture2D(width, height);
        m_preview.SetPreviewTexture(texture);

        float spanX = SpanY * 540f / 960f;
        float textureAspect = (float)width / height, cameraAspect = 540f / 960f;
        // The quad fills the view and lets the longer side overflow. A 1280 by 720 texture keeps
        // the height of 11.547 and grows to about 20.53 wide; 720 by 1600 keeps the width of 6.495
        // and grows to about 14.43 high. Equal aspects take the second branch with a factor of 1.
        var expected = textureAspect > cameraAspect
            ? new Vector3(spanX * textureAspect / cameraAspect, SpanY, 1)
            : new Vector3(spanX, SpanY * cameraAspect / textureAspect, 1);
        AssertClose(new Vector3(0, 0, 10), m_quad.Transform.Position);
        AssertClose(expected, m_quad.Transform.LocalScale);
        Assert.Same(texture, m_quad.GetComponent<MeshRenderer>()!.Material!.GetTexture(KXVestraPreview.PreviewTextureVariableName));

        m_preview.SetMagnification(2f);
        AssertClose(expected * 2f, m_quad.Transform.LocalScale);
        AssertClose(new Vector3(0, 0, 10), m_quad.Transform.Position);
        // 2 is still accepted and 2.01 is not; the refused value must leave the earlier
        // magnification in place.
        var e = Assert.Throws<EngineException>(() => m_preview.SetMagnification(2.01f));
        Assert.Equal("Magnification value is invalid.", e.Message);
        Assert.Equal(2f, m_preview.Magnification);
    }

    [Fact]
    public void Material_writes_before_init_fail()
    {
        // Null textures get the same error, so the initialisation check does not depend on the
        // argument.
        foreach (var write in new Action[]
        {
            () => m_preview.SetPreviewTexture(null), () => m_preview.SetTexture("_FrameTex", null),
            () => m_preview.SetBool("_LensMaskEnable", true), () => m_preview.SetInt("_LayerCount", 1), () => m_preview.SetFloat("_Alpha", 1f),
        })
        {
            Assert.Equal("Not initialized.", Assert.Throws<EngineException>(write).Message);
        }
        m_preview.Init(m_camera, m_quad);
        m_preview.SetBool("_LensMaskEnable", true);
        // The material has no separate boolean here: true is read back as the integer 1.
        Assert.Equal(1, m_quad.GetComponent<MeshRenderer>()!.Material!.GetInt("_LensMaskEnable"));
    }

    [Fact]
    public void Captures_have_the_requested_size_and_keep_one_target_for_each_of_the_last_two_sizes()
    {
        m_preview.Init(m_camera, m_quad);
        m_preview.SetPreviewTexture(new Texture2D(1280, 720));
        var counts = GraphicsDevice.Current.Resources;
        // The counts object is live, so the starting numbers are copied out, after the preview
        // texture exists and is already included.
        int targets = counts.RenderTextures, textures = counts.Textures;

        var capture = m_preview.Capture(320, 200);
        Assert.Equal((320, 200), (capture.Width, capture.Height));
        // One render target stays with the preview for reuse, and one texture goes to the caller,
        // who has to destroy it.
        Assert.Equal((targets + 1, textures + 1), (counts.RenderTextures, counts.Textures));
        // The capture camera must let go of its target, or later rendering would still go there.
        Assert.Null(m_preview.PreviewCaptureCamera!.TargetTexture);
        EngineObject.DestroyImmediate(capture);
        // The same size again reuses the target; encoded captures make no GPU texture.
        var jpeg = m_preview.CaptureJpeg(320, 200, 75);
        Assert.True(ImageCodec.TryDecode(jpeg, out int w, out int h, out _));
        Assert.Equal((320, 200), (w, h));
        Assert.Equal((targets + 1, textures), (counts.RenderTextures, counts.Textures));
        EngineObject.DestroyImmediate(m_preview.Capture(160, 100));
        EngineObject.DestroyImmediate(m_preview.Capture(80, 50));
        // Three sizes have been captured but only two targets remain: 80 by 50 pushed out 320 by
        // 200, the least recently used.
        Assert.Equal(targets + 2, counts.RenderTextures);

        m_preview.ReleaseCaptureTargets();
        Assert.Equal((targets, textures), (counts.RenderTextures, counts.Textures));
    }
}

/// <summary>
/// The wrapper holds one texture at a time. Its update returns true only when it made a new one,
/// which tells a caller to bind the texture again.
/// </summary>
public class KXVestraPreviewTextureTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_native_texture_is_wrapped_anew_only_when_its_identifier_or_size_changes()
    {
        var wrapper = new KXVestraPreviewTexture();
        Assert.False(wrapper.UpdatePreviewTexture(0, 1280, 720));
        Assert.Null(wrapper.PreviewTexture);

        Assert.True(wrapper.UpdatePreviewTexture(7, 1280, 720));
        var first = wrapper.PreviewTexture!;
        Assert.Equal((7u, 1280, 720, FilterMode.Point, true), (first.NativeId, first.Width, first.Height, first.FilterMode, first.IsLinear));
        Assert.False(wrapper.UpdatePreviewTexture(7, 1280, 720));
        // Identifier 0 is ignored even with a new size, so the texture already wrapped stays in
        // use.
        Assert.False(wrapper.UpdatePreviewTexture(0, 640, 480));
        Assert.Same(first, wrapper.PreviewTexture);

        Assert.True(wrapper.UpdatePreviewTexture(7, 720, 1280));
        // Swapped dimensions under the same identifier need a new wrapper, and the replaced one
        // must be destroyed or it would leak.
        Assert.True(first.IsDestroyed);
        Assert.True(wrapper.UpdatePreviewTexture(8, 720, 1280));

        var last = wrapper.PreviewTexture!;
        wrapper.Destroy();
        Assert.True(last.IsDestroyed);
        Assert.Null(wrapper.PreviewTexture);
    }
}
