#version 330
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _Color = vec4(1.0);
uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * _Color * fragColor;
}
