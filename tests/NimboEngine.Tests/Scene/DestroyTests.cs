/*
 * Checks when destroyed objects and components go, which callbacks they still receive, and how a
 * dead reference behaves. Destroy only marks its target, which goes at the end of a frame, so
 * those tests call Step before looking; DestroyImmediate acts before it returns. The probes write
 * their callbacks to Journal, and refused requests are counted in the logged errors. The private
 * components at the end call Destroy or look around from inside callbacks, and keep what they saw
 * in fields that can be read after they are gone.
 */
using System;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class DestroyTests : EngineTest
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        // A long fixed step keeps fixed updates out of the few frames run here, so they cannot
        // appear in the expected journal.
        Time.fixedDeltaTime = 10f;
        var go = new GameObject("doomed");
        var probe = go.AddComponent<Probe>();
        // This frame gets first-frame callbacks out of the way before the journal is cleared.
        Step();
        Journal.Clear();

        // The killer is created after the doomed object, so the probe's Update has already run
        // when Destroy is called. LateUpdate follows because the object lives until the frame
        // ends.
        var killer = new GameObject("killer").AddComponent<DestroysInUpdate>();
        killer.Target = go;
        Step();

        Assert.Equal("doomed:Update doomed:LateUpdate doomed:OnDisable doomed:OnDestroy", Journal.Take());
        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(go == null);
        Assert.True(probe == null);
    }

    [Fact]
    public void A_destroyed_object_equals_null_but_the_reference_lives()
    {
        var go = new GameObject("a");
        var c = go.AddComponent<Probe>();
        Object.DestroyImmediate(go);

        // Through a variable of type object, == would compare plain references and miss the
        // engine's own operator. Equals is virtual, so it still reports the object as null.
        object reference = go;
        Assert.True(go == null);
        Assert.False(go != null);
        Assert.False((bool)go);
        Assert.True(reference.Equals(null));
        Assert.False(Object.IsAlive(c));
        Assert.NotNull(reference);
        Assert.NotEqual(0, ((Object)reference).GetInstanceID());
    }

    public static TheoryData<string, Action<GameObject>> MemberUses => new()
    {
        { "transform", g => _ = g.transform },
        { "SetActive", g => g.SetActive(false) },
        { "AddComponent", g => g.AddComponent<Probe>() },
        { "GetComponent", g => g.GetComponent<Transform>() },
        { "component's gameObject", g => _ = g.components[0].gameObject },
    };

    [Theory]
    [MemberData(nameof(MemberUses))]
    public void Using_a_destroyed_object_throws(string member, Action<GameObject> use)
    {
        _ = member; // names the case in the test list
        var go = new GameObject("gone");
        Object.DestroyImmediate(go);

        Assert.Throws<MissingReferenceException>(() => use(go));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_scaled_time()
    {
        var go = new GameObject("a");
        // The delay lies between two and three frame steps: the object survives Step(2) and goes
        // in the next frame.
        Object.Destroy(go, 0.6f);
        Step(2);
        Assert.True(go != null);
        Step();
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyImmediate_removes_a_component_at_once()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        Journal.Clear();

        Object.DestroyImmediate(probe);

        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal("a:OnDisable a:OnDestroy", Journal.Take());
        Assert.True(go != null);
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_alone()
    {
        var go = new GameObject("a");
        Object.Destroy(go.transform);
        Object.DestroyImmediate(go.transform);
        // The step gives the deferred request a chance to act, so the check covers both ways of
        // destroying. Each refused call logs one error.
        Step();

        Assert.True(go.transform != null);
        Assert.Equal(2, Logs.FindAll(l => l.Type == LogType.Error).Count);
    }

    [Fact]
    public void A_component_another_one_requires_stays_until_that_one_goes()
    {
        var go = new GameObject("sparks");
        ParticleSystem system = go.AddComponent<ParticleSystem>();
        // The renderer was never added by hand; adding the particle system brought it along.
        var renderer = go.GetComponent<ParticleSystemRenderer>()!;

        Object.Destroy(renderer);
        Object.DestroyImmediate(renderer);
        Step();

        Assert.True(renderer != null);
        Assert.Equal(2, Logs.FindAll(l => l.Type == LogType.Error && l.Message.Contains("requires it")).Count);
        // With the system marked first, the renderer is no longer held back, and both go in the
        // same frame.
        Object.Destroy(system);
        Object.Destroy(renderer);
        Step();
        Assert.True(renderer == null && system == null);
    }

    [Fact]
    public void Destroy_callbacks_can_still_reach_the_hierarchy()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var looker = child.AddComponent<LooksAroundOnDestroy>();

        Object.DestroyImmediate(parent);

        // The parent is being destroyed as well, yet its name must still be readable while the
        // child's OnDestroy runs.
        Assert.Equal("parent", looker.ParentSeen);
        Assert.True(child == null);
    }

    [Fact]
    public void Destroying_twice_or_destroying_null_is_harmless()
    {
        var go = new GameObject("a");
        go.AddComponent<StateProbe>();
        Journal.Clear();
        Object.Destroy(go);
        Object.Destroy(go);
        Object.Destroy(null);
        Step();
        // The object is already gone, so this must neither repeat the callbacks nor log an error.
        Object.DestroyImmediate(go);

        Assert.Equal("a:OnDisable a:OnDestroy", Journal.Take());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Objects_destroyed_by_destroy_callbacks_go_in_the_same_frame()
    {
        var first = new GameObject("first").AddComponent<DestroysOnDestroy>();
        var second = new GameObject("second");
        first.Other = second;

        Object.Destroy(first.gameObject);
        // One step is enough: a Destroy called while the end-of-frame removal is running is
        // handled in that same pass.
        Step();

        Assert.True(second == null);
    }

    private sealed class DestroysInUpdate : OstraBehaviour
    {
        public GameObject? Target;
        public bool SawAliveAfterDestroy;

        protected override void Update()
        {
            // This tests the plain reference, unlike the != below, which asks the engine whether
            // the object is alive. Clearing Target afterwards limits the component to one Destroy.
            if (Target is null)
                return;
            Destroy(Target);
            SawAliveAfterDestroy = Target != null;
            Target = null;
        }
    }

    private sealed class LooksAroundOnDestroy : OstraBehaviour
    {
        public string? ParentSeen;

        protected override void OnDestroy() => ParentSeen = transform.parent!.gameObject.name;
    }

    private sealed class DestroysOnDestroy : OstraBehaviour
    {
        public GameObject? Other;

        protected override void OnDestroy() => Destroy(Other);
    }
}
