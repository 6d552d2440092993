// Lit see-through surface: alpha-blended materials and glass (lenses). The output is premultiplied, as the
// layer targets and their compositing expect: out = colour + behind * (1 - a).
//
// _BaseColor's alpha is the coverage. Of what is covered, _Transmission lets light through, filtered by the
// tint (_BaseColor times the volume's _Attenuation); the rest is lit like the standard shader. A filter can
// only multiply what lies behind in one value, so the filter's darkest channel dims the picture behind and
// the rest of the tint is added as the light a mid-grey background would pass: a green lens shows the
// camera image darker and greener, never black. The reflection of the nearest probe (the lenses' camera
// image cube) is added on top, weighted by Fresnel with the reflectance of the index of refraction _Ior.
// @queue 3000
// @zwrite off
// @blend premultiplied
// @property _BaseColor color 1 1 1 1
// @property _BaseMap texture white main
// @property _Metallic float 0
// @property _Smoothness float 0.5
// @property _Transmission float 0
// @property _Ior float 1.5
// @property _Attenuation color 1 1 1 1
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
uniform float _Transmission;
uniform float _Ior;
uniform vec4 _Attenuation;
uniform vec3 vestra_CameraPos;
uniform vec3 vestra_LightDir;
uniform vec4 vestra_LightColor;
uniform vec4 vestra_Ambient;
uniform samplerCube _EnvCube;
uniform float vestra_EnvIntensity;
void main()
{
    vec4 base = texture(_BaseMap, uv) * _BaseColor;
    float coverage = clamp(base.a, 0.0, 1.0);
    float transmission = clamp(_Transmission, 0.0, 1.0);
    float metallic = clamp(_Metallic, 0.0, 1.0);
    float smoothness = clamp(_Smoothness, 0.0, 1.0);
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(vestra_CameraPos - worldPosition);
    // Seen from behind (a lens's inner face), light the side that faces the viewer.
    if (dot(n, v) < 0.0) n = -n;
    vec3 l = normalize(-vestra_LightDir);
    float ndl = max(dot(n, l), 0.0);

    float ior = max(_Ior, 1.0);
    float dielectric = pow((ior - 1.0) / (ior + 1.0), 2.0);
    vec3 f0 = mix(vec3(dielectric), base.rgb, metallic);
    float nv = max(dot(n, v), 0.0);
    vec3 fresnel = f0 + (max(vec3(smoothness), f0) - f0) * pow(1.0 - nv, 5.0);

    vec3 diffuse = base.rgb * (1.0 - metallic);
    vec3 h = normalize(l + v);
    float shininess = exp2(10.0 * smoothness + 1.0);
    float highlight = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.1327;
    vec3 direct = (diffuse + f0 * highlight * smoothness) * vestra_LightColor.rgb * ndl;
    vec3 environment = vestra_EnvIntensity > 0.0
        ? texture(_EnvCube, reflect(-v, n)).rgb * vestra_EnvIntensity
        : vestra_Ambient.rgb;
    vec3 reflection = environment * fresnel * smoothness;

    vec3 tint = clamp(base.rgb * _Attenuation.rgb, 0.0, 1.0) * (1.0 - metallic);
    float passed = min(tint.r, min(tint.g, tint.b));
    float surface = coverage * (1.0 - transmission);
    float through = coverage * transmission;
    vec3 color = surface * (diffuse * vestra_Ambient.rgb + direct)
        + through * 0.5 * (tint - vec3(passed))
        + coverage * reflection;
    float alpha = 1.0 - (1.0 - coverage) - through * passed;
    fragColor = vec4(color, clamp(alpha, 0.0, 1.0));
}
