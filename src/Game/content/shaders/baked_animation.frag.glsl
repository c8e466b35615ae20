#version 330
#include "baked_lit_fragment.glsl"
