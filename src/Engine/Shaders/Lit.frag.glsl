#version 330
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragShadowCoord;

uniform vec4 _Color = vec4(1.0);
uniform vec4 _BaseColor = vec4(1.0);
uniform sampler2D _MainTex;

#include "lighting.glsl"

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    vec4 base = texture(_MainTex, fragTexCoord) * _Color * _BaseColor * fragColor;
    finalColor = vec4(base.rgb * lighting(n, fragShadowCoord), base.a);
}
