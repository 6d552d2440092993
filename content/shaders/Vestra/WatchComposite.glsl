// The watch try-on's picture: the camera image, then the watch layer over it. The watch layer holds the
// watch drawn with the wrist cylinder having kept the far side of the strap out of it (the cylinder writes
// depth only, so where it hides the strap the layer stays clear and the camera image shows). The layer
// covers the target exactly and holds premultiplied colour, as render textures cleared to transparent
// black and drawn into do: out = layer + out * (1 - layer.a).
// _Enable 1 (the default) composes the watch layer; 0 shows the camera image alone. Nothing else of the
// picture comes from the tracker's wrist-mask texture or the small wrist cylinder ("VestraLayer4"): the
// watch camera does not draw that layer and the module scene has no camera that does.
// @queue 2000
// @zwrite off
// @property _PreviewTex texture black main
// @property _WatchTex texture clear
// @property _Enable int 1
#include "Vestra/CompositePreview.glslinc"
uniform sampler2D _WatchTex;
uniform int _Enable;
void main()
{
    vec2 screenUv = gl_FragCoord.xy * vestra_ScreenParams.zw;
    vec3 color = texture(_PreviewTex, uv).rgb;
    vec4 watch = _Enable == 1 ? texture(_WatchTex, screenUv) : vec4(0.0);
    fragColor = vec4(watch.rgb + color * (1.0 - watch.a), 1.0);
}
