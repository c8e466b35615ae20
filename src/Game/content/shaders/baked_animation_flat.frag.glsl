#version 330
#define FACE_NORMALS
#include "baked_lit_fragment.glsl"
