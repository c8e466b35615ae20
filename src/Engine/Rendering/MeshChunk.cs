namespace Engine;

/// <summary>
/// Part of a mesh small enough for 16-bit indices: <see cref="Vertices"/> lists the source vertex of each
/// chunk vertex, <see cref="Indices"/> the chunk's triangles in chunk-local numbering.
/// </summary>
internal sealed record MeshChunk(int[] Vertices, ushort[] Indices)
{
    public const int MaxVertices = 65535;

    /// <summary>Splits the triangle list so that no chunk uses more than <paramref name="maxVertices"/> vertices; triangles keep their order.</summary>
    public static List<MeshChunk> Split(int vertexCount, int[] triangles, int maxVertices = MaxVertices)
    {
        var chunks = new List<MeshChunk>();
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            var idx = new ushort[triangles.Length - triangles.Length % 3];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)triangles[i];
            chunks.Add(new MeshChunk(all, idx));
            return chunks;
        }

        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var verts = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[triangles[t + k]] < 0) fresh++;
            if (verts.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = verts.Count;
                    verts.Add(v);
                }
                indices.Add((ushort)remap[v]);
            }
        }
        if (indices.Count > 0) Flush();
        return chunks;

        void Flush()
        {
            chunks.Add(new MeshChunk(verts.ToArray(), indices.ToArray()));
            foreach (var v in verts) remap[v] = -1;
            verts.Clear();
            indices.Clear();
        }
    }
}
