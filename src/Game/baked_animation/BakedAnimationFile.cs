/*
 * Turns baked animation data into a binary file and back. Write and Read walk the same fields in
 * the same order with no tags between them, so a change to one side needs the same change on the
 * other and a new Version. Read passes list sizes through Count before allocating, and reports
 * problems by way of Fail, which logs and returns null. CreateBonesTexture and
 * CreateRuntimeMaterial rebuild the objects that the file holds only as raw texels and a shader
 * name; AnimatorBaker also uses the latter while baking.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// Reads and writes baked animation data as one little-endian binary file (layout in
/// content/baked/README.md). The same data always gives the same bytes, so a bake is reproducible.
/// The runtime material is stored as its shader's name and rebuilt on reading with the texture bound.
/// </summary>
public static class BakedAnimationFile
{
    public const string Extension = ".gpuanim";
    /// <summary>
    /// Eight bytes with the closing zero; Read compares as many bytes before it interprets anything
    /// else.
    /// </summary>
    private static readonly byte[] Magic = "GPUANIM\0"u8.ToArray();
    private const int Version = 1;

    // A level-of-detail entry at its smallest: threshold, empty name, vertex count, parts, triangle and bind-pose counts.
    private const int MinMeshBytes = sizeof(float) + 1 + sizeof(int) + 1 + sizeof(int) + sizeof(int);

    /// <summary>
    /// The content is assembled in memory first, so an exception while serialising leaves a file
    /// already at the path untouched.
    /// </summary>
    public static void Write(GPUAnimationDataScriptableObject data, string path)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            // BinaryWriter picks the overload from each property's type, so changing a property's
            // type also changes the number of bytes Read must expect.
            w.Write(data.FPS);
            w.Write(data.TotalDuration);
            w.Write(data.TotalFrames);
            w.Write(data.TextureWidth);
            w.Write(data.TextureHeight);
            w.Write(data.BoneCount);
            // Only the shader's name survives from the material; other property values set on it
            // are not stored.
            w.Write(data.RuntimeMaterial?.Shader?.Name ?? "");
            w.Write(data.GPUAnimationFrames.Count);
            foreach (var f in data.GPUAnimationFrames)
            {
                w.Write(f.AnimationName);
                w.Write(f.Frames);
            }
            w.Write(data.GPUAnimationMeshLODSettings.Count);
            foreach (var lod in data.GPUAnimationMeshLODSettings)
            {
                w.Write(lod.ThresholdDistance);
                WriteMesh(w, lod.LODMesh);
            }
            WriteMatrices(w, data.BoneOffsetMatrices);
            // Half values are stored as their raw 16 bits, so they come back bit for bit.
            var texels = data.BakedBonesMap?.GetPixelsHalf() ?? Array.Empty<Half>();
            w.Write(texels.Length);
            foreach (var h in texels) w.Write(BitConverter.HalfToUInt16Bits(h));
        }
        // The full path is taken first so that a bare file name also yields a folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, stream.ToArray());
    }

    /// <summary>The data in <paramref name="path"/>, or null with an error line naming the file and the fault.</summary>
    public static GPUAnimationDataScriptableObject? Read(string path)
    {
        // A file that ends early raises EndOfStreamException, which is an IOException, so
        // truncation ends in Fail like other read errors.
        try
        {
            using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            // ReadBytes returns a shorter array at the end of the file instead of throwing, so a
            // tiny or empty file simply fails this comparison.
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return Fail(path, "not a baked animation file");
            int version = r.ReadInt32();
            if (version != Version) return Fail(path, $"format version {version}, expected {Version}");
            var data = new GPUAnimationDataScriptableObject
            {
                Name = Path.GetFileNameWithoutExtension(path),
                FPS = r.ReadSingle(),
                TotalDuration = r.ReadSingle(),
                TotalFrames = r.ReadSingle(),
                TextureWidth = r.ReadInt32(),
                TextureHeight = r.ReadInt32(),
                BoneCount = r.ReadInt32(),
            };
            string shaderName = r.ReadString();
            // The smallest entry is 5 bytes: a one-byte length for an empty name and a four-byte
            // frame count. With 100 bytes left, a count of 20 passes and 21 is refused.
            int frames = Count(r, sizeof(byte) + sizeof(int));
            // C# evaluates arguments from left to right, so the name is read before the frame
            // count, as written.
            for (int i = 0; i < frames; i++) data.GPUAnimationFrames.Add(new GPUAnimationFrame(r.ReadString(), r.ReadInt32()));
            // Each level takes at least 4 + 1 + 4 + 1 + 4 + 4 = 18 bytes.
            int lods = Count(r, MinMeshBytes);
            for (int i = 0; i < lods; i++)
            {
                float threshold = r.ReadSingle();
                data.GPUAnimationMeshLODSettings.Add(new GPUAnimationMeshLODSetting(ReadMesh(r), threshold));
            }
            data.BoneOffsetMatrices = ReadMatrices(r).ToList();
            int texelCount = Count(r, sizeof(ushort));
            // Each texel has four values, so a 64x32 texture needs exactly 8192. The cast makes
            // the multiplication 64-bit, so large dimensions cannot wrap at 32 bits to a matching
            // count.
            if (data.TextureWidth <= 0 || data.TextureHeight <= 0 || texelCount != (long)data.TextureWidth * data.TextureHeight * 4)
                return Fail(path, $"{texelCount} texel values do not fill {data.TextureWidth}x{data.TextureHeight}");
            var texels = new Half[texelCount];
            for (int i = 0; i < texelCount; i++) texels[i] = BitConverter.UInt16BitsToHalf(r.ReadUInt16());
            if (data.GPUAnimationMeshLODSettings.Count == 0) return Fail(path, "no level-of-detail meshes");
            data.BakedBonesMap = CreateBonesTexture(data.Name, texels, data.TextureWidth, data.TextureHeight);
            // The shader has to be findable by its stored name at load time; otherwise the whole
            // file is refused, even though its data was read.
            var shader = Shader.Find(shaderName);
            if (shader is null) return Fail(path, $"shader {shaderName} not found");
            data.RuntimeMaterial = CreateRuntimeMaterial(data.Name, shader, data.BakedBonesMap);
            return data;
        }
        // FormatException: a string length prefix that is no valid number.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            return Fail(path, e.Message);
        }
    }

    /// <summary>The bones texture: four half floats per texel, point filtering, clamped, no mipmaps.</summary>
    public static Texture2D CreateBonesTexture(string name, Half[] texels, int width, int height)
    {
        // Point filtering matters because neighbouring texels hold separate matrix data, and
        // blending them would give wrong values.
        var texture = new Texture2D(width, height, TextureFormat.RGBAHalf)
        {
            Name = name + "_BakedBonesMap",
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        texture.SetPixels(texels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Baking and reading both build the material here, so a fresh bake and a loaded file bind the
    /// texture to the same property.
    /// </summary>
    public static Material CreateRuntimeMaterial(string name, Shader shader, Texture2D bakedBonesMap)
    {
        var material = new Material(shader) { Name = name + "_RuntimeMaterial" };
        material.SetTexture(GPUAnimationDataScriptableObject.BakedBonesMapProperty, bakedBonesMap);
        return material;
    }

    /// <summary>
    /// The null result has the return type of Read, so a check there can log and leave in one
    /// statement.
    /// </summary>
    private static GPUAnimationDataScriptableObject? Fail(string path, string problem)
    {
        Log.Error($"[BakedAnimationFile] {path}: {problem}");
        return null;
    }

    /// <summary>
    /// A count of items of at least <paramref name="itemBytes"/> bytes each; more than the rest of the file can
    /// hold is refused before anything is allocated for them.
    /// </summary>
    private static int Count(BinaryReader r, int itemBytes)
    {
        // The count is read before the remainder is measured, so its own four bytes are not
        // included in what is left.
        int n = r.ReadInt32();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        // The product is taken as a long: 268435456 matrices of 64 bytes would wrap to 0 in 32
        // bits and pass the test.
        if (n < 0 || (long)n * itemBytes > left) throw new InvalidDataException($"bad count {n}: the {left} bytes left hold fewer");
        return n;
    }

    private static void WriteMesh(BinaryWriter w, Mesh mesh)
    {
        w.Write(mesh.Name);
        w.Write(mesh.VertexCount);
        foreach (var v in mesh.Vertices) WriteVector(w, v);
        var normals = mesh.Normals;
        var tangents = mesh.Tangents;
        var uv0 = mesh.UV;
        var uv3 = mesh.GetUVs4(3);
        // One bit marks each optional array that follows: normals 1, tangents 2, first UV set 4,
        // UV set 3 8; normals with the first UV set give 5. These arrays carry no count, so each
        // must have exactly VertexCount items or everything after it is misread.
        w.Write((byte)((normals is null ? 0 : 1) | (tangents is null ? 0 : 2) | (uv0 is null ? 0 : 4) | (uv3 is null ? 0 : 8)));
        if (normals is not null) foreach (var n in normals) WriteVector(w, n);
        if (tangents is not null) foreach (var t in tangents) WriteVector(w, t);
        if (uv0 is not null) foreach (var t in uv0) { w.Write(t.X); w.Write(t.Y); }
        if (uv3 is not null) foreach (var t in uv3) WriteVector(w, t);
        w.Write(mesh.Triangles.Length);
        foreach (var i in mesh.Triangles) w.Write(i);
        // Missing bind poses are written as a count of 0 and come back as an empty array, not
        // null.
        WriteMatrices(w, mesh.BindPoses ?? Array.Empty<Matrix4x4>());
    }

    private static Mesh ReadMesh(BinaryReader r)
    {
        var mesh = new Mesh(r.ReadString());
        // The count is checked against 12 bytes a position; the optional arrays below reuse it,
        // and a file too short for them throws while they are filled.
        int n = Count(r, 3 * sizeof(float));
        mesh.Vertices = Read(n, () => ReadVector3(r));
        byte parts = r.ReadByte();
        if ((parts & 1) != 0) mesh.Normals = Read(n, () => ReadVector3(r));
        if ((parts & 2) != 0) mesh.Tangents = Read(n, () => ReadVector4(r));
        if ((parts & 4) != 0) mesh.UV = Read(n, () => new Vector2(r.ReadSingle(), r.ReadSingle()));
        if ((parts & 8) != 0) mesh.SetUVs(3, Read(n, () => ReadVector4(r)));
        var triangles = Read(Count(r, sizeof(int)), r.ReadInt32);
        // As unsigned, a negative index becomes huge (-1 is 4294967295), so one comparison rejects
        // both ends of the range.
        foreach (var i in triangles)
            if ((uint)i >= (uint)n) throw new InvalidDataException($"mesh {mesh.Name}: triangle index {i} beyond {n} vertices");
        mesh.Triangles = triangles;
        mesh.BindPoses = ReadMatrices(r);
        // Bounds are not stored in the file, so they are worked out again from the mesh just read.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Calls the reader once per slot in index order, which keeps the stream in step; n must
    /// already have been checked by Count.
    /// </summary>
    private static T[] Read<T>(int n, Func<T> read)
    {
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = read();
        return a;
    }

    /// <summary>
    /// A count, then 16 floats a matrix, row by row; ReadMatrices fills them by the same indices.
    /// </summary>
    private static void WriteMatrices(BinaryWriter w, IReadOnlyList<Matrix4x4> matrices)
    {
        w.Write(matrices.Count);
        foreach (var m in matrices)
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    private static Matrix4x4[] ReadMatrices(BinaryReader r) => Read(Count(r, 16 * sizeof(float)), () =>
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    });

    private static void WriteVector(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void WriteVector(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    /// <summary>
    /// The constructor arguments are evaluated left to right, so the components are read in the
    /// order WriteVector wrote them.
    /// </summary>
    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
