// Lit standard: base colour times base map, metallic and smoothness, one directional light, ambient
// light, and the reflection of the nearest reflection probe's cubemap (ambient when there is none).
// @queue 2000
// @property _BaseColor color 1 1 1 1
// @property _BaseMap texture white main
// @property _Metallic float 0
// @property _Smoothness float 0.5
// @property _Cutoff float 0
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 vestra_MVP;
uniform mat4 vestra_Model;
uniform mat4 vestra_NormalMatrix;
uniform vec4 _BaseMap_ST;
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
void main()
{
    worldPosition = (vestra_Model * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(vestra_NormalMatrix) * vertexNormal;
    uv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    gl_Position = vestra_MVP * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
out vec4 fragColor;
uniform vec4 _BaseColor;
uniform sampler2D _BaseMap;
uniform float _Metallic;
uniform float _Smoothness;
uniform float _Cutoff;
uniform vec3 vestra_CameraPos;
uniform vec3 vestra_LightDir;
uniform vec4 vestra_LightColor;
uniform vec4 vestra_Ambient;
uniform samplerCube _EnvCube;
uniform float vestra_EnvIntensity;
void main()
{
    vec4 base = texture(_BaseMap, uv) * _BaseColor;
    // An alpha-masked material (a cutoff above 0) has holes where its alpha is below the cutoff; an opaque
    // one has none, whatever alpha its picture holds.
    if (base.a < _Cutoff) discard;
    float metallic = clamp(_Metallic, 0.0, 1.0);
    float smoothness = clamp(_Smoothness, 0.0, 1.0);
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(vestra_CameraPos - worldPosition);
    vec3 l = normalize(-vestra_LightDir);
    float ndl = max(dot(n, l), 0.0);

    vec3 diffuse = base.rgb * (1.0 - metallic);
    vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
    float nv = max(dot(n, v), 0.0);
    vec3 fresnel = f0 + (max(vec3(smoothness), f0) - f0) * pow(1.0 - nv, 5.0);

    vec3 h = normalize(l + v);
    float shininess = exp2(10.0 * smoothness + 1.0);
    float highlight = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.1327;
    vec3 direct = (diffuse + f0 * highlight * smoothness) * vestra_LightColor.rgb * ndl;

    vec3 environment = vestra_EnvIntensity > 0.0
        ? texture(_EnvCube, reflect(-v, n)).rgb * vestra_EnvIntensity
        : vestra_Ambient.rgb;
    vec3 color = diffuse * vestra_Ambient.rgb + direct + environment * fresnel * smoothness;
    fragColor = vec4(color, 1.0);
}
