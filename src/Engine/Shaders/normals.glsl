// A normal carried into world space by a model matrix. The cofactor matrix points normals the same way as
// the inverse transpose (non-uniform scales included) without inverting a matrix at every vertex; the
// sign of the determinant keeps mirrored objects' normals facing out.
vec3 worldNormal(mat4 model, vec3 normal)
{
    mat3 m = mat3(model);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    return normalize(cofactor * normal) * sign(dot(m[0], cofactor[0]));
}
