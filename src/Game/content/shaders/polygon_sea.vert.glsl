#version 330
// Polygon sea: a few low waves rolled across the surface in world space, so the water stays put while
// the sea's mesh slides along under the camera. The fragment stage shades each triangle flat.
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _Time;

uniform float _WaveHeight = 0.45;
uniform float _WaveLength = 6.0;
uniform float _WaveSpeed = 1.2;

out vec3 fragWorld;
out vec4 fragColor;

void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    float k = 6.2831853 / _WaveLength;
    float t = _Time.y * _WaveSpeed;
    world.y += _WaveHeight * (0.55 * sin(world.x * k + t)
        + 0.35 * sin(world.z * k * 0.73 - t * 1.31)
        + 0.20 * sin((world.x + world.z) * k * 1.9 + t * 0.77));
    fragWorld = world.xyz;
    fragColor = vertexColor * instanceColor;
    gl_Position = matProjection * matView * world;
}
