// Lays up to eight layer textures over a camera image. The image is drawn with the quad's texture
// coordinates (the quad may overflow the view to keep the image's aspect); the layers cover the target
// exactly, so they are read at the fragment's place in the target. Layers hold premultiplied colour, as
// render textures cleared to transparent black and drawn into have: out = layer + out * (1 - layer.a).
// @queue 2000
// @zwrite off
// @property _PreviewTex texture black main
// @property _LayerCount int 0
// @property _Layer0Tex texture clear
// @property _Layer1Tex texture clear
// @property _Layer2Tex texture clear
// @property _Layer3Tex texture clear
// @property _Layer4Tex texture clear
// @property _Layer5Tex texture clear
// @property _Layer6Tex texture clear
// @property _Layer7Tex texture clear
#include "Vestra/CompositePreview.glslinc"
uniform int _LayerCount;
uniform sampler2D _Layer0Tex;
uniform sampler2D _Layer1Tex;
uniform sampler2D _Layer2Tex;
uniform sampler2D _Layer3Tex;
uniform sampler2D _Layer4Tex;
uniform sampler2D _Layer5Tex;
uniform sampler2D _Layer6Tex;
uniform sampler2D _Layer7Tex;
void main()
{
    vec2 screenUv = gl_FragCoord.xy * vestra_ScreenParams.zw;
    vec3 color = texture(_PreviewTex, uv).rgb;
    if (_LayerCount > 0) color = over(color, texture(_Layer0Tex, screenUv));
    if (_LayerCount > 1) color = over(color, texture(_Layer1Tex, screenUv));
    if (_LayerCount > 2) color = over(color, texture(_Layer2Tex, screenUv));
    if (_LayerCount > 3) color = over(color, texture(_Layer3Tex, screenUv));
    if (_LayerCount > 4) color = over(color, texture(_Layer4Tex, screenUv));
    if (_LayerCount > 5) color = over(color, texture(_Layer5Tex, screenUv));
    if (_LayerCount > 6) color = over(color, texture(_Layer6Tex, screenUv));
    if (_LayerCount > 7) color = over(color, texture(_Layer7Tex, screenUv));
    fragColor = vec4(color, 1.0);
}
