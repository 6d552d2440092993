using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Null;

namespace Vestra.Engine.Hosting;

/// <summary>
/// The frame loop without a window or GPU: a null renderer and a manual clock. Tests step it frame by
/// frame and choose the screen size.
/// </summary>
public class HeadlessHost : EngineHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int width = 540, int height = 960, IRenderer? renderer = null) : base(renderer ?? new NullRenderer())
    {
        SetScreenSize(width, height);
    }

    public void RunFrames(int count, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < count; i++) RunFrame(frameTime);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(frameTime);
        }
        return condition();
    }
}
