/*
 * Casts rays along +z from at or near the origin at boxes that Box() places ahead, and checks
 * which are reported, in what order and with what point and normal. Further cases narrow the
 * result by layer mask, range, rotation and scale, and by switching the collider or its object
 * off. The last test uses no scene at all and checks the mapping between layer names, numbers and
 * masks that such queries take.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Physics;

/// <summary>Rays against box colliders: hit points and distances, layer masks, order, and what does not count.</summary>
public sealed class RaycastTests : EngineTest
{
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void Raycast_all_returns_every_hit_nearest_first_with_points_and_normals()
    {
        // The far box is created first, so the expected order cannot come from creation order.
        // With a half size of 1 the near box's front face is at 4 - 1 = 3.
        Box("Far", new Vector3(0, 0, 10), Vector3.one * 2);
        Box("Near", new Vector3(0, 0, 4), Vector3.one * 2);
        RaycastHit[] hits = NimboEngine.Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward), 100f);
        Assert.Equal(new[] { "Near", "Far" }, System.Array.ConvertAll(hits, h => h.collider.name));
        Assert.Equal(3f, hits[0].distance, 4);
        Assert.Equal(new Vector3(0, 0, 3), hits[0].point);
        Assert.Equal(new Vector3(0, 0, -1), hits[0].normal);
        Assert.True(NimboEngine.Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out RaycastHit first));
        Assert.Equal("Near", first.collider.name);
    }

    /// <summary>
    /// The third row shows that the default mask leaves out layer 2. In the last row the mask lets
    /// everything through, but the front face at 3 is beyond the range of 2.5.
    /// </summary>
    [Theory]
    // layer of the box, mask, range, expected hit
    [InlineData(5, 1 << 5, 100f, true)]
    [InlineData(5, 1 << 0, 100f, false)]
    [InlineData(2, NimboEngine.Physics.DefaultRaycastLayers, 100f, false)]
    [InlineData(0, -1, 2.5f, false)]
    public void Layer_masks_and_range_limit_hits(int layer, int mask, float range, bool hit)
    {
        Box("B", new Vector3(0, 0, 4), Vector3.one * 2, layer);
        Assert.Equal(hit, NimboEngine.Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward), range, mask).Length == 1);
    }

    [Fact]
    public void Rotated_and_scaled_boxes_are_hit_in_their_own_space_and_disabled_or_inactive_ones_not_at_all()
    {
        BoxCollider box = Box("R", new Vector3(0, 0, 5), new Vector3(1, 1, 1));
        // Scale applies along the box's own x axis before the rotation, so after the quarter turn
        // it reaches 2 up and down but only 0.5 to either side.
        box.transform.localScale = new Vector3(4, 1, 1);
        box.transform.rotation = Quaternion.Euler(0, 0, 90);
        // Rotated a quarter turn the long side stands upright: a ray 1.5 above the centre still meets it.
        Assert.True(NimboEngine.Physics.Raycast(new Ray(new Vector3(0, 1.5f, 0), Vector3.forward), out _));
        Assert.False(NimboEngine.Physics.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.forward), out _));
        box.enabled = false;
        Assert.Empty(NimboEngine.Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward)));
        // Switched on again so that the inactive object is the only reason for the next miss.
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.Empty(NimboEngine.Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward)));
    }

    [Fact]
    public void Layer_names_map_both_ways_and_masks_combine_them()
    {
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // The unknown name adds no bit, even though NameToLayer gives -1 for it: bit 5 and bit 0
        // make 33.
        Assert.Equal((1 << 5) | 1, LayerMask.GetMask("UI", "Default", "Nope"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
    }
}
