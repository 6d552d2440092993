using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Engine.Serialization;

namespace Vestra.Fuzz.Targets;

/// <summary>A template's bytes either build a detached hierarchy or fail with <see cref="AssetException"/> (a <see cref="TemplateException"/>).</summary>
internal static class TemplateTarget
{
    private static readonly Lazy<HeadlessHost> Host = new(() => new HeadlessHost());

    public static void Run(byte[] input)
    {
        Host.Value.Context.MakeCurrent();
        if (!JsonText.TryDecodeUtf8(input, out string text, out _)) return; // the importer refuses these as a TemplateException
        SceneObject template;
        try
        {
            template = TemplateReader.Read(text, "fuzz.prefab", (key, type) => throw new AssetException($"No asset '{key}' in the fuzz run."));
        }
        catch (AssetException)
        {
            return;
        }
        EngineObject.DestroyImmediate(template);
        Host.Value.Context.Memory.Clear();
    }
}
