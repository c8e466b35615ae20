#version 330
// Polygon sea: flat facets lit like "Lit" (one directional light, soft ambient, shadows); the colour
// cross-fades from "_BeforeBaseColor" to "_BaseColor" as "_TransitionRate" goes from 0 to 1.
in vec3 fragWorld;
in vec4 fragColor;

uniform vec4 _BeforeBaseColor = vec4(0.22, 0.58, 0.86, 1.0);
uniform vec4 _BaseColor = vec4(0.22, 0.58, 0.86, 1.0);
uniform float _TransitionRate = 1.0;

uniform vec3 cameraPosition;
#include "lighting.glsl"

out vec4 finalColor;

void main()
{
    // The screen-space slopes of the world position span the triangle: one normal per facet.
    vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
    if (dot(n, cameraPosition - fragWorld) < 0.0) n = -n;
    vec4 base = mix(_BeforeBaseColor, _BaseColor, clamp(_TransitionRate, 0.0, 1.0)) * fragColor;
    finalColor = vec4(base.rgb * lighting(n, shadowCoord(fragWorld, n)), base.a);
}
