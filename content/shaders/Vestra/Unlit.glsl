// Unlit texture: the main texture times a colour.
// @queue 2000
// @property _MainTex texture white main
// @property _Color color 1 1 1 1
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 vestra_MVP;
uniform vec4 _MainTex_ST;
out vec2 uv;
void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = vestra_MVP * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    fragColor = texture(_MainTex, uv) * _Color;
}
