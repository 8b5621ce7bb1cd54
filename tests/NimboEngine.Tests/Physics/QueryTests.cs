/*
 * Checks the physics queries (rays, line casts, sphere and capsule sweeps, overlaps) against
 * numbers worked out by hand from simple geometry. In the first class, Make and Shape place a
 * collider, mostly centred at z = 5, and a test then queries along +z from near the origin, so
 * expected distances are 5 less the radii or half sizes involved. The smaller classes cover debug
 * outlines, sweeps onto mesh ground, cloned colliders and a mesh with many triangles. Colliders
 * are queried straight after being created or moved, without an engine step; only the debug
 * outline test steps the engine.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Physics;

/// <summary>Rays, sweeps and overlaps against every shape, with hand-computed distances.</summary>
public sealed class QueryTests : EngineTest
{
    /// <summary>
    /// The object gets its layer and position before the collider is added, so the collider starts
    /// out in its final place.
    /// </summary>
    private static T Make<T>(string shape, Vector3 position, int layer = 0) where T : Collider
    {
        var go = new GameObject(shape) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    /// <summary>A unit cube, a sphere of radius 0.5, an upright capsule (radius 0.5, height 2) or a 2x2 floor
    /// quad facing up, centred at z = 5.</summary>
    private static Collider Shape(string kind, bool trigger = false, int layer = 0)
    {
        Collider c;
        switch (kind)
        {
            case "box":
                c = Make<BoxCollider>(kind, new Vector3(0, 0, 5), layer);
                break;
            case "sphere":
                c = Make<SphereCollider>(kind, new Vector3(0, 0, 5), layer);
                break;
            case "capsule":
                c = Make<CapsuleCollider>(kind, new Vector3(0, 0, 5), layer);
                break;
            case "controller":
                c = Make<CharacterController>(kind, new Vector3(0, 0, 5), layer);
                break;
            // Any kind not named above, "mesh" in these tests, becomes the floor quad.
            default:
                // The corners run so that both triangles face up, which the front and back face
                // rows of the ray test depend on. The texture coordinates are (x + 1) / 2 and (z +
                // 1) / 2, which makes the expected values easy to work out.
                var mesh = new Mesh
                {
                    vertices = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) },
                    uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
                    triangles = new[] { 0, 1, 2, 0, 2, 3 },
                };
                // MeshCollider is kept in a typed local because sharedMesh is not reachable
                // through the Collider variable.
                var m = Make<MeshCollider>(kind, new Vector3(0, 0, 5), layer);
                m.sharedMesh = mesh;
                c = m;
                break;
        }
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The first three numbers are the origin and the next three the direction. Rays that start
    /// inside a solid, or meet the mesh from behind, are expected to miss.
    /// </summary>
    [Theory]
    // shape, origin, direction, max distance, expected distance (-1: no hit)
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, 100f, 4.5f)]
    [InlineData("box", 0f, 0f, 5f, 0f, 0f, 1f, 100f, -1f)] // from inside
    [InlineData("box", 0f, 0.5f, 0f, 0f, 0f, 1f, 100f, 4.5f)] // grazing the top face
    [InlineData("box", 0f, 0.6f, 0f, 0f, 0f, 1f, 100f, -1f)] // parallel above
    [InlineData("box", 0f, 0f, 10f, 0f, 0f, 1f, 100f, -1f)] // behind
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, 4f, -1f)] // beyond distance
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, 1f, 100f, 4.5f)]
    [InlineData("sphere", 0f, 0f, 5f, 0f, 0f, 1f, 100f, -1f)]
    [InlineData("sphere", 0f, 0.5f, 0f, 0f, 0f, 1f, 100f, 5f)] // tangent
    [InlineData("capsule", 0f, 0.4f, 0f, 0f, 0f, 1f, 100f, 4.5f)] // side of the cylinder
    [InlineData("capsule", 0f, 0.9f, 0f, 0f, 0f, 1f, 100f, 4.7f)] // top cap: 5 - sqrt(0.25 - 0.16)
    [InlineData("capsule", 0f, 3f, 5f, 0f, -1f, 0f, 100f, 2f)] // onto the top cap
    [InlineData("capsule", 0f, 0f, 5f, 0f, 0f, 1f, 100f, -1f)]
    [InlineData("mesh", 0.5f, 2f, 5.5f, 0f, -1f, 0f, 100f, 2f)] // front face
    [InlineData("mesh", 0.5f, -2f, 5.5f, 0f, 1f, 0f, 100f, -1f)] // back face
    public void Ray_against_each_shape(string kind, float ox, float oy, float oz, float dx, float dy, float dz, float max, float expected)
    {
        Shape(kind);
        bool hit = NimboEngine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out RaycastHit h, max);
        // A negative expected distance stands for a miss, so its sign decides whether a hit is
        // required and the distance is compared only after a hit.
        Assert.Equal(expected >= 0f, hit);
        if (hit)
            Assert.Equal(expected, h.distance, 3);
    }

    /// <summary>
    /// A layer matches when its bit is set in the mask: layer 5 passes 1 &lt;&lt; 5 but not 1
    /// &lt;&lt; 4, a mask of 0 matches nothing, and -1 has every bit set. The last two rows show
    /// that Ignore and Collide on the query win over the opposite global setting.
    /// </summary>
    [Theory]
    // layer of the shape, mask, trigger, query setting, global setting, expected
    [InlineData(5, 1 << 5, false, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(5, 1 << 4, false, QueryTriggerInteraction.UseGlobal, true, false)]
    [InlineData(0, 0, false, QueryTriggerInteraction.UseGlobal, true, false)]
    [InlineData(0, -1, true, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(0, -1, true, QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(0, -1, true, QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(0, -1, true, QueryTriggerInteraction.Collide, false, true)]
    public void Masks_and_trigger_settings(int layer, int mask, bool trigger, QueryTriggerInteraction q, bool global, bool expected)
    {
        Shape("box", trigger, layer);
        NimboEngine.Physics.queriesHitTriggers = global;
        // The same expectation is put to a ray, a sweep and an overlap, so the three kinds of
        // query have to filter alike.
        Assert.Equal(expected, NimboEngine.Physics.Raycast(Vector3.zero, Vector3.forward, out _, 100f, mask, q));
        Assert.Equal(expected, NimboEngine.Physics.SphereCast(Vector3.zero, 0.2f, Vector3.forward, out _, 100f, mask, q));
        // The sphere reaches z = 5 and so overlaps the box, whose front face is at 4.5; only the
        // filter can turn this into a miss.
        Assert.Equal(expected, NimboEngine.Physics.CheckSphere(new Vector3(0, 0, 4), 1f, mask, q));
    }

    [Fact]
    public void Mesh_hits_carry_triangle_barycentric_and_texture_coordinates()
    {
        Shape("mesh");
        // The quad's centre is at z = 5, so world z = 5.9 is 0.9 in the mesh's own space.
        Assert.True(NimboEngine.Physics.Raycast(new Vector3(0.5f, 1f, 5.9f), Vector3.down, out RaycastHit h));
        // (0.5, 0.9) from the centre lies in triangle 0 (corners (-1,-1), (-1,1), (1,1)): weights 0.05, 0.2, 0.75.
        Assert.Equal(0, h.triangleIndex);
        // The weights rebuild the point: x = -0.05 - 0.2 + 0.75 = 0.5 and z = -0.05 + 0.2 + 0.75 =
        // 0.9. Their order follows the triangle's vertex order.
        Assert.True((new Vector3(0.05f, 0.2f, 0.75f) - h.barycentricCoordinate).magnitude < 1e-5f);
        // The same weights blend the corner coordinates (0,0), (0,1) and (1,1): u = 0.75 and v =
        // 0.2 + 0.75 = 0.95.
        Assert.True((new Vector2(0.75f, 0.95f) - h.textureCoord).magnitude < 1e-5f);
        Assert.Equal(Vector3.up, h.normal);
        Assert.Equal(new Vector3(0.5f, 0f, 5.9f), h.point);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels, not how far away the contact point is:
    /// head on, 5 - 0.5 - 0.5 = 4. In the miss, the sphere's underside is at y = 1 and the box top
    /// at 0.5. Off the axis the two radii add up to 1 with a height difference of 0.6, giving 4.2.
    /// </summary>
    [Theory]
    // shape, sphere radius, start height, expected distance along +z (sphere at x = 0, y = start height)
    [InlineData("box", 0.5f, 0f, 4f)]
    [InlineData("sphere", 0.5f, 0f, 4f)]
    [InlineData("capsule", 0.5f, 0f, 4f)]
    [InlineData("controller", 0.5f, 0f, 4f)]
    [InlineData("box", 0.5f, 1.5f, -1f)] // passes over the box
    [InlineData("sphere", 0.5f, 0.6f, 4.2f)] // contact off the axis: 5 - sqrt(1 - 0.36)
    public void Sphere_casts(string kind, float radius, float y, float expected)
    {
        Shape(kind);
        bool hit = NimboEngine.Physics.SphereCast(new Vector3(0, y, 0), radius, Vector3.forward, out RaycastHit h, 100f);
        Assert.Equal(expected >= 0f, hit);
        if (hit)
            Assert.Equal(expected, h.distance, 3);
    }

    [Fact]
    public void Capsule_cast_meets_a_box_with_its_lowest_sphere_and_reports_the_contact()
    {
        Shape("box");
        // Upright capsule of radius 0.25 whose lower sphere centre is at y = 0.6: only the cap reaches the box top.
        Assert.True(NimboEngine.Physics.CapsuleCast(new Vector3(0, 0.6f, 0), new Vector3(0, 1.6f, 0), 0.25f, Vector3.forward, out RaycastHit h, 100f));
        // The cap touches the top edge (y 0.5, z 4.5) where its centre is 0.1 above: dz = sqrt(0.0625 - 0.01).
        Assert.Equal(4.5f - System.MathF.Sqrt(0.0525f), h.distance, 3);
        // The contact lies on the box's edge, ahead of the capsule's centre at the moment of
        // touching.
        Assert.Equal(4.5f, h.point.z, 3);
        // Raising the lower centre to 0.8 puts the capsule's lowest point at 0.55, just clear of
        // the box top at 0.5.
        Assert.False(NimboEngine.Physics.CapsuleCast(new Vector3(0, 0.8f, 0), new Vector3(0, 1.6f, 0), 0.25f, Vector3.forward, 100f));
    }

    /// <summary>
    /// The lower end of the swept capsule is level with the shape's centre, so they meet head on at
    /// 5 - 0.5 - 0.25 = 4.25.
    /// </summary>
    [Theory]
    [InlineData("capsule", 4.25f)]
    [InlineData("controller", 4.25f)]
    [InlineData("sphere", 4.25f)]
    public void Capsule_cast_against_round_shapes(string kind, float expected)
    {
        Shape(kind);
        Assert.True(NimboEngine.Physics.CapsuleCast(Vector3.zero, new Vector3(0, 0.4f, 0), 0.25f, Vector3.forward, out RaycastHit h, 100f));
        Assert.Equal(expected, h.distance, 3);
        // The normal points from the shape back towards the sweep, against its direction.
        Assert.Equal(-1f, h.normal.z, 3);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_non_alloc_keeps_the_nearest()
    {
        // The boxes are created from far to near, B0 at z = 10 down to B3 at z = 4. Creation order
        // is thus the reverse of the order expected, and a query that does not sort fails.
        for (int i = 0; i < 4; i++)
            Make<BoxCollider>("B" + i, new Vector3(0, 0, 10 - 2 * i));
        RaycastHit[] all = NimboEngine.Physics.RaycastAll(Vector3.zero, Vector3.forward, 100f);
        // Each front face is half a unit before its centre, so B3 at z = 4 is hit at 3.5.
        Assert.Equal(new[] { 3.5f, 5.5f, 7.5f, 9.5f }, System.Array.ConvertAll(all, h => System.MathF.Round(h.distance, 3)));
        var two = new RaycastHit[2];
        // Four boxes lie on the ray but the buffer holds two. The count is what was written, and
        // the two kept must be the nearest ones, not the first ones found.
        Assert.Equal(2, NimboEngine.Physics.RaycastNonAlloc(Vector3.zero, Vector3.forward, two, 100f));
        Assert.Equal(new[] { "B3", "B2" }, System.Array.ConvertAll(two, h => h.collider.name));
        Assert.Equal(4, NimboEngine.Physics.SphereCastAll(Vector3.zero, 0.1f, Vector3.forward, 100f).Length);
        Assert.Equal(1, NimboEngine.Physics.SphereCastNonAlloc(Vector3.zero, 0.1f, Vector3.forward, new RaycastHit[1], 100f));
    }

    [Fact]
    public void All_hits_into_a_list_are_those_of_the_array_form_and_a_list_with_room_takes_them_without_garbage()
    {
        for (int i = 0; i < 4; i++)
            Make<BoxCollider>("B" + i, new Vector3(0, 0, 10 - 2 * i));
        // The list starts with a stale entry, so the comparison with the array form below also
        // proves that old contents are replaced, not added to.
        var list = new System.Collections.Generic.List<RaycastHit> { default };
        Assert.Equal(4, NimboEngine.Physics.RaycastAll(Vector3.zero, Vector3.forward, list, 100f, -1, QueryTriggerInteraction.UseGlobal));
        Assert.Equal(NimboEngine.Physics.RaycastAll(Vector3.zero, Vector3.forward, 100f), list.ToArray());
        // A ray in the other direction hits nothing and must leave the list empty, not holding the
        // four earlier hits.
        Assert.Equal(0, NimboEngine.Physics.RaycastAll(Vector3.zero, Vector3.back, list, 100f, -1, QueryTriggerInteraction.UseGlobal));
        Assert.Empty(list);

        // By now the list has held four hits and the query has run before, so growth and first-use
        // costs are already paid. Anything that allocates on this thread between the two readings
        // would break the test, so keep other work out of this stretch.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        int count = NimboEngine.Physics.RaycastAll(Vector3.zero, Vector3.forward, list, 100f, 1, QueryTriggerInteraction.UseGlobal);
        // The second reading is taken while the arguments are evaluated, before the assertion
        // itself runs.
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, count);
    }

    [Fact]
    public void Line_casts_stop_at_the_end_point_and_moved_colliders_are_found_where_they_are_now()
    {
        BoxCollider box = Make<BoxCollider>("B", new Vector3(0, 0, 5));
        // The box's front face is at z = 4.5: a line ending at z = 4 falls short of it, and one
        // ending at 6 crosses it.
        Assert.False(NimboEngine.Physics.Linecast(Vector3.zero, new Vector3(0, 0, 4)));
        Assert.True(NimboEngine.Physics.Linecast(Vector3.zero, new Vector3(0, 0, 6), out RaycastHit h));
        Assert.Equal(box, h.collider);
        // No engine step follows the move, so the next queries must pick up the new transform by
        // themselves: a miss at the old place, and a hit at 50 - 0.5 = 49.5.
        box.transform.position = new Vector3(0, 0, 50);
        Assert.False(NimboEngine.Physics.Linecast(Vector3.zero, new Vector3(0, 0, 6)));
        Assert.True(NimboEngine.Physics.Raycast(Vector3.zero, Vector3.forward, out h));
        Assert.Equal(49.5f, h.distance, 3);
        // Immediate destruction has to take the collider out of the queries before the next call.
        Object.DestroyImmediate(box.gameObject);
        Assert.False(NimboEngine.Physics.Raycast(Vector3.zero, Vector3.forward));
    }

    [Fact]
    public void Hit_transform_is_the_rigid_bodys_and_the_layer_matrix_is_symmetric()
    {
        var root = new GameObject("Root");
        // The body sits on the parent and the collider on the child. A hit on the child's box must
        // therefore report the body and the parent's transform, not the child's own.
        root.AddComponent<Rigidbody>().isKinematic = true;
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        child.transform.position = new Vector3(0, 0, 5);
        child.AddComponent<BoxCollider>();
        Assert.True(NimboEngine.Physics.Raycast(Vector3.zero, Vector3.forward, out RaycastHit h));
        Assert.Same(root.transform, h.transform);
        Assert.Same(root.GetComponent<Rigidbody>(), h.rigidbody);
        // Moving the parent moves the child's collider with it.
        root.transform.position = new Vector3(0, 0, 3);
        Assert.True(NimboEngine.Physics.Raycast(Vector3.zero, Vector3.forward, out h));
        // The child keeps its offset of 5 from the parent, so its centre moves to z = 8 and its
        // front face to 7.5.
        Assert.Equal(7.5f, h.distance, 3);

        // Set as (3, 8) and read as (8, 3), then cleared in the swapped order, so a table that
        // stores only one direction would fail.
        NimboEngine.Physics.IgnoreLayerCollision(3, 8);
        Assert.True(NimboEngine.Physics.GetIgnoreLayerCollision(8, 3));
        NimboEngine.Physics.IgnoreLayerCollision(8, 3, false);
        Assert.False(NimboEngine.Physics.GetIgnoreLayerCollision(3, 8));
    }

    [Fact]
    public void Overlap_queries_touching_counts_and_a_miss_is_clear()
    {
        Shape("capsule");
        // The capsule's side is at x = 0.5 and the sphere's edge also reaches 0.5. Exact contact
        // counts as overlap, while a centre at 1.1 leaves a gap of 0.1.
        Assert.True(NimboEngine.Physics.CheckSphere(new Vector3(1f, 0, 5), 0.5f));
        Assert.False(NimboEngine.Physics.CheckSphere(new Vector3(1.1f, 0, 5), 0.5f));
        // The capsule's top is at y = 1. The sphere at 1.1 reaches down to 0.9, while the one at
        // 1.4 stops at 1.2.
        Assert.Single(NimboEngine.Physics.OverlapSphere(new Vector3(0, 1.1f, 5), 0.2f));
        Assert.Empty(NimboEngine.Physics.OverlapSphere(new Vector3(0, 1.4f, 5), 0.2f));
        // The sphere is about 1.39 from the top cap's centre at (0, 0.5, 5), well over the
        // combined radii of 0.6.
        Assert.Equal(0, NimboEngine.Physics.OverlapSphereNonAlloc(new Vector3(0, 1.8f, 5.5f), 0.1f, new Collider[4]));
    }

    [Fact]
    public void Two_d_ray_meets_an_edge_chain()
    {
        var go = new GameObject("Edge");
        go.transform.position = new Vector3(0, 3, 0);
        var edge = go.AddComponent<EdgeCollider2D>();
        // In world space the chain runs level at y = 3 from x = -1 to 1, then straight up along x
        // = 1 to y = 5.
        edge.points = new[] { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(1, 2) };
        RaycastHit2D hit = Physics2D.Raycast(Vector2.zero, Vector2.up);
        Assert.True(hit);
        Assert.Equal(new Vector2(0, 3), hit.point);
        Assert.Equal(3f, hit.distance, 4);
        // The normal faces back towards the ray's origin.
        Assert.Equal(new Vector2(0, -1), hit.normal);
        // At x = 2 the ray runs beside the upright edge at x = 1 and meets nothing.
        Assert.False(Physics2D.Raycast(new Vector2(2, 0), Vector2.up));
        // The ray passes no mask, and layer 2 is left out by default, so changing the layer alone
        // hides the edge.
        go.layer = 2;
        Assert.False(Physics2D.Raycast(Vector2.zero, Vector2.up));
    }
}

/// <summary>Debug outlines are off by default and drawn once switched on.</summary>
public sealed class PhysicsDebugDrawTests : EngineTest
{
    [Fact]
    public void Colliders_are_outlined_only_when_asked()
    {
        // The line list is static and outlives a single test, so it is emptied before counting and
        // again at the end.
        Gizmos.DrawnLines.Clear();
        new GameObject("B").AddComponent<BoxCollider>();
        Engine.Step(0.02f);
        Assert.Empty(Gizmos.DrawnLines);
        NimboEngine.Physics.debugDraw = true;
        Engine.Step(0.02f);
        // A box outline is one line for each of a cube's 12 edges.
        Assert.Equal(12, Gizmos.DrawnLines.Count);
        Gizmos.DrawnLines.Clear();
    }
}

/// <summary>Sweeps against mesh colliders, the ground of most levels.</summary>
public sealed class MeshSweepTests : EngineTest
{
    /// <summary>
    /// The sphere's underside starts at y = 1.5 over ground at y = 0, so it travels 1.5. A limit of
    /// 1 stops it short, and an unlimited sweep must give the same finite distance as a limit of
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 1.5f)]
    [InlineData(1f, false, 0f)]
    [InlineData(float.PositiveInfinity, true, 1.5f)]
    public void Sphere_falls_onto_a_ground_mesh(float max, bool hit, float distance)
    {
        var go = new GameObject("Ground");
        go.AddComponent<MeshCollider>().sharedMesh = new Mesh
        {
            vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // The point (1, 1) lies on the diagonal shared by both triangles, which is why either
        // triangle index is accepted below.
        Assert.Equal(hit, NimboEngine.Physics.SphereCast(new Vector3(1, 2, 1), 0.5f, Vector3.down, out RaycastHit h, max));
        if (hit)
        {
            Assert.Equal(distance, h.distance, 3);
            Assert.Equal(1f, h.normal.y, 3);
            Assert.True(h.triangleIndex is 0 or 1);
        }
    }
}

/// <summary>Copies of objects carry their own colliders.</summary>
public sealed class ColliderCloneTests : EngineTest
{
    [Fact]
    public void A_cloned_collider_is_found_where_the_copy_stands_and_the_original_still_where_it_stands()
    {
        var go = new GameObject("Box");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<BoxCollider>();
        var mesh = new GameObject("Mesh");
        mesh.transform.position = new Vector3(0, 0, 20);
        // The corners are wound so that the front of the triangle faces -z, towards the rays.
        mesh.AddComponent<MeshCollider>().sharedMesh = new Mesh
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0) },
            triangles = new[] { 0, 1, 2 },
        };
        // Querying before cloning means that the originals have already been in use by the time
        // they are copied.
        Assert.True(NimboEngine.Physics.Raycast(new Vector3(-0.5f, 0.5f, 0), Vector3.forward, out _));
        GameObject copy = Object.Instantiate(go);
        copy.transform.position = new Vector3(10, 0, 5);
        GameObject meshCopy = Object.Instantiate(mesh);
        meshCopy.transform.position = new Vector3(10, 0, 20);
        // At x = 10 both copies are on the ray; the box copy at z = 5 is in front of the mesh copy
        // at z = 20.
        Assert.True(NimboEngine.Physics.Raycast(new Vector3(10, 0, 0), Vector3.forward, out RaycastHit h));
        Assert.Same(copy, h.collider.gameObject);
        Assert.True(NimboEngine.Physics.Raycast(new Vector3(0, 0, 0), Vector3.forward, out h));
        Assert.Same(go, h.collider.gameObject);
        // With the box copy gone, the path to the mesh copy is free. The ray is at (-0.5, 0.5) in
        // the mesh's own space, inside the triangle and off its slanted edge.
        Object.DestroyImmediate(copy);
        Assert.True(NimboEngine.Physics.Raycast(new Vector3(9.5f, 0.5f, 0), Vector3.forward, out h));
        Assert.Same(meshCopy, h.collider.gameObject);
    }
}

/// <summary>Large meshes go through their triangle tree: every answer must match the plane they lie on.</summary>
public sealed class LargeMeshTests : EngineTest
{
    [Fact]
    public void Rays_and_sweeps_on_a_tilted_grid_of_800_triangles_land_on_its_plane()
    {
        // 20 by 20 cells with two triangles each make 800, over 21 by 21 = 441 vertices.
        const int N = 20;
        var verts = new Vector3[(N + 1) * (N + 1)];
        // Vertex (x, z) is stored at z * 21 + x, and the triangle loop relies on the same layout.
        // Heights follow y = 0.3x + 0.1z, so the mesh is one flat, tilted plane and the right
        // answer is known at any point.
        for (int z = 0; z <= N; z++)
            for (int x = 0; x <= N; x++)
                verts[z * (N + 1) + x] = new Vector3(x, 0.3f * x + 0.1f * z, z);
        var tris = new System.Collections.Generic.List<int>();
        for (int z = 0; z < N; z++)
        {
            for (int x = 0; x < N; x++)
            {
                // The first digit is the step in x and the second the step in z, so v01 is one row
                // further on. Both triangles are wound to face up, since rays from above must meet
                // their front.
                int v00 = z * (N + 1) + x, v10 = v00 + 1, v01 = v00 + N + 1, v11 = v01 + 1;
                tris.AddRange(new[] { v00, v01, v11, v00, v11, v10 });
            }
        }
        var go = new GameObject("Terrain");
        go.transform.position = new Vector3(5, 1, -3);
        go.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = verts, triangles = tris.ToArray() };
        // The fixed seed makes the points repeat from run to run, so a failure can be reproduced.
        var random = new System.Random(3);
        for (int i = 0; i < 200; i++)
        {
            // The point is picked in the mesh's own space, from 0 up to 20. The object's offset
            // (5, 1, -3) is then added: 1 in the ground height, 5 and -3 in the ray's origin.
            float x = (float)random.NextDouble() * N, z = (float)random.NextDouble() * N;
            float ground = 1 + 0.3f * x + 0.1f * z;
            Assert.True(NimboEngine.Physics.Raycast(new Vector3(5 + x, 20, z - 3), Vector3.down, out RaycastHit h, 100f));
            Assert.True(System.MathF.Abs(20 - ground - h.distance) < 1e-3f, $"ray at {x}, {z}: {h.distance}");
        }
        // A sphere resting on the plane touches it where the plane's normal meets its centre.
        Vector3 n = new Vector3(-0.3f, 1f, -0.1f).normalized;
        Assert.True(NimboEngine.Physics.SphereCast(new Vector3(15, 30, 7), 0.5f, Vector3.down, out RaycastHit s, 50f));
        // World (15, 7) is (10, 10) in the mesh's own space, so the plane is at 1 + 3 + 1 = 5
        // below the sphere.
        float planeY = 1 + 0.3f * 10 + 0.1f * 10;
        // On a tilted plane the resting centre is radius / n.y above the surface, measured
        // straight up. Here n.y is about 0.953, so the gap is about 0.524 and the distance about
        // 24.476.
        Assert.True(System.MathF.Abs(30 - planeY - 0.5f / n.y - s.distance) < 1e-2f, "sphere: " + s.distance);
        Assert.Equal(n.y, s.normal.y, 3);
    }
}
