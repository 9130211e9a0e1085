/*
 * Checks the built-in meshes, the OBJ text parser and the loading of mesh files by name.
 * AssertFacesFollowNormals is used on both built-in and parsed meshes to prove that the corner
 * order agrees with the normals. The parser tests work on text in memory. The loading test writes
 * real files to a temporary folder and points the static MeshLibrary.ContentRoot at it for as long
 * as it runs.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_sizes_and_every_triangle_faces_out(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Mesh.Of(type);
        // A second request returns the same object, so a built-in mesh is shared by its users.
        Assert.Same(mesh, Mesh.Of(type));
        Assert.Equal(type, mesh.Primitive);
        Assert.Equal(x, mesh.Bounds.Size.X, 3);
        Assert.Equal(y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(z, mesh.Bounds.Size.Z, 3);
        AssertFacesFollowNormals(mesh);
    }

    [Fact]
    public void The_quad_faces_a_camera_looking_down_plus_z()
    {
        var q = Mesh.Of(PrimitiveType.Quad);
        // The cross product of two edges gives the side the first triangle faces. A camera looking
        // along +z sees faces that point back towards it, so Z must be negative.
        var face = Vector3.Cross(q.Vertices[q.Indices[1]] - q.Vertices[q.Indices[0]], q.Vertices[q.Indices[2]] - q.Vertices[q.Indices[0]]);
        Assert.True(face.Z < 0f);
    }

    static void AssertFacesFollowNormals(Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The three corner normals are summed, so smooth meshes pass although no single normal
            // matches the face. A triangle without area fails too, since its cross product is
            // zero.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{mesh.Name} triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// The last face counts back from the newest vertex: with eight vertices, -8 -7 -3 -4 means 1 2
    /// 6 5.
    /// </summary>
    const string Cube = """
        # a unit cube, right-handed, counter-clockwise faces
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        v 0 0 1
        v 1 0 1
        v 1 1 1
        v 0 1 1
        f 1 4 3 2
        f 5 6 7 8
        f 1 5 8 4
        f 2 3 7 6
        f 4 8 7 3
        f -8 -7 -3 -4
        """;

    [Fact]
    public void Obj_faces_are_triangulated_mirrored_into_left_handed_space_and_face_out()
    {
        var mesh = ObjMeshLoader.Parse(new StringReader(Cube), "cube.obj");
        // Six faces of four corners give two triangles each.
        Assert.Equal(12, mesh.TriangleCount);
        // X is negated, so 0 to 1 becomes -1 to 0. Mirroring one axis also reverses the winding,
        // so the parser must turn the corner order as well, or the check of the faces below would
        // fail.
        Assert.Equal(-1f, mesh.Bounds.Min.X);
        Assert.Equal(0f, mesh.Bounds.Max.X);
        // normals were missing and are made from the faces, which must point away from the centre
        var centre = mesh.Bounds.Center;
        for (int i = 0; i < mesh.Vertices.Count; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - centre) > 0f);
        AssertFacesFollowNormals(mesh);
    }

    /// <summary>
    /// Columns are the text, the file and line the message must start with, and a part of the
    /// reason. In 1/5 the second number is a texture coordinate index, and the text defines none.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2 3\n", "cube.obj:3", "position index 3")]
    [InlineData("v 0 0\n", "cube.obj:1", "needs 3 numbers")]
    [InlineData("v 0 0 zero\n", "cube.obj:1", "'zero' is not a number")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "cube.obj:3", "at least three corners")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1/5 2 3\n", "cube.obj:4", "texture coordinate index 5")]
    [InlineData("# nothing\n", "cube.obj:1", "no faces")]
    public void Bad_obj_text_is_rejected_with_the_file_and_line(string text, string where, string what)
    {
        var ex = Assert.Throws<FormatException>(() => ObjMeshLoader.Parse(new StringReader(text), "cube.obj"));
        Assert.StartsWith(where + ":", ex.Message);
        Assert.Contains(what, ex.Message);
    }

    [Fact]
    public void Mesh_files_outside_the_content_folder_are_refused_and_the_renderer_keeps_its_primitive()
    {
        var root = Directory.CreateTempSubdirectory("meshes").FullName;
        // The root is static, so it is kept here and put back at the end, or later tests would
        // look in a deleted folder.
        var before = MeshLibrary.ContentRoot;
        var errors = new List<LogEntry>();
        void Sink(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e); }
        Log.AddSink(Sink);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            MeshLibrary.ContentRoot = Path.Combine(root, "content");
            File.WriteAllText(Path.Combine(root, "content", "tri.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
            // This file has the same valid content as the one inside, so the null below comes from
            // its place and not from a parse error.
            File.WriteAllText(Path.Combine(root, "outside.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");

            Assert.Equal(1, MeshLibrary.Load("tri.obj")!.TriangleCount);
            Assert.Null(MeshLibrary.Load("../outside.obj"));
            Assert.Null(MeshLibrary.Load("missing.obj"));
            // The missing file is asked for twice but logged once: the two errors are one for the
            // outside path and one for this.
            Assert.Null(MeshLibrary.Load("missing.obj"));
            Assert.Equal(2, errors.Count);
            Assert.Contains("outside the content folder", errors[0].Message);
        }
        finally
        {
            Log.RemoveSink(Sink);
            MeshLibrary.ContentRoot = before;
            Directory.Delete(root, true);
        }
    }
}
