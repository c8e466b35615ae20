#version 330
in vec2 fragTexCoord;

uniform vec4 skyTop;
uniform vec4 skyHorizon;

out vec4 finalColor;

void main()
{
    finalColor = vec4(mix(skyHorizon.rgb, skyTop.rgb, smoothstep(0.0, 1.0, fragTexCoord.y)), 1.0);
}
