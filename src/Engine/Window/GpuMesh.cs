/*
 * Keeps a mesh's vertex and index data in GPU buffers and draws them, plainly or instanced. Sync
 * must run before a draw for changes to show: it compares versions, then either overwrites the
 * single chunk's buffers or releases everything and builds new chunks. Upload fills one chunk,
 * taking each attribute through Gather or the scratch helper and handing the bytes to Attribute.
 * The draw methods only bind what Upload recorded in each vertex array. The GPU objects belong to
 * this instance until Release deletes them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one vertex array per chunk of at most 65535 vertices (raylib
/// draws 16-bit indices), one buffer per attribute. Refreshed when the mesh's version changes; a mesh
/// that keeps its sizes is updated in place, which is what trails and lines do every frame.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private sealed class Chunk
    {
        public uint Vao;
        public uint Ebo;
        /// <summary>
        /// Indexed by the slot numbers 0 to 9 that Upload passes, not by shader location; 0 marks a
        /// slot without a buffer.
        /// </summary>
        public readonly uint[] Vbos = new uint[10];
        /// <summary>
        /// Size in bytes of the buffer in the same slot, which Attribute compares before
        /// overwriting it.
        /// </summary>
        public readonly int[] VboBytes = new int[10];
        public int VertexCount;
        public int IndexCount;
    }

    private readonly List<Chunk> _chunks = new();
    private readonly VertexScratch _scratch;
    /// <summary>
    /// The mesh version last uploaded; it is compared for equality only, so a lower number triggers
    /// an upload too.
    /// </summary>
    private int _version = int.MinValue;
    private int _layout;

    public GpuMesh(VertexScratch scratch) => _scratch = scratch;

    /// <summary>Uploads when the mesh changed since the last call.</summary>
    public void Sync(Mesh mesh)
    {
        if (mesh.Version == _version) return;
        _version = mesh.Version;
        int layout = LayoutOf(mesh);
        // Drops an incomplete last triangle: 8 indices give 8 - 8 % 3 = 6.
        int indexCount = mesh.Triangles.Length - mesh.Triangles.Length % 3;
        if (mesh.VertexCount <= MeshChunk.MaxVertices)
        {
            // Overwriting works only when the buffers keep their sizes and the vertex array its
            // set of attributes; a difference in any of these rebuilds the chunk.
            bool inPlace = _chunks.Count == 1 && layout == _layout &&
                           _chunks[0].VertexCount == mesh.VertexCount && _chunks[0].IndexCount == indexCount;
            if (!inPlace)
            {
                Release();
                _chunks.Add(new Chunk());
            }
            _layout = layout;
            Upload(_chunks[0], mesh, null, mesh.VertexCount, _scratch.Indices(mesh.Triangles, indexCount), inPlace);
            return;
        }
        // Above the vertex limit the chunks are rebuilt at each version change, never updated in
        // place.
        Release();
        _layout = layout;
        foreach (var part in MeshChunk.Split(mesh.VertexCount, mesh.Triangles))
        {
            var c = new Chunk();
            _chunks.Add(c);
            Upload(c, mesh, part.Vertices, part.Vertices.Length, part.Indices, inPlace: false);
        }
    }

    /// <summary>Which optional attributes are present, as bits, so a change of layout rebuilds the arrays.</summary>
    private static int LayoutOf(Mesh m) =>
        (m.Tangents is not null ? 1 : 0) | (m.GetUVs(1) is not null ? 2 : 0) | (m.BoneWeights is not null ? 4 : 0) |
        (m.GetUVs(2) is not null ? 8 : 0) | (m.GetUVs(3) is not null ? 16 : 0);

    /// <summary>Uploads the vertices listed by <paramref name="map"/> (all of them when null) and the chunk's indices.</summary>
    private void Upload(Chunk c, Mesh mesh, int[]? map, int n, ReadOnlySpan<ushort> indices, bool inPlace)
    {
        c.VertexCount = n;
        c.IndexCount = indices.Length;
        if (!inPlace) c.Vao = Rlgl.LoadVertexArray();
        // Bound before any buffer work, because the vertex array records the attribute pointers
        // and the index buffer; drawing later needs only this one bind.
        Rlgl.EnableVertexArray(c.Vao);

        // These four attributes are uploaded even when the mesh lacks them, filled with the
        // fallback, so they need no bit in LayoutOf. The optional ones below each have one:
        // tangents plus bone weights give 1 | 4 = 5.
        Attribute(c, 0, VertexLocation.Position, 3, Gather(mesh.Vertices, map, n, Vector3.Zero), inPlace);
        Attribute(c, 1, VertexLocation.Uv0, 2, Gather(mesh.GetUVs(0), map, n, Vector2.Zero), inPlace);
        Attribute(c, 2, VertexLocation.Normal, 3, Gather(mesh.Normals, map, n, Vector3.UnitY), inPlace);
        Attribute(c, 3, VertexLocation.Color, 4, Gather(mesh.Colors, map, n, Color.White), inPlace);
        if (mesh.Tangents is { } t) Attribute(c, 4, VertexLocation.Tangent, 4, Gather(t, map, n, Vector4.Zero), inPlace);
        if (mesh.GetUVs(1) is { } uv1) Attribute(c, 5, VertexLocation.Uv1, 2, Gather(uv1, map, n, Vector2.Zero), inPlace);
        if (mesh.BoneWeights is { } bw)
        {
            _scratch.Bones(bw, map, n, out var ids, out var weights);
            Attribute(c, 6, VertexLocation.BoneIndices, 4, ids, inPlace);
            Attribute(c, 7, VertexLocation.BoneWeights, 4, weights, inPlace);
        }
        if (mesh.GetUVs(2) is not null) Attribute(c, 8, VertexLocation.Uv2, 4, _scratch.Uv4(mesh, 2, map, n), inPlace);
        if (mesh.GetUVs(3) is not null) Attribute(c, 9, VertexLocation.Uv3, 4, _scratch.Uv4(mesh, 3, map, n), inPlace);

        fixed (ushort* p = indices)
        {
            int bytes = indices.Length * sizeof(ushort);
            if (inPlace) Rlgl.UpdateVertexBufferElements(c.Ebo, p, bytes, 0);
            else c.Ebo = Rlgl.LoadVertexBufferElement(p, bytes, false);
        }
        // Unbound so that a later index buffer bind cannot change this chunk's vertex array.
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Returns the first n values as bytes, straight from the mesh's array when no map is given and
    /// the array is long enough. Otherwise it copies into scratch memory: a map of {5, 9} yields
    /// source[5] and source[9], and a missing array or an index past its end yields the fallback.
    /// </summary>
    private ReadOnlySpan<byte> Gather<T>(T[]? source, int[]? map, int n, T fallback) where T : unmanaged
    {
        if (source is not null && map is null && source.Length >= n) return MemoryMarshal.AsBytes(source.AsSpan(0, n));
        var dst = _scratch.Get<T>(n);
        for (int i = 0; i < n; i++)
        {
            int v = map is null ? i : map[i];
            dst[i] = source is not null && v < source.Length ? source[v] : fallback;
        }
        return MemoryMarshal.AsBytes(dst);
    }

    private static void Attribute(Chunk c, int slot, uint location, int components, ReadOnlySpan<byte> data, bool inPlace)
    {
        fixed (byte* p = data)
        {
            // With an equal size the buffer object stays the same, so the pointer already recorded
            // in the vertex array still holds and the setup below can be skipped.
            if (inPlace && c.VboBytes[slot] == data.Length)
            {
                Rlgl.UpdateVertexBuffer(c.Vbos[slot], p, data.Length, 0);
                return;
            }
            if (c.Vbos[slot] != 0) Rlgl.UnloadVertexBuffer(c.Vbos[slot]);
            c.Vbos[slot] = Rlgl.LoadVertexBuffer(p, data.Length, true);
            c.VboBytes[slot] = data.Length;
        }
        // Ties the location to the buffer that the load above left bound, so it must follow
        // directly; stride 0 means tightly packed values.
        Rlgl.SetVertexAttribute(location, components, VertexLocation.GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Draws every chunk; the last vertex array stays bound (the next draw binds its own).</summary>
    public void Draw()
    {
        foreach (var c in _chunks)
        {
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }
    }

    /// <summary>Draws every chunk once per instance, instances <paramref name="first"/>.. of the per-instance buffers bound to locations 11..15.</summary>
    public void DrawInstanced(uint matrixBuffer, uint colorBuffer, uint dataBuffer, int first, int instances)
    {
        foreach (var c in _chunks)
        {
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.EnableVertexBuffer(matrixBuffer);
            for (uint k = 0; k < 4; k++)
            {
                // A matrix attribute takes four consecutive locations of four floats each.
                // Starting at first through the byte offset selects the batch: first = 10 and k =
                // 2 give 640 + 32 = 672.
                uint loc = VertexLocation.InstanceMatrix + k;
                // A System.Numerics matrix stored row by row is the column-vector matrix stored column by column.
                Rlgl.SetVertexAttribute(loc, 4, VertexLocation.GlFloat, false, 64, first * 64 + (int)(k * 16));
                Rlgl.EnableVertexAttribute(loc);
                // Divisor 1 advances the value once per instance instead of once per vertex.
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.EnableVertexBuffer(colorBuffer);
            Rlgl.SetVertexAttribute(VertexLocation.InstanceColor, 4, VertexLocation.GlFloat, false, 16, first * 16);
            Rlgl.EnableVertexAttribute(VertexLocation.InstanceColor);
            Rlgl.SetVertexAttributeDivisor(VertexLocation.InstanceColor, 1);
            Rlgl.EnableVertexBuffer(dataBuffer);
            Rlgl.SetVertexAttribute(VertexLocation.InstanceData, 4, VertexLocation.GlFloat, false, 16, first * 16);
            Rlgl.EnableVertexAttribute(VertexLocation.InstanceData);
            Rlgl.SetVertexAttributeDivisor(VertexLocation.InstanceData, 1);

            Rlgl.DrawVertexArrayElementsInstanced(0, c.IndexCount, null, instances);

            // The vertex array remembers enabled attributes, and Draw uses the same one, so the
            // instance inputs are switched off again.
            for (uint k = 0; k < 4; k++) Rlgl.DisableVertexAttribute(VertexLocation.InstanceMatrix + k);
            Rlgl.DisableVertexAttribute(VertexLocation.InstanceColor);
            Rlgl.DisableVertexAttribute(VertexLocation.InstanceData);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Deletes the buffers and vertex arrays, skipping handles that are still 0, and empties the
    /// list so that a second call does nothing. The remembered version stays, so a later Sync
    /// uploads only if the mesh's version differs.
    /// </summary>
    public void Release()
    {
        foreach (var c in _chunks)
        {
            foreach (var vbo in c.Vbos) if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            if (c.Ebo != 0) Rlgl.UnloadVertexBuffer(c.Ebo);
            if (c.Vao != 0) Rlgl.UnloadVertexArray(c.Vao);
        }
        _chunks.Clear();
    }
}
