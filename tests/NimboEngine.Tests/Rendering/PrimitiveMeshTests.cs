/*
 * Checks the built-in primitive shapes: their vertex and triangle counts, bounds, winding,
 * normals, and the sharing of one mesh between objects of the same type. The table of shapes feeds
 * two theories, one comparing sizes and one walking through the triangles. Most tests read the
 * shared mesh and leave it unchanged, since other primitives use the same instance; a test that
 * modifies the geometry takes the filter's own copy instead.
 */
using System;
using Xunit;

namespace NimboEngine.Tests.Rendering;

public class PrimitiveMeshTests : RenderingFixture
{
    // type, vertices, triangles, bounds size
    public static TheoryData<PrimitiveType, int, int, Vector3> Shapes => new()
    {
        { PrimitiveType.Cube, 24, 12, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, 425, 720, new Vector3(1, 1, 1) },
        { PrimitiveType.Capsule, 450, 768, new Vector3(1, 2, 1) },
        { PrimitiveType.Cylinder, 102, 96, new Vector3(1, 2, 1) },
        { PrimitiveType.Plane, 121, 200, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, 4, 2, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_has_expected_size_and_centred_bounds(PrimitiveType type, int vertices, int triangles, Vector3 size)
    {
        Mesh mesh = PrimitiveFactory.CreatePrimitive(type).GetComponent<MeshFilter>()!.sharedMesh!;

        Assert.Equal(vertices, mesh.vertexCount);
        // Three indices make a triangle, so the cube's 12 triangles give 36 indices.
        Assert.Equal(triangles * 3, mesh.triangles.Length);
        Assert.Equal(1, mesh.subMeshCount);
        Assert.True((mesh.bounds.size - size).magnitude < 1e-4f, "bounds size " + mesh.bounds.size);
        Assert.True(mesh.bounds.center.magnitude < 1e-4f, "bounds centre " + mesh.bounds.center);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_clockwise_toward_its_vertex_normals(PrimitiveType type, int vertices, int triangles, Vector3 size)
    {
        // The shared table supplies these values to both theories, but only the type matters here.
        _ = (vertices, triangles, size);
        Mesh mesh = PrimitiveFactory.CreatePrimitive(type).GetComponent<MeshFilter>()!.sharedMesh!;
        Vector3[] v = mesh.vertices, n = mesh.normals;
        int[] t = mesh.triangles;

        foreach (Vector3 normal in n)
            Assert.True(Math.Abs(normal.magnitude - 1f) < 1e-4f, "normal " + normal + " is not of unit length");
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges from the first corner points to the side from
            // which the corners run clockwise. Its length is twice the triangle's area, so a
            // length near zero means that corners coincide or lie on one line.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.magnitude > 1e-8f, "triangle " + i / 3 + " is degenerate");
            // The sum is not divided by 3, because only the sign of the dot product counts:
            // positive means that face and normals point to the same side.
            Vector3 averageNormal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, averageNormal) > 0f, "triangle " + i / 3 + " faces away from its normals");
        }
    }

    [Fact]
    public void Recalculated_cube_normals_are_the_face_normals()
    {
        // Takes mesh and not sharedMesh, so the recalculation writes to a copy and the cube shared
        // by other primitives keeps its normals.
        Mesh cube = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshFilter>()!.mesh;
        Vector3[] built = cube.normals;

        cube.RecalculateNormals();

        Vector3[] recalculated = cube.normals;
        // The two agree only because the faces share no vertices; a shared corner would get a
        // blend of the adjoining normals.
        for (int i = 0; i < built.Length; i++)
            Assert.True((built[i] - recalculated[i]).magnitude < 1e-5f, "vertex " + i);
    }

    [Fact]
    public void Quad_faces_minus_z_and_plane_faces_up()
    {
        Mesh quad = PrimitiveFactory.CreatePrimitive(PrimitiveType.Quad).GetComponent<MeshFilter>()!.sharedMesh!;
        Mesh plane = PrimitiveFactory.CreatePrimitive(PrimitiveType.Plane).GetComponent<MeshFilter>()!.sharedMesh!;

        Assert.All(quad.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.All(plane.normals, n => Assert.Equal(new Vector3(0, 1, 0), n));
    }

    [Fact]
    public void Primitives_share_one_mesh_and_start_with_the_default_lit_material()
    {
        GameObject a = PrimitiveFactory.CreatePrimitive(PrimitiveType.Sphere);
        GameObject b = PrimitiveFactory.CreatePrimitive(PrimitiveType.Sphere);

        Assert.Equal("Sphere", a.name);
        // Both sides must read sharedMesh, since reading mesh would give each filter a copy of its
        // own and the references would differ.
        Assert.Same(a.GetComponent<MeshFilter>()!.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
        Material m = a.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("Standard", m.shader.name);
        Assert.Equal(new Color(1, 1, 1, 1), m.color);
    }

    [Fact]
    public void Destroyed_shared_mesh_is_made_anew_for_the_next_primitive()
    {
        Mesh first = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshFilter>()!.sharedMesh!;
        // This destroys the instance that later cubes would be given, so the factory has to notice
        // that and build a new one.
        Object.DestroyImmediate(first);

        Mesh second = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshFilter>()!.sharedMesh!;

        // The conversion to bool is true only for an object that has not been destroyed, so a
        // stale instance would fail here.
        Assert.True(second);
        Assert.Equal(24, second.vertexCount);
    }
}
