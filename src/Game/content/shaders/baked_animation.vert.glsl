#version 330
// Baked playback of a figure with its own normals at its corners.
#include "baked_lit_vertex.glsl"
