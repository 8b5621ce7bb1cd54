/*
 * Checks what a mesh accepts, stores and hands back: triangle indices, per-vertex attributes,
 * submeshes, bounds, normals and copies. A test builds a small mesh by hand, changes it through
 * the property setters or the list-based methods, and reads the result back. Refused triangles and
 * attributes are logged rather than thrown, so those tests look for the message in the log that
 * the base class collects. The last two tests turn to the mesh filter and to how its own mesh and
 * its shared mesh relate.
 */
using System;
using Xunit;

namespace NimboEngine.Tests.Rendering;

public class MeshTests : RenderingFixture
{
    /// <summary>
    /// The vertices must be set before the triangles, because indices are checked against the
    /// vertices present at that moment. With three vertices the valid indices are 0 to 2.
    /// </summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) } };
        mesh.triangles = new[] { 0, 1, 2 };
        return mesh;
    }

    /// <summary>
    /// The three cases are a count that is no multiple of 3, an index equal to the vertex count (3
    /// with vertices 0 to 2), and a negative index. The setter checks before it stores, so the
    /// earlier triangles remain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "Failed setting triangles. The number of supplied triangle indices must be a multiple of 3.")]
    [InlineData(new[] { 0, 1, 3 }, "Failed setting triangles. Some indices are referencing out of bounds vertices.")]
    [InlineData(new[] { 0, -1, 2 }, "Failed setting triangles. Some indices are referencing out of bounds vertices.")]
    public void Bad_triangles_are_refused_with_an_error_and_the_old_ones_kept(int[] bad, string message)
    {
        Mesh mesh = Triangle();

        mesh.triangles = bad;

        Assert.True(Logged(LogType.Error, message));
        Assert.Equal(new[] { 0, 1, 2 }, mesh.triangles);
    }

    [Theory]
    [InlineData("normals")]
    [InlineData("uv")]
    [InlineData("colors")]
    public void Attribute_of_the_wrong_length_is_refused(string attribute)
    {
        Mesh mesh = Triangle();

        switch (attribute)
        {
            case "normals": mesh.normals = new Vector3[2]; break;
            case "uv": mesh.uv = new Vector2[4]; break;
            case "colors": mesh.colors = new Color[1]; break;
        }

        Assert.True(Logged(LogType.Error, "Mesh." + attribute + " is out of bounds."));
        // The mesh never had any attributes, so empty arrays here mean that nothing of the refused
        // one was stored, not even a shortened part.
        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.uv);
        Assert.Empty(mesh.colors);
    }

    [Fact]
    public void Arrays_are_copies_both_ways()
    {
        var positions = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) };
        var mesh = new Mesh { vertices = positions };

        // The first write changes the array that was passed in, the second the array that the
        // getter returned. Neither may reach the mesh, so changing a vertex takes a full
        // assignment to the property.
        positions[0] = new Vector3(9, 9, 9);
        mesh.vertices[1] = new Vector3(9, 9, 9);

        Assert.Equal(new Vector3(0, 0, 0), mesh.vertices[0]);
        Assert.Equal(new Vector3(0, 1, 0), mesh.vertices[1]);
    }

    [Fact]
    public void Submeshes_keep_their_own_triangles_and_concatenate_in_order()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) },
            subMeshCount = 2,
        };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 2, 1, 3 }, 1);

        Assert.Equal(new[] { 2, 1, 3 }, mesh.GetTriangles(1));
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, mesh.triangles);
        // With two submeshes the valid indices are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(2));

        // Assigning the whole triangle list replaces every submesh with a single one.
        mesh.triangles = new[] { 3, 2, 1 };
        Assert.Equal(1, mesh.subMeshCount);
    }

    [Fact]
    public void Triangles_set_bounds_and_clear_empties_everything()
    {
        var mesh = new Mesh { vertices = new[] { new Vector3(-1, 0, 2), new Vector3(3, 1, 2), new Vector3(1, -2, 4) } };
        mesh.triangles = new[] { 0, 1, 2 };

        // Per axis the corners span x -1 to 3, y -2 to 1 and z 2 to 4. The centre is the middle of
        // each span and the size its length, for example y: (-2 + 1) / 2 = -0.5 and 1 - -2 = 3.
        Assert.Equal(new Vector3(1, -0.5f, 3), mesh.bounds.center);
        Assert.Equal(new Vector3(4, 3, 2), mesh.bounds.size);

        mesh.Clear();

        Assert.Equal(0, mesh.vertexCount);
        Assert.Empty(mesh.triangles);
        Assert.Equal(Vector3.zero, mesh.bounds.size);
    }

    [Fact]
    public void Normals_follow_the_clockwise_front()
    {
        // Seen from -z (the default view direction is +z), these three corners run clockwise.
        var mesh = new Mesh { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) } };
        mesh.triangles = new[] { 0, 1, 2 };

        mesh.RecalculateNormals();

        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void Recalculating_normals_survives_vertices_that_shrank_under_the_triangles()
    {
        Mesh mesh = Triangle();
        // The triangle still names vertices 1 and 2, which no longer exist. Recalculation has to
        // pass over it, which leaves the one remaining vertex with a zero normal.
        mesh.vertices = new[] { new Vector3(0, 0, 0) };

        mesh.RecalculateNormals();

        Assert.Equal(new[] { Vector3.zero }, mesh.normals);
    }

    [Fact]
    public void Refilled_from_lists_a_mesh_holds_exactly_the_last_data_and_its_copies_keep_theirs()
    {
        // Every point carries n as its y, so points left over from an earlier fill of another size
        // would show up in the comparisons.
        static System.Collections.Generic.List<Vector3> Points(int n)
        {
            var list = new System.Collections.Generic.List<Vector3>();
            for (int i = 0; i < n; i++)
                list.Add(new Vector3(i, n, 0));
            return list;
        }
        var mesh = new Mesh();
        mesh.SetVertices(Points(8));
        mesh.SetTriangles(new System.Collections.Generic.List<int> { 0, 1, 7 }, 0);
        Mesh copy = mesh.Copy();

        // Smaller, then larger again: the storage is reused, the data and its bounds are the new ones only.
        mesh.SetVertices(Points(4));
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(Points(4), mesh.vertices);
        mesh.SetTriangles(new System.Collections.Generic.List<int> { 0, 1, 5 }, 0);
        Assert.True(Logged(LogType.Error, "Failed setting triangles. Some indices are referencing out of bounds vertices."));
        mesh.SetColors(new System.Collections.Generic.List<Color> { Color.red, Color.red, Color.red, Color.red });
        mesh.SetVertices(Points(6));
        mesh.SetTriangles(new System.Collections.Generic.List<int> { 0, 1, 5 }, 0);
        Assert.Equal(Points(6), mesh.vertices);
        Assert.Equal(new[] { 0, 1, 5 }, mesh.triangles);
        // Colors are not resized with the vertices: four were set while there were four vertices,
        // and four remain after the growth to six.
        Assert.Equal(4, mesh.colors.Length);
        // The six points reach x = 5 at y = 6. Had the first eight still counted, the maximum
        // would be (7, 8, 0).
        Assert.Equal(new Vector3(5, 6, 0), mesh.bounds.max);

        Assert.Equal(Points(8), copy.vertices);
        Assert.Equal(new[] { 0, 1, 7 }, copy.triangles);
    }

    [Fact]
    public void Filter_mesh_is_an_own_copy_and_shared_mesh_stays_untouched()
    {
        GameObject go = PrimitiveFactory.CreatePrimitive(PrimitiveType.Quad);
        var filter = go.GetComponent<MeshFilter>()!;
        Mesh shared = filter.sharedMesh!;

        // Reading mesh makes a copy on the first access and puts it in the filter, so later reads
        // of both properties return that same copy.
        Mesh own = filter.mesh;
        own.vertices = new Vector3[4];

        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        Assert.Equal(0.5f, shared.vertices[3].x);
    }

    [Fact]
    public void Filter_without_mesh_hands_out_a_new_empty_one_and_a_destroyed_mesh_reads_as_none()
    {
        var filter = new GameObject("f").AddComponent<MeshFilter>();
        Assert.Null(filter.sharedMesh);
        Assert.Equal(0, filter.mesh.vertexCount);

        var m = new Mesh();
        filter.sharedMesh = m;
        Object.DestroyImmediate(m);
        // Assert.Null looks at the reference itself, so the getter must return a real null and not
        // the destroyed object.
        Assert.Null(filter.sharedMesh);
    }
}
