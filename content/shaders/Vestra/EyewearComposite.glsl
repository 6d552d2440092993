// The eyewear try-on's picture: the camera image, then the frame layer (frame parts, with the face
// mask having kept the head's side of the temples out of it), then the lenses: tinted and partly
// transparent as their material makes them, reflecting the camera image from the lens probe. With
// _LensMaskEnable 1 the lens layer is cut to the lens mask layer's coverage (2.5D products, whose lens
// shapes are only rough ellipses). The layers cover the target exactly and hold premultiplied colour,
// as render textures cleared to transparent black and drawn into do: out = layer + out * (1 - layer.a).
// @queue 2000
// @zwrite off
// @property _PreviewTex texture black main
// @property _FrameTex texture clear
// @property _LensTex texture clear
// @property _LensMaskTex texture clear
// @property _LensMaskEnable int 0
#include "Vestra/CompositePreview.glslinc"
uniform sampler2D _FrameTex;
uniform sampler2D _LensTex;
uniform sampler2D _LensMaskTex;
uniform int _LensMaskEnable;
void main()
{
    vec2 screenUv = gl_FragCoord.xy * vestra_ScreenParams.zw;
    vec3 color = texture(_PreviewTex, uv).rgb;
    color = over(color, texture(_FrameTex, screenUv));
    vec4 lens = texture(_LensTex, screenUv);
    if (_LensMaskEnable == 1) lens *= texture(_LensMaskTex, screenUv).a;
    color = over(color, lens);
    fragColor = vec4(color, 1.0);
}
