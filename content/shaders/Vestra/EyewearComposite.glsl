// The eyewear try-on's picture: the camera image, then the frame layer (frame parts, with the face
// mask having kept the head's side of the temples out of it), then the lenses: tinted and partly
// transparent as their material makes them, reflecting the camera image from the lens probe. With
// _LensMaskEnable 1 the lens layer is cut to the lens mask layer's coverage (2.5D products, whose lens
// shapes are only rough ellipses). The layers cover the target exactly and hold premultiplied colour,
// as render textures cleared to transparent black and drawn into do: out = layer + out * (1 - layer.a).
// Under the frame the picture first takes a soft contact shadow: the frame's coverage blurred and moved a
// little down (the light comes from above), darkening the skin next to the rims and the nose pads.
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
    vec4 frame = texture(_FrameTex, screenUv);
    // Nine taps round a point a few pixels below (pixels of a 960-high screen, scaled to this one).
    vec2 px = vestra_ScreenParams.zw * (vestra_ScreenParams.y / 960.0);
    vec2 centre = screenUv + vec2(0.0, -3.0) * px;
    float shade = 0.0;
    for (int i = -1; i <= 1; i++)
        for (int j = -1; j <= 1; j++)
            shade += smoothstep(0.3, 0.9, texture(_FrameTex, centre + vec2(float(i), float(j)) * 2.0 * px).a);
    color *= 1.0 - 0.22 * (shade / 9.0) * (1.0 - frame.a);
    color = over(color, frame);
    vec4 lens = texture(_LensTex, screenUv);
    if (_LensMaskEnable == 1) lens *= texture(_LensMaskTex, screenUv).a;
    color = over(color, lens);
    fragColor = vec4(color, 1.0);
}
