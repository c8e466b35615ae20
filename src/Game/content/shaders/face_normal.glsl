// The unit normal of the face a fragment lies on, from the screen-space slopes of its world position: flat
// faces need no normal at their corners, so their meshes can share corners between faces. Turned towards
// the camera, which every drawn face of a closed mesh looks at.
uniform vec3 cameraPosition;

vec3 faceNormal(vec3 world)
{
    vec3 n = normalize(cross(dFdx(world), dFdy(world)));
    return dot(n, cameraPosition - world) < 0.0 ? -n : n;
}
