namespace Engine;

/// <summary>One drawn frame as measured by the render system.</summary>
public readonly record struct FrameStats(
    // The world's frame count.
    int Frame,
    // Wall time from the end of the previous frame's swap to the end of this one's (the whole frame; the first from its drawing).
    double Milliseconds,
    // Draw calls submitted: colour pass, shadow pass, scene texts and interface elements.
    int DrawCalls,
    // Vertices of the meshes drawn in the colour and shadow passes.
    long Vertices,
    // Bytes allocated on every thread of the process during the frame.
    long AllocatedBytes);
