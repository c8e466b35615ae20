// The unit normal of the face a fragment lies on, from the screen-space slopes of its world position: flat
// faces need no normal at their corners, so their meshes can share corners between faces. Turned towards
// the camera, which every drawn face of a closed mesh looks at.
uniform vec3 cameraPosition;

vec3 faceNormal(vec3 world)
{
    vec3 n = normalize(cross(dFdx(world), dFdy(world)));
    return dot(n, cameraPosition - world) < 0.0 ? -n : n;
}

// The same, and the normal of that face in a space the world is an affine, unmirrored map of (a part's own
// grid): turned the same way, out of a closed mesh.
vec3 faceNormal(vec3 world, vec3 local, out vec3 localNormal)
{
    vec3 n = cross(dFdx(world), dFdy(world));
    float side = dot(n, cameraPosition - world) < 0.0 ? -1.0 : 1.0;
    localNormal = side * cross(dFdx(local), dFdy(local));
    return side * normalize(n);
}
