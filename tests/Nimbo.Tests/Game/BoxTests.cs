/*
 * Checks how attack boxes collect the roles they touch and how trigger listeners report what
 * enters and leaves them, with real colliders in a stepped world. A test places roles, gives them
 * hit boxes through HitBox, switches an attack box on and then steps a few frames, because
 * contacts are delivered by the physics step and not by SetEnable or by moving a transform. The
 * attack box appends each new hit to NewHitedTargets, and Taken reads and empties that list, so
 * every check sees just the hits since the last one.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

public sealed class BoxTests : GameWorldFixture
{
    private static readonly Vector3 Unit = Vector3.one;

    private static GameObject Role(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// The parent is where the child object hangs, while the root is the role a hit is counted for.
    /// The two differ when a role has a second box deeper in its hierarchy.
    /// </summary>
    private static RoleHitBox HitBox(GameObject root, Transform parent, int mask, Vector3 offset)
    {
        RoleHitBox box = RoleHitBox.Bind(LayerDefine.Hit, mask, parent, root);
        box.SetEnable(offset, Unit, Vector3.zero);
        return box;
    }

    /// <summary>
    /// Empties the list as well as reading it, so calling it twice in a row gives nothing the
    /// second time. Entries whose game object is gone are left out.
    /// </summary>
    private static List<int> Taken(RoleAttackBox box)
    {
        // ToList has to run before Clear, since the query is lazy and would otherwise read an
        // empty list.
        var ids = box.NewHitedTargets!.Where(h => h.GameObject).Select(h => h.InstanceId).ToList();
        box.NewHitedTargets!.Clear();
        return ids;
    }

    [Fact]
    public void Bind_creates_the_named_child_once_with_its_parts_and_finds_it_again()
    {
        GameObject role = Role("role", Vector3.zero);
        RoleAttackBox attack = RoleAttackBox.Bind(LayerDefine.Attack, 3, role.transform);
        Assert.Equal("AttackBox", attack.name);
        Assert.Equal(TagDefine.AttackBox, attack.gameObject.tag);
        Assert.Same(role.transform, attack.transform.parent);
        Assert.True(attack.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(attack.Collider!.isTrigger);
        Assert.False(attack.Collider.enabled);
        Assert.Equal(LayerDefine.Attack, attack.gameObject.layer);

        // A second Bind under the same parent finds the child by name and keeps the component, but
        // overwrites its layer and mask with the new arguments.
        RoleAttackBox again = RoleAttackBox.Bind(LayerDefine.Hit, 5, role.transform);
        Assert.Same(attack, again);
        Assert.Equal((LayerDefine.Hit, 5), (again.gameObject.layer, again.CollideMask));

        RoleHitBox hit = RoleHitBox.Bind(LayerDefine.Hit, 1, role.transform, role);
        // The attack box is the trigger of the pair and the hit box an ordinary collider.
        Assert.False(hit.Collider!.isTrigger);
        Assert.Equal(role.GetInstanceID(), hit.RootInstId);

        // A child of the name without the component, and a missing root, fail after the layer was set.
        var stray = new GameObject("HitBox");
        var other = Role("other", Vector3.zero);
        stray.transform.SetParent(other.transform, false);
        Assert.ThrowsAny<Exception>(() => RoleHitBox.Bind(LayerDefine.Tessel, 1, other.transform, other));
        Assert.Equal(LayerDefine.Tessel, stray.layer);
        var third = Role("third", Vector3.zero);
        Assert.ThrowsAny<Exception>(() => RoleHitBox.Bind(LayerDefine.Hit, 1, third.transform, null!));
        // The failed Bind leaves its work half done: the child and its component exist, with no
        // Root set.
        Assert.Null(third.transform.Find("HitBox")!.GetComponent<RoleHitBox>()!.Root);
    }

    /// <summary>
    /// A role already hit is remembered by its root until the box is disabled, separately from the
    /// list that Taken empties.
    /// </summary>
    [Fact]
    public void An_attack_box_counts_each_role_once_per_activation_in_the_order_hit()
    {
        GameObject attacker = Role("attacker", Vector3.zero);
        RoleAttackBox attack = RoleAttackBox.Bind(LayerDefine.Attack, 1, attacker.transform);
        GameObject a = Role("a", new Vector3(0f, 0f, 1f));
        GameObject b = Role("b", new Vector3(0f, 0f, 10f));
        // Two hit boxes of one role count once.
        HitBox(a, a.transform, 1, Vector3.zero);
        // The second box hangs under the first one, because a Bind on the same parent would return
        // the existing box. Both name a as root, so a appears once.
        HitBox(a, a.transform.GetChild(0), 1, new Vector3(0.2f, 0f, 0f));
        RoleHitBox bBox = HitBox(b, b.transform, 1, Vector3.zero);

        attack.SetEnable(new Vector3(0f, 0f, 1f), new Vector3(2f, 2f, 2f), Vector3.zero);
        Step(3);
        Assert.Equal(new[] { a.GetInstanceID() }, Taken(attack));
        // The attack box is centred one unit ahead, so b is out of reach at z = 10 and inside at z
        // = 1.5. It is reported alone, as a is already counted.
        b.transform.position = new Vector3(0f, 0f, 1.5f);
        Step(3);
        Assert.Equal(new[] { b.GetInstanceID() }, Taken(attack));

        // Leaving and entering again within one activation is not a new hit; after a disable it is.
        b.transform.position = new Vector3(0f, 0f, 10f);
        Step(3);
        b.transform.position = new Vector3(0f, 0f, 1.5f);
        Step(3);
        Assert.Empty(Taken(attack));
        attack.SetDisable();
        attack.SetEnable(new Vector3(0f, 0f, 1f), new Vector3(2f, 2f, 2f), Vector3.zero);
        Step(3);
        // Both roles are inside when the box comes on again, so their contacts arrive together;
        // sorting keeps the check free of the order between them.
        Assert.Equal(new[] { a.GetInstanceID(), b.GetInstanceID() }.OrderBy(i => i), Taken(attack).OrderBy(i => i));
        Assert.Empty(Errors);
        _ = bBox;
    }

    /// <summary>
    /// A hit needs a common bit in the two masks. The attack box has 2: mask 1 shares nothing with
    /// it (1 &amp; 2 = 0), mask 6 does (6 &amp; 2 = 2), and the box with mask 2 is left out because
    /// it was unbound.
    /// </summary>
    [Fact]
    public void Masks_enabled_flags_and_live_roots_filter_the_hits()
    {
        GameObject attacker = Role("attacker", Vector3.zero);
        RoleAttackBox attack = RoleAttackBox.Bind(LayerDefine.Attack, 2, attacker.transform);
        GameObject other = Role("other mask", new Vector3(0f, 0f, 1f));
        HitBox(other, other.transform, 1, Vector3.zero);
        GameObject off = Role("off", new Vector3(0.3f, 0f, 1f));
        HitBox(off, off.transform, 2, Vector3.zero).Unbind();
        GameObject good = Role("good", new Vector3(-0.3f, 0f, 1f));
        HitBox(good, good.transform, 6, Vector3.zero);

        attack.SetEnable(new Vector3(0f, 0f, 1f), new Vector3(2f, 2f, 2f), Vector3.zero);
        // Unbinding the attack box right after enabling it stops the counting before any contact
        // arrives, so even the matching role is not taken.
        attack.Unbind();
        Step(3);
        Assert.Empty(Taken(attack));
        // Unbind kept the collider on: the contacts go on, and a fresh enable starts counting on the next entry.
        attack.SetDisable();
        attack.SetEnable(new Vector3(0f, 0f, 1f), new Vector3(2f, 2f, 2f), Vector3.zero);
        Step(3);
        Assert.Equal(new[] { good.GetInstanceID() }, Taken(attack));
    }

    [Fact]
    public void A_collider_without_a_hit_box_is_reported()
    {
        GameObject attacker = Role("attacker", Vector3.zero);
        RoleAttackBox attack = RoleAttackBox.Bind(LayerDefine.Attack, 1, attacker.transform);
        var body = new GameObject("plain");
        // The kinematic body lets the plain collider take part in trigger contacts without being
        // moved by forces.
        body.AddComponent<Rigidbody>().isKinematic = true;
        body.AddComponent<SphereCollider>();
        body.transform.position = new Vector3(0f, 0f, 1f);
        attack.SetEnable(new Vector3(0f, 0f, 1f), Unit, Vector3.zero);
        Step(3);
        // The contact is logged with the name of the object and adds no target, so a collider on
        // the wrong layer shows up in the log.
        Assert.Contains("缺少RoleHitBox组件！plain", Errors);
        Assert.Empty(Taken(attack));
    }

    [Fact]
    public void Trigger_listeners_answer_to_their_tag_or_to_everything()
    {
        // Both listeners sit at z = 5 and differ in their tag filter: this one answers to objects
        // tagged as wall, the other one to the untagged mover too.
        TriggerListener walls = TriggerListener.CreateBoxTriggerListener("walls", LayerDefine.PlayerTrigger,
            TagDefine.Wall, new Vector3(0f, 0f, 5f), Vector3.zero, new Vector3(2f, 2f, 2f), null);
        TriggerListener all = TriggerListener.CreateCapsuleTriggerListener("all", LayerDefine.PlayerTrigger, "",
            new Vector3(0f, 0f, 5f), new Vector3(0f, 90f, 0f), 1f, 3f, null);
        Assert.Equal(new Vector3(0f, 0f, 5f), all.transform.position);
        Assert.Equal(LayerDefine.PlayerTrigger, all.gameObject.layer);
        var events = new List<string>();
        Action wallIn = () => events.Add("wall in");
        // Adding the handler twice and removing it once leaves one subscription, so a single entry
        // must later give "wall in" once.
        walls.TriggerEnterEvent += wallIn;
        walls.TriggerEnterEvent += wallIn;
        walls.TriggerEnterEvent -= wallIn;
        walls.TriggerExitEvent += () => events.Add("wall out");
        all.TriggerEnterEvent += () => events.Add("all in");
        all.TriggerExitEvent += () => events.Add("all out");

        var mover = new GameObject("mover");
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<SphereCollider>().radius = 0.5f;
        // The mover starts at the origin with a radius of 0.5, well short of both listeners, so
        // nothing may fire yet.
        Step(3);
        Assert.Empty(events);
        mover.transform.position = new Vector3(0f, 0f, 5f);
        Step(3);
        Assert.Equal(new[] { "all in" }, events);
        mover.transform.position = Vector3.zero;
        Step(3);
        Assert.Equal(new[] { "all in", "all out" }, events);

        events.Clear();
        // The tag changes while the mover is outside, so the next entry is the first one that the
        // wall listener can match.
        mover.tag = TagDefine.Wall;
        mover.transform.position = new Vector3(0f, 0f, 5f);
        Step(3);
        // One entry sets off both listeners, and sorting leaves open which of them is told first.
        Assert.Equal(new[] { "all in", "wall in" }, events.OrderBy(e => e));
    }
}
