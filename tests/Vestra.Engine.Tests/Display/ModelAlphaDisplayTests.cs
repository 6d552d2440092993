using System.Numerics;
using SharpGLTF.Schema2;
using Vestra.Engine.Assets;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Engine.Tests.Assets;
using static Vestra.Engine.Tests.Display.Pixels;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Assets.Gltf;

namespace Vestra.Engine.Tests.Display;

/// <summary>
/// A model's base picture with alpha: an opaque material draws whole (its layer has no holes, whatever the
/// picture's alpha), an alpha-masked one has holes where the alpha is below its cutoff.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ModelAlphaDisplayTests
{
    private readonly WindowFixture _window;

    public ModelAlphaDisplayTests(WindowFixture window) => _window = window;

    [Theory]
    [InlineData(AlphaMode.OPAQUE, 255)]
    [InlineData(AlphaMode.MASK, 0)]
    public void Picture_alpha_cuts_holes_only_in_a_masked_material(AlphaMode mode, int alphaWhereThePictureIsClear)
    {
        _window.Run(host =>
        {
            // The fixture's 2 x 1 picture, its left pixel made fully clear.
            var model = GltfFixtures.Earring();
            var material = model.LogicalMaterials.Single();
            byte[] png = ImageCodec.EncodePng(2, 1, [255, 0, 0, 0, 0, 0, 255, 255]);
            material.FindChannel("BaseColor")!.Value.Texture.PrimaryImage.Content = new SharpGLTF.Memory.MemoryImage(png);
            material.Alpha = mode;
            if (mode == AlphaMode.MASK) material.AlphaCutoff = 0.5f;
            var created = new List<EngineObject>();
            var template = GltfLoader.Load(GltfFixtures.Glb(model), "alpha.glb", null, created);
            var loaded = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single().SharedMaterial!;

            var rt = new RenderTexture(64, 64, 24);
            Scenes.UnitOrthoCamera(rt);
            Scenes.Quad("picture", new Vector3(0, 0, 5), Vector3.One, loaded);
            host.RunFrame(1 / 60f);
            var pixels = Read(rt);

            Assert.Equal(alphaWhereThePictureIsClear, pixels.GetPixel32(10, 32).A);
            Assert.Equal(255, pixels.GetPixel32(54, 32).A);
            EngineObject.DestroyImmediate(template);
        });
    }
}
