#version 330
// Polygon sea: flat facets lit like "Lit" (one directional light, soft ambient, shadows); the colour
// cross-fades from "_BeforeBaseColor" to "_BaseColor" as "_TransitionRate" goes from 0 to 1.
in vec3 fragWorld;
in vec4 fragColor;

uniform vec4 _BeforeBaseColor = vec4(0.22, 0.58, 0.86, 1.0);
uniform vec4 _BaseColor = vec4(0.22, 0.58, 0.86, 1.0);
uniform float _TransitionRate = 1.0;

uniform vec3 cameraPosition;
uniform vec3 lightDirection;
uniform vec4 lightColor;
uniform vec4 ambientColor;
uniform mat4 matLight;
uniform sampler2D shadowMap;
uniform vec4 shadowParams;
uniform float receiveShadows;

out vec4 finalColor;

float shadowFactor(vec4 shadowCoord, float ndl)
{
    if (shadowParams.x <= 0.0 || receiveShadows < 0.5) return 1.0;
    vec3 p = shadowCoord.xyz / shadowCoord.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = shadowParams.z * (1.0 + 3.0 * (1.0 - ndl));
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            lit += p.z - bias <= texture(shadowMap, p.xy + vec2(x, y) * shadowParams.y).r ? 1.0 : 0.0;
    return mix(1.0 - shadowParams.x, 1.0, lit / 9.0);
}

void main()
{
    // The screen-space slopes of the world position span the triangle: one normal per facet.
    vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
    if (dot(n, cameraPosition - fragWorld) < 0.0) n = -n;
    vec4 base = mix(_BeforeBaseColor, _BaseColor, clamp(_TransitionRate, 0.0, 1.0)) * fragColor;
    float ndl = max(dot(n, -lightDirection), 0.0);
    vec4 shadowCoord = matLight * vec4(fragWorld + n * shadowParams.w, 1.0);
    vec3 ambient = ambientColor.rgb * (0.85 + 0.15 * n.y);
    vec3 light = ambient + lightColor.rgb * ndl * shadowFactor(shadowCoord, ndl);
    finalColor = vec4(base.rgb * light, base.a);
}
