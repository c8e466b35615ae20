#version 330
in vec3 fragNormal;
in vec2 fragTexCoord;

// The expression: opaque where the face is drawn, clear elsewhere.
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);

uniform vec3 lightDirection;
uniform vec4 lightColor;
uniform vec4 ambientColor;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(_MainTex, fragTexCoord) * _Color;
    if (texel.a < 0.5) discard;
    float ndl = max(dot(normalize(fragNormal), -lightDirection), 0.0);
    finalColor = vec4(texel.rgb * (ambientColor.rgb + lightColor.rgb * ndl), 1.0);
}
