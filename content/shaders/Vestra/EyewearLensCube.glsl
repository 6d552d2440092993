// The lens texture cube: shows the camera image (_BaseMap) unlit on every face, seen from inside, so
// that a cubemap rendered from its centre surrounds the lenses with the live picture.
// @cull off
// @queue 2000
// @property _BaseMap texture white main
// @property _Color color 1 1 1 1
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 vestra_MVP;
uniform vec4 _BaseMap_ST;
out vec2 uv;
void main()
{
    uv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    gl_Position = vestra_MVP * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _BaseMap;
uniform vec4 _Color;
void main()
{
    fragColor = texture(_BaseMap, uv) * _Color;
}
