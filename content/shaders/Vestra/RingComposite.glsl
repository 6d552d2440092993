// The ring try-on's picture: the camera image, then the ring layer over it. The ring layer holds the
// ring drawn with the finger occluder having kept the back of the band out of it (the occluder writes
// depth only, so where it hides the band the layer stays clear and the camera image shows). The layer
// covers the target exactly and holds premultiplied colour, as render textures cleared to transparent
// black and drawn into do: out = layer + out * (1 - layer.a).
// @queue 2000
// @zwrite off
// @property _PreviewTex texture black main
// @property _RingTex texture clear
#include "Vestra/CompositePreview.glslinc"
uniform sampler2D _RingTex;
void main()
{
    vec2 screenUv = gl_FragCoord.xy * vestra_ScreenParams.zw;
    vec3 color = texture(_PreviewTex, uv).rgb;
    vec4 ring = texture(_RingTex, screenUv);
    fragColor = vec4(ring.rgb + color * (1.0 - ring.a), 1.0);
}
