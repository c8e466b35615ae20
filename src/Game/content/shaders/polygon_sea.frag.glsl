#version 330
// Polygon sea: flat facets lit like "Lit" (one directional light, soft ambient, shadows); the colour
// cross-fades from "_BeforeBaseColor" to "_BaseColor" as "_TransitionRate" goes from 0 to 1.
in vec3 fragWorld;
in vec4 fragColor;

uniform vec4 _BeforeBaseColor = vec4(0.22, 0.58, 0.86, 1.0);
uniform vec4 _BaseColor = vec4(0.22, 0.58, 0.86, 1.0);
uniform float _TransitionRate = 1.0;

#include "lighting.glsl"
#include "face_normal.glsl"

out vec4 finalColor;

void main()
{
    vec3 n = faceNormal(fragWorld);
    vec4 base = mix(_BeforeBaseColor, _BaseColor, clamp(_TransitionRate, 0.0, 1.0)) * fragColor;
    finalColor = vec4(base.rgb * lighting(n, shadowCoord(fragWorld, n)), base.a);
}
