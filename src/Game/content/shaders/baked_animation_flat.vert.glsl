#version 330
// Baked playback of a flat-shaded figure whose faces share corners (a crowd draws its figures so).
#define FACE_NORMALS
#include "baked_lit_vertex.glsl"
