// The simulated camera's subjects: a base colour lit by a soft key light from the upper left of the
// camera, a fill from below and a little rim light, so heads and hands read as rounded skin.
// @queue 2000
// @cull off
// @property _BaseColor color 1 1 1 1
// @property _Rim float 0.25
// @property _Tint color 1 1 1 1
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 vestra_MVP;
uniform mat4 vestra_Model;
uniform mat4 vestra_NormalMatrix;
out vec3 worldPosition;
out vec3 worldNormal;
void main()
{
    worldPosition = (vestra_Model * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(vestra_NormalMatrix) * vertexNormal;
    gl_Position = vestra_MVP * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec3 worldPosition;
in vec3 worldNormal;
out vec4 fragColor;
uniform vec4 _BaseColor;
uniform float _Rim;
uniform vec4 _Tint;
void main()
{
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(-worldPosition); // the camera sits at the origin
    if (dot(n, v) < 0.0) n = -n;
    vec3 key = normalize(vec3(-0.45, 0.6, -0.65));
    vec3 fill = normalize(vec3(0.5, -0.3, -0.8));
    float diffuse = max(dot(n, key), 0.0) * 0.75 + max(dot(n, fill), 0.0) * 0.25;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * _Rim;
    vec3 color = _BaseColor.rgb * (0.32 + diffuse) + vec3(rim);
    fragColor = vec4(min(color, vec3(1.0)) * _Tint.rgb, 1.0);
}
