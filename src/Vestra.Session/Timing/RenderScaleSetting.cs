using karvane.vestra;
using Vestra.Engine.Runtime;

namespace Vestra.Session.Timing;

/// <summary>
/// Hands a `--render-scale` choice to whichever try-on is loaded: a host loads and unloads try-ons as it
/// goes, so the windowed commands call <see cref="Apply"/> after every frame and each new controller picks
/// the choice up in the frame it appears (its layer targets are resized before they are drawn much).
/// </summary>
public static class RenderScaleSetting
{
    public static void Apply(float? scale)
    {
        if (scale is not { } s || EngineContext.Current == null) return;
        if (KXVestraCommandState.Current.Vestra is { } controller && controller.RenderScale != s) controller.RenderScale = s;
    }

    /// <summary>As <see cref="Apply"/> for every try-on controller in the scene: demo panels open theirs without a host command.</summary>
    public static void ApplyToScene(float? scale)
    {
        if (scale is not { } s || EngineContext.Current == null) return;
        foreach (var controller in Vestra.Engine.Scene.SceneObject.FindComponents<KXVestra>())
            if (controller.RenderScale != s) controller.RenderScale = s;
    }
}
