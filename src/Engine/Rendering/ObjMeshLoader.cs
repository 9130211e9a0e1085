/*
 * Turns OBJ text into a Mesh in one pass over the lines, followed by a step that fills in normals
 * the file left out. Parse gathers raw positions, texture coordinates and normals, and each face
 * corner picks from those by index to form an output vertex, reused when the same combination
 * returns. Faces may refer only to data on earlier lines, since indices are checked against the
 * counts so far. Malformed input throws FormatException, which MeshLibrary.Load catches and logs.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Reads Wavefront OBJ text: positions, texture coordinates, normals and polygon faces
/// (fan-triangulated, negative indices allowed). OBJ files are right-handed, so x is mirrored
/// and the winding reversed to land in the engine's left-handed space. Materials, groups and
/// smoothing directives are ignored.
/// </summary>
public static class ObjMeshLoader
{
    public static Mesh Load(string file)
    {
        using var reader = new StreamReader(file);
        return Parse(reader, file);
    }

    /// <summary>Parses OBJ text; errors name the source and line.</summary>
    public static Mesh Parse(TextReader text, string sourceName)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var outPos = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outNormal = new List<Vector3>();
        var hasNormal = new List<bool>();
        var indices = new List<int>();
        // Maps each distinct index triple to one output vertex across the whole file. Corners
        // 1/1/1 and 1/2/1 share a position yet become two vertices, because a mesh vertex holds a
        // single uv.
        var corners = new Dictionary<(int v, int t, int n), int>();
        var face = new List<int>(8);

        int lineNo = 0;
        string? line;
        while ((line = text.ReadLine()) is not null)
        {
            lineNo++;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            switch (parts[0])
            {
                case "v":
                    var p = Floats(parts, 3, sourceName, lineNo);
                    positions.Add(new Vector3(-p[0], p[1], p[2]));
                    break;
                case "vt":
                    var t = Floats(parts, 2, sourceName, lineNo);
                    uvs.Add(new Vector2(t[0], t[1]));
                    break;
                case "vn":
                    var n = Floats(parts, 3, sourceName, lineNo);
                    normals.Add(new Vector3(-n[0], n[1], n[2]));
                    break;
                case "f":
                    if (parts.Length < 4) throw Error(sourceName, lineNo, "a face needs at least three corners");
                    face.Clear();
                    for (int i = 1; i < parts.Length; i++)
                    {
                        var key = Corner(parts[i], positions.Count, uvs.Count, normals.Count, sourceName, lineNo);
                        if (!corners.TryGetValue(key, out int index))
                        {
                            index = outPos.Count;
                            corners[key] = index;
                            outPos.Add(positions[key.v]);
                            outUv.Add(key.t >= 0 ? uvs[key.t] : Vector2.Zero);
                            // The zero normal is a placeholder that FillMissingNormals replaces,
                            // guided by the flag added next.
                            outNormal.Add(key.n >= 0 ? normals[key.n] : Vector3.Zero);
                            hasNormal.Add(key.n >= 0);
                        }
                        face.Add(index);
                    }
                    // fan, with the winding reversed for the mirrored axis
                    for (int i = 1; i + 1 < face.Count; i++)
                    {
                        // Mirroring x flips which way a triangle faces, so the last two corners
                        // are swapped: a quad 0, 1, 2, 3 becomes (0, 2, 1) and (0, 3, 2).
                        indices.Add(face[0]);
                        indices.Add(face[i + 1]);
                        indices.Add(face[i]);
                    }
                    break;
            }
        }
        if (indices.Count == 0) throw Error(sourceName, lineNo, "the file has no faces");

        FillMissingNormals(outPos, outNormal, hasNormal, indices);
        return new Mesh(System.IO.Path.GetFileNameWithoutExtension(sourceName), outPos.ToArray(), outNormal.ToArray(), outUv.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Gives each vertex without a normal the normalised sum of its triangles' cross products.
    /// Those keep their length, twice the triangle's area, so larger triangles weigh more. Corners
    /// that differ in uv are separate vertices and are not smoothed together.
    /// </summary>
    static void FillMissingNormals(List<Vector3> pos, List<Vector3> normals, List<bool> has, List<int> indices)
    {
        if (!has.Contains(false)) return;
        var sum = new Vector3[pos.Count];
        for (int i = 0; i < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            sum[a] += face;
            sum[b] += face;
            sum[c] += face;
        }
        for (int i = 0; i < pos.Count; i++)
        {
            if (has[i]) continue;
            // Degenerate or cancelling triangles leave no usable direction, and normalising a zero
            // vector would give NaN, so the vertex points up.
            normals[i] = sum[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sum[i]) : Vector3.UnitY;
        }
    }

    /// <summary>
    /// An omitted piece gives -1, so "3//7" yields position 2, no texture coordinate and normal 6;
    /// the position is required.
    /// </summary>
    static (int v, int t, int n) Corner(string token, int vCount, int tCount, int nCount, string src, int line)
    {
        var pieces = token.Split('/');
        int v = Index(pieces[0], vCount, "position", src, line);
        int t = pieces.Length > 1 && pieces[1].Length > 0 ? Index(pieces[1], tCount, "texture coordinate", src, line) : -1;
        int n = pieces.Length > 2 && pieces[2].Length > 0 ? Index(pieces[2], nCount, "normal", src, line) : -1;
        return (v, t, n);
    }

    static int Index(string s, int count, string what, string src, int line)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw Error(src, line, $"'{s}' is not a valid {what} index");
        // Positive indices count from 1 and negative ones back from the newest entry: with 5
        // defined, 1 gives 0, -1 gives 4, and -6 gives -1, which is rejected below.
        int zeroBased = i > 0 ? i - 1 : count + i;
        if (zeroBased < 0 || zeroBased >= count)
            throw Error(src, line, $"{what} index {i} refers to none of the {count} defined so far");
        return zeroBased;
    }

    /// <summary>
    /// Numbers past the needed ones are ignored, such as a fourth after x, y and z. The invariant
    /// culture keeps "0.5" readable where the system uses a decimal comma.
    /// </summary>
    static float[] Floats(string[] parts, int needed, string src, int line)
    {
        if (parts.Length - 1 < needed) throw Error(src, line, $"'{parts[0]}' needs {needed} numbers");
        var r = new float[needed];
        for (int i = 0; i < needed; i++)
        {
            if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]) || !float.IsFinite(r[i]))
                throw Error(src, line, $"'{parts[i + 1]}' is not a number");
        }
        return r;
    }

    static FormatException Error(string src, int line, string message) => new($"{src}:{line}: {message}");
}
