/*
 * Checks when and in what order components get their lifecycle, frame and application callbacks,
 * by having probes write them to a journal that is compared with expected text. The scenario
 * theory picks a setup and steps by name and hands them to Run or RunWith, which drain the journal
 * after each part and join the parts through Normalize. The facts step frames themselves and read
 * the journal, a counter or the component. Adding a component to an active object writes entries
 * at once, so facts that look only at later callbacks clear the journal first.
 */
using System;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class LifecycleTests : EngineTest
{
    // "|" marks a frame boundary: the journal is read after each step of a scenario.
    [Theory]
    [InlineData("added to an active object", "a:Awake a:OnEnable | a:Start |")]
    [InlineData("added to an inactive object, activated later", "| a:Awake a:OnEnable | a:Start")]
    [InlineData("disabled before the first frame, enabled later", "a:Awake a:OnEnable a:OnDisable | | a:OnEnable | a:Start")]
    [InlineData("disabled and enabled after starting", "a:Awake a:OnEnable | a:Start | a:OnDisable a:OnEnable |")]
    [InlineData("destroyed at once while active", "a:Awake a:OnEnable | a:Start | a:OnDisable a:OnDestroy")]
    [InlineData("destroyed while its object is inactive", "a:Awake a:OnEnable | a:OnDisable | a:OnDestroy")]
    [InlineData("destroyed before it ever woke", "| |")]
    [InlineData("disabled, then destroyed", "a:Awake a:OnEnable | a:OnDisable | a:OnDestroy")]
    [InlineData("destroyed at the end of the frame", "a:Awake a:OnEnable | a:OnDisable a:OnDestroy |")]
    [InlineData("object deactivated and activated again", "a:Awake a:OnEnable | a:Start | a:OnDisable | a:OnEnable")]
    [InlineData("parent and child deactivated", "p:Awake p:OnEnable c:Awake c:OnEnable | p:OnDisable c:OnDisable | p:OnEnable c:OnEnable")]
    [InlineData("parent destroyed with child", "p:Awake p:OnEnable c:Awake c:OnEnable | p:OnDisable c:OnDisable p:OnDestroy c:OnDestroy")]
    public void Callbacks_follow_the_lifecycle_rules(string scenario, string expected)
    {
        // The scenario text is the key, so a row whose text has no matching arm ends in the
        // exception below. For "disabled before the first frame, enabled later", the setup writes
        // Awake, OnEnable and OnDisable, the first Step writes nothing and leaves an empty slot,
        // enabling writes OnEnable, and Start comes only with the next Step.
        string actual = scenario switch
        {
            "added to an active object" => Run(() => Add("a"), () => Step(), () => Step()),
            "added to an inactive object, activated later" => RunWith(
                () => { var go = new GameObject("a"); go.SetActive(false); go.AddComponent<StateProbe>(); return go; },
                go => go.SetActive(true), _ => Step()),
            "disabled before the first frame, enabled later" => RunWith(
                () => { var p = Add("a"); p.enabled = false; return p; }, _ => Step(), p => p.enabled = true, _ => Step()),
            "disabled and enabled after starting" => RunWith(
                () => Add("a"), _ => Step(), p => { p.enabled = false; p.enabled = true; }, _ => Step()),
            "destroyed at once while active" => RunWith(() => Add("a"), _ => Step(), p => Object.DestroyImmediate(p)),
            "destroyed while its object is inactive" => RunWith(
                () => Add("a"), p => p.gameObject.SetActive(false), p => Object.DestroyImmediate(p)),
            "destroyed before it ever woke" => RunWith(
                () => { var go = new GameObject("a"); go.SetActive(false); return go.AddComponent<StateProbe>(); },
                p => Object.DestroyImmediate(p.gameObject), _ => Step()),
            "disabled, then destroyed" => RunWith(() => Add("a"), p => p.enabled = false, p => Object.DestroyImmediate(p.gameObject)),
            "destroyed at the end of the frame" => RunWith(() => Add("a"), p => { Object.Destroy(p); Step(); }, _ => Step()),
            "object deactivated and activated again" => RunWith(
                () => Add("a"), _ => Step(), p => p.gameObject.SetActive(false), p => p.gameObject.SetActive(true)),
            "parent and child deactivated" => RunWith(
                AddParentAndChild, p => p.gameObject.SetActive(false), p => p.gameObject.SetActive(true)),
            "parent destroyed with child" => RunWith(AddParentAndChild, p => Object.DestroyImmediate(p.gameObject)),
            _ => throw new ArgumentOutOfRangeException(nameof(scenario)),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Start falls in the same frame as the first Update and comes before FixedUpdate.
    /// </summary>
    [Fact]
    public void One_frame_runs_the_callbacks_in_frame_order()
    {
        // With the fixed step as long as Frame, the stepped frame holds one FixedUpdate, as the
        // expected text requires.
        Time.fixedDeltaTime = Frame;
        new GameObject("a").AddComponent<Probe>();
        // Drops the Awake and OnEnable entries that adding the probe has just written.
        Journal.Clear();

        Step();

        Assert.Equal("a:Start a:FixedUpdate a:Update a:LateUpdate", Journal.Take());
    }

    /// <summary>
    /// Time that does not fill a fixed step carries over: 0.25 gives two steps of 0.1 and leaves
    /// 0.05, the next 0.25 makes 0.30 and gives three more, so the count is 5. With a time scale of
    /// 0 the clock gains nothing and the count stays.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_the_scaled_clock()
    {
        Time.fixedDeltaTime = 0.1f;
        new GameObject("a").AddComponent<FixedCounter>();

        Engine.Step(0.25f);
        Assert.Equal(2, FixedCounter.Count);
        Engine.Step(0.25f);
        Assert.Equal(5, FixedCounter.Count);
        Time.timeScale = 0f;
        Engine.Step(0.25f);
        Assert.Equal(5, FixedCounter.Count);
    }

    /// <summary>
    /// Toggles both the component and its object after the first frame, since either one ends and
    /// renews the enabled state.
    /// </summary>
    [Fact]
    public void Start_runs_once_even_across_enable_cycles()
    {
        var p = Add("a");
        Step();
        p.enabled = false;
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        p.enabled = true;
        Step(3);

        // The journal was not cleared, so this counts Start over the first frame and the three
        // later ones together.
        Assert.Single(Journal.Entries, e => e == "a:Start");
    }

    /// <summary>
    /// Clearing enabled inside Awake must take effect before the engine goes on to OnEnable, so
    /// neither OnEnable nor Start may show up in the journal.
    /// </summary>
    [Fact]
    public void A_component_that_disables_itself_in_Awake_is_not_enabled()
    {
        var go = new GameObject("a");
        var c = go.AddComponent<SelfDisabling>();
        Step();

        Assert.False(c.enabled);
        Assert.Equal("a:Awake", Journal.Take());
    }

    /// <summary>
    /// The first component claims Instance and runs MyAwake. The second finds it taken and disables
    /// itself before MyAwake, which also keeps its Start from running, so the journal names only
    /// the first.
    /// </summary>
    [Fact]
    public void A_base_class_may_seal_a_lifecycle_method()
    {
        var first = new GameObject("first").AddComponent<SealedSingleton>();
        var second = new GameObject("second").AddComponent<SealedSingleton>();
        Step();

        Assert.Same(first, SealedSingletonBase<SealedSingleton>.Instance);
        Assert.False(second.enabled);
        Assert.Equal("first:MyAwake first:Start", Journal.Take());

        // Instance is static and would outlive the test; destroying its holder runs the sealed
        // OnDestroy, which sets it back to null.
        Object.DestroyImmediate(first.gameObject);
        Assert.Null(SealedSingletonBase<SealedSingleton>.Instance);
    }

    /// <summary>
    /// An active component that overrides nothing must not enter the update list. The probe raises
    /// the count to 1, and destroying it lowers the count at once, without another frame.
    /// </summary>
    [Fact]
    public void Only_overridden_callbacks_are_called()
    {
        var go = new GameObject("a");
        var plain = go.AddComponent<PlainBehaviour>();
        Step(2);

        Assert.True(plain.isActiveAndEnabled);
        Assert.Equal(0, Lifecycle.Updates.Count);
        var probe = go.AddComponent<Probe>();
        Step();
        Assert.Equal(1, Lifecycle.Updates.Count);
        Object.DestroyImmediate(probe);
        Assert.Equal(0, Lifecycle.Updates.Count);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        // The throwing component is created before the probe, so a frame cut short by its
        // exception would leave good:Update out of the journal.
        new GameObject("bad").AddComponent<ThrowingUpdate>();
        new GameObject("good").AddComponent<Probe>();
        Journal.Clear();

        Step();

        Assert.Contains("good:Update", Journal.Entries);
        Assert.Contains(Errors, e => e.Contains("update failed"));
    }

    /// <summary>
    /// The second Step is the one that spawns. Awake and OnEnable run inside AddComponent, while
    /// Start and the frame callbacks wait for the third Step.
    /// </summary>
    [Fact]
    public void Components_added_during_Update_start_in_the_next_frame()
    {
        var spawner = new GameObject("spawner").AddComponent<SpawnsInUpdate>();
        Step();
        Journal.Clear();
        Step();
        Assert.Equal("spawned:Awake spawned:OnEnable", Journal.Take());
        Step();
        // Only the beginning is compared, because the rest of that frame's callbacks follow in the
        // same journal.
        Assert.StartsWith("spawned:Start spawned:FixedUpdate", Journal.Take());
        Assert.NotNull(spawner.Spawned);
    }

    /// <summary>
    /// The killer is created first and updates first, so the victim is still due for its Update
    /// when it is destroyed in the middle of the pass.
    /// </summary>
    [Fact]
    public void A_component_destroyed_by_an_earlier_Update_gets_no_Update()
    {
        var killer = new GameObject("killer").AddComponent<DestroysInUpdate>();
        var victim = new GameObject("victim").AddComponent<Probe>();
        killer.Victim = victim;
        // This frame runs unarmed, so the victim is already started and updating before the kill.
        Step();
        Journal.Clear();
        killer.Armed = true;

        Step();

        Assert.DoesNotContain("victim:Update", Journal.Entries);
        Assert.Contains("victim:OnDestroy", Journal.Entries);
    }

    /// <summary>
    /// Two objects are named "on", but the StateProbe made by Add writes nothing for these events,
    /// so the one set of entries comes from the Probe. The inactive object must add none.
    /// </summary>
    [Fact]
    public void Application_events_reach_components_on_active_objects()
    {
        Add("on");
        new GameObject("on").AddComponent<Probe>();
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        Journal.Clear();

        Engine.RaiseApplicationPause(true);
        Engine.RaiseApplicationFocus(false);
        Engine.RaiseApplicationQuit();

        Assert.Equal("on:Pause(True) on:Focus(False) on:Quit", Journal.Take());
    }

    [Fact]
    public void Reset_destroys_every_object()
    {
        var p = Add("a");
        Journal.Clear();

        Engine.Reset();

        // The variable still holds a reference; the comparison with null is what reports a
        // destroyed object, so Assert.Null would not do here.
        Assert.True(p == null);
        Assert.Equal("a:OnDisable a:OnDestroy", Journal.Take());
    }

    private static StateProbe Add(string name) => new GameObject(name).AddComponent<StateProbe>();

    /// <summary>
    /// Returns the parent's probe, so the scenario steps act on the parent and the child's entries
    /// show what is passed down.
    /// </summary>
    private static StateProbe AddParentAndChild()
    {
        var parent = Add("p");
        var child = new GameObject("c");
        // The child is attached before it gets its probe, so its Awake and OnEnable already run
        // under the parent and follow the parent's entries.
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<StateProbe>();
        return parent;
    }

    /// <summary>
    /// Serves scenarios whose steps need no object. N steps give N + 1 parts, the first holding
    /// what the setup itself wrote.
    /// </summary>
    private static string Run(Action setup, params Action[] steps)
    {
        setup();
        string result = Journal.Take();
        foreach (Action s in steps)
        {
            s();
            result += " | " + Journal.Take();
        }
        return Normalize(result);
    }

    /// <summary>
    /// Works like Run, but passes the setup's result to every step. The object must be created
    /// inside setup, or its Awake and OnEnable would not belong to the first part.
    /// </summary>
    private static string RunWith<T>(Func<T> setup, params Action<T>[] steps)
    {
        T subject = setup();
        string result = Journal.Take();
        foreach (Action<T> s in steps)
        {
            s(subject);
            result += " | " + Journal.Take();
        }
        return Normalize(result);
    }

    /// <summary>
    /// An empty part leaves doubled or outer spaces, which are removed here: three empty parts join
    /// to " |  | " and become "| |", the text expected when nothing was called.
    /// </summary>
    private static string Normalize(string s) => string.Join(" ", s.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private sealed class FixedCounter : OstraBehaviour
    {
        public static int Count;

        /// <summary>
        /// The count is static so a test can read it without the instance; the constructor zeroes
        /// it, so a second counter made in the same test would wipe the first one's count.
        /// </summary>
        public FixedCounter() => Count = 0;

        protected override void FixedUpdate() => Count++;
    }

    private sealed class SelfDisabling : OstraBehaviour
    {
        protected override void Awake()
        {
            Journal.Write(name + ":Awake");
            enabled = false;
        }

        protected override void OnEnable() => Journal.Write(name + ":OnEnable");
        protected override void Start() => Journal.Write(name + ":Start");
    }

    public abstract class SealedSingletonBase<T> : OstraBehaviour where T : SealedSingletonBase<T>
    {
        /// <summary>
        /// A static field of a generic class exists once per type argument, so each singleton type
        /// has its own Instance.
        /// </summary>
        public static T? Instance;

        /// <summary>
        /// Sealed so that a derived class cannot skip the claim on Instance; it does its own set-up
        /// in MyAwake.
        /// </summary>
        protected sealed override void Awake()
        {
            if (Instance != null)
            {
                enabled = false;
                return;
            }
            // Set before MyAwake runs, so the hook can already use Instance. The cast holds only
            // if a class passes itself as T.
            Instance = (T)this;
            MyAwake();
        }

        protected sealed override void OnDestroy()
        {
            // A rejected duplicate must not clear the holder's claim when it is destroyed.
            if (Instance == this)
                Instance = null;
        }

        protected virtual void MyAwake()
        {
        }
    }

    public sealed class SealedSingleton : SealedSingletonBase<SealedSingleton>
    {
        protected override void MyAwake() => Journal.Write(name + ":MyAwake");
        protected override void Start() => Journal.Write(name + ":Start");
    }

    private sealed class PlainBehaviour : OstraBehaviour
    {
    }

    private sealed class ThrowingUpdate : OstraBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class SpawnsInUpdate : OstraBehaviour
    {
        public Probe? Spawned;

        protected override void Update()
        {
            // Frame 2 is the test's second Step, just after the journal was cleared, so the
            // spawned object's first entries stand alone.
            if (Spawned is null && Time.frameCount == 2)
                Spawned = new GameObject("spawned").AddComponent<Probe>();
        }
    }

    private sealed class DestroysInUpdate : OstraBehaviour
    {
        public Probe? Victim;
        public bool Armed;

        protected override void Update()
        {
            // Once the victim is destroyed it compares equal to null, so later frames do not
            // destroy it again.
            if (Armed && Victim != null)
                DestroyImmediate(Victim.gameObject);
        }
    }
}
