#version 330
in vec2 fragTexCoord;
in vec4 fragFill;
in vec4 fragOutline;
in float fragOutlineReach;

// The atlas stores 0.5 on the glyph's edge, rising inside and falling outside.
uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    float d = texture(_MainTex, fragTexCoord).r;
    // Smoothing over about one screen pixel keeps edges crisp at any size.
    float w = max(fwidth(d) * 0.7, 0.001);
    float fill = smoothstep(0.5 - w, 0.5 + w, d);
    float edge = 0.5 - fragOutlineReach;
    float shape = fragOutlineReach > 0.0 ? smoothstep(edge - w, edge + w, d) : fill;
    vec4 colour = mix(fragOutline, fragFill, fill);
    finalColor = vec4(colour.rgb, colour.a * shape);
}
