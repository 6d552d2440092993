// The ring try-on's picture: the camera image, then the ring layer over it. The ring layer holds the
// ring drawn with the finger occluder having kept the back of the band out of it (the occluder writes
// depth only, so where it hides the band the layer stays clear and the camera image shows). The layer
// covers the target exactly and holds premultiplied colour, as render textures cleared to transparent
// black and drawn into do: out = layer + out * (1 - layer.a).
// @queue 2000
// @property _PreviewTex texture black main
// @property _RingTex texture clear
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 vestra_MVP;
uniform vec4 _PreviewTex_ST;
out vec2 uv;
void main()
{
    uv = vertexTexCoord * _PreviewTex_ST.xy + _PreviewTex_ST.zw;
    gl_Position = vestra_MVP * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _PreviewTex;
uniform sampler2D _RingTex;
uniform vec4 vestra_ScreenParams;
void main()
{
    vec2 screenUv = gl_FragCoord.xy * vestra_ScreenParams.zw;
    vec3 color = texture(_PreviewTex, uv).rgb;
    vec4 ring = texture(_RingTex, screenUv);
    fragColor = vec4(ring.rgb + color * (1.0 - ring.a), 1.0);
}
