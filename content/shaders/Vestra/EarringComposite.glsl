// The earring try-on's picture: the camera image, then the earrings layer over it.
//
// What covers an earring, and how:
// - The ear. Each side's ear mask (a depth-only stand-in for the ear, placed on the earlobe and turned
//   with the earring) is drawn into the earrings layer before the earrings, so the parts of an earring
//   that pass behind the ear (the post through the lobe, a swing behind it) never reach the layer.
// - The head. _MaskTex is the tracker's silhouette of the head with its ears and neck (white, coverage
//   in alpha), laid over the camera image exactly as the image is (read with the image's coordinates).
//   An earring hangs below its ear, outside the silhouette, while the head faces the camera. As the head
//   turns, the ear on the far side goes round behind the cheek and the jaw, and its earring with it: the
//   part of that earring inside the silhouette is then behind the head. The far side is the half of the
//   picture on the far ear's side of _Center (the mean horizontal position of the two ears, screen x
//   0..1); _Ratation (the head yaw, degrees) says which half that is: +yaw turns the left ear (the
//   picture's left half) away, -yaw the right one. The lobe itself lies inside the silhouette (the ear
//   is part of it) while still in view, and goes behind the cheek at about 28 degrees; so the cut fades
//   in from 20 to 32 degrees of yaw, never touching an earring facing the camera or a near one. Beyond
//   50 degrees the try-on hides the far earring altogether.
// Layers hold premultiplied colour, as render textures cleared to transparent black and drawn into do:
// out = layer + out * (1 - layer.a). The layer covers the target exactly, so it is read at the
// fragment's place in the target.
// @queue 2000
// @zwrite off
// @property _PreviewTex texture black main
// @property _EarringsTex texture clear
// @property _MaskTex texture clear
// @property _Center float 0.5
// @property _Ratation float 0
#include "Vestra/CompositePreview.glslinc"
uniform sampler2D _EarringsTex;
uniform sampler2D _MaskTex;
uniform float _Center;
uniform float _Ratation;
void main()
{
    vec2 screenUv = gl_FragCoord.xy * vestra_ScreenParams.zw;
    vec3 color = texture(_PreviewTex, uv).rgb;
    vec4 earrings = texture(_EarringsTex, screenUv);
    // +1 on the left ear's half of the picture, -1 on the right one's; the yaw that turns that ear away is positive.
    float side = screenUv.x < _Center ? 1.0 : -1.0;
    float away = smoothstep(20.0, 32.0, side * _Ratation);
    earrings *= 1.0 - away * texture(_MaskTex, uv).a;
    fragColor = vec4(over(color, earrings), 1.0);
}
