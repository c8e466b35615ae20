#version 330
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragShadowCoord;

uniform vec4 _Color = vec4(1.0);
uniform vec4 _BaseColor = vec4(1.0);
uniform sampler2D _MainTex;

uniform vec3 lightDirection;
uniform vec4 lightColor;
uniform vec4 ambientColor;
uniform sampler2D shadowMap;
uniform vec4 shadowParams;
uniform float receiveShadows;

out vec4 finalColor;

// 1 where the light reaches, falling towards 1 - strength in shadow; 3x3 taps soften the edge.
float shadowFactor(float ndl)
{
    if (shadowParams.x <= 0.0 || receiveShadows < 0.5) return 1.0;
    vec3 p = fragShadowCoord.xyz / fragShadowCoord.w * 0.5 + 0.5;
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
    vec3 n = normalize(fragNormal);
    vec4 base = texture(_MainTex, fragTexCoord) * _Color * _BaseColor * fragColor;
    float ndl = max(dot(n, -lightDirection), 0.0);
    // A little sky light from above keeps faces turned away from the sun from going flat.
    vec3 ambient = ambientColor.rgb * (0.85 + 0.15 * n.y);
    vec3 light = ambient + lightColor.rgb * ndl * shadowFactor(ndl);
    finalColor = vec4(base.rgb * light, base.a);
}
