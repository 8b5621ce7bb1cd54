/*
 * Exercises components and helpers on top of the engine: single-instance components, process-wide
 * status flags, hierarchy paths, cloning, scope profiling and arc drawing. The constructor binds
 * the main thread, resets the engine and subscribes to its log. Dispose unsubscribes, resets again
 * and empties the static Instance of both nested components, because statics outlive a single
 * test. Errors collected by OnLog are what the duplicate-instance test reads.
 */
using System;
using System.Collections.Generic;
using Misc;
using NimboEngine;
using NimboExt;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Core;

public sealed class SingletonComponentTests : IDisposable
{
    private readonly List<string> errors = new();

    public SingletonComponentTests()
    {
        Application.BindMainThread();
        Engine.Reset();
        Application.logMessageReceived += OnLog;
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Engine.Reset();
        // A leftover Instance would make the first Probe of the next test count as the duplicate.
        Probe.Instance = null;
        Thrower.Instance = null;
    }

    /// <summary>
    /// Keeps the text of LogType.Error alone; messages of other types, exceptions included, are
    /// dropped.
    /// </summary>
    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
            errors.Add(condition);
    }

    /// <summary>
    /// Counts its hook calls, so a test can tell a component that was refused from one that was set
    /// up and torn down.
    /// </summary>
    public sealed class Probe : SingletonComponent<Probe>
    {
        public int Awakes;
        public int Destroys;
        protected override void MyAwake() => Awakes++;
        protected override void MyDestroy() => Destroys++;
    }

    public sealed class Thrower : SingletonComponent<Thrower>
    {
        protected override void MyDestroy()
        {
            // The flag must already be set while the hook runs. A failed assertion is not an
            // InvalidOperationException, so the catch in the test would not swallow it.
            Assert.True(IsDestroying);
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class StatusHolder : ApplicationStatus { }

    [Fact]
    public void SecondInstanceIsDisabledLoggedAndLeavesTheStaticsAlone()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();

        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, first.Awakes);
        Assert.Equal(0, second.Awakes);
        Assert.False(second.enabled);
        // The Chinese text says that the singleton component already exists; the message ends with
        // the name of the object holding the duplicate.
        Assert.Contains("单件组件已存在！Probe / Probe / second", errors);

        // The duplicate's MyAwake never ran, so its MyDestroy must not run either, and its removal
        // must not empty the Instance that belongs to the first.
        Object.DestroyImmediate(second.gameObject);
        Assert.Same(first, Probe.Instance);
        Assert.Equal(0, second.Destroys);
    }

    [Fact]
    public void DestroyedInstanceIsReplacedByTheNextOne()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        Object.DestroyImmediate(first.gameObject);
        // Assert.Null looks at the reference itself, so an Instance still pointing at the
        // destroyed component would fail here.
        Assert.Null(Probe.Instance);
        Assert.Equal(1, first.Destroys);

        var next = new GameObject("next").AddComponent<Probe>();
        Assert.Same(next, Probe.Instance);
        Assert.Equal(1, next.Awakes);
    }

    [Fact]
    public void ThrowingTearDownStillClearsTheInstance()
    {
        var thrower = new GameObject("t").AddComponent<Thrower>();
        Assert.Same(thrower, Thrower.Instance);
        try
        {
            Object.DestroyImmediate(thrower.gameObject);
        }
        catch (InvalidOperationException)
        {
            // The engine may pass the hook's failure on; the statics must be clean either way.
        }
        Assert.Null(Thrower.Instance);
        Assert.False(Thrower.IsDestroying);
    }

    [Fact]
    public void FlagsAreProcessWideWhicheverHolderWritesThem()
    {
        // The flag is static, so its earlier value is put back in the finally block even when an
        // assertion fails.
        bool before = ApplicationStatus.IsReloading;
        try
        {
            IApplicationStatus holder = new GameObject("s").AddComponent<StatusHolder>();
            holder.IsAppReloading = true;
            Assert.True(ApplicationStatus.IsReloading);
            holder.IsAppReloading = false;
            Assert.False(ApplicationStatus.IsReloading);
        }
        finally
        {
            ApplicationStatus.IsReloading = before;
        }
    }

    /// <summary>
    /// The path of c is built upwards and stops below the root: with root a it is b/c. A null root,
    /// an unrelated root and c itself do not shorten it.
    /// </summary>
    [Theory]
    [InlineData("c", "a/b/c")]
    [InlineData(null, "a/b/c")]
    [InlineData("a", "b/c")]
    [InlineData("elsewhere", "a/b/c")]
    public void HierarchyPath(string? root, string expected)
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        Transform? rootTransform = root switch
        {
            null => null,
            "a" => a,
            "c" => c,
            _ => new GameObject(root).transform,
        };
        Assert.Equal(expected, TransformHelper.GetHierarchyPath(c, rootTransform));
    }

    [Fact]
    public void CloneKeepsNameAndParent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var copy = GameObjectHelper.Clone(child);
        Assert.Equal("child", copy.name);
        Assert.Same(parent.transform, copy.transform.parent);
    }

    [Fact]
    public void DefaultMadeScopeProfilerThrowsAtTheEndOfItsScope()
    {
        using (new ScopeProfiler("ok")) { }
        // default skips the constructor, yet the using block is entered normally; the exception
        // comes from Dispose as the block ends. Its text says in Chinese that the default
        // constructor must have been used.
        var ex = Assert.Throws<InvalidOperationException>(() => { using (default(ScopeProfiler)) { } });
        Assert.Equal("肯定用了默认构造！", ex.Message);
    }

    /// <summary>
    /// The expected count is the absolute angle divided by the step, rounded up: 90 / 30 gives 3,
    /// and 100 / 30 gives 3.33 and so 4. A zero angle draws nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0)]
    [InlineData(-90f, 30f, 3)]
    [InlineData(100f, 30f, 4)]
    public void WireArcSegments(float angle, float step, int segments)
    {
        // The list of drawn lines is static, so lines from earlier drawing would be counted too.
        Gizmos.DrawnLines.Clear();
        GizmosExt.DrawWireArc(Vector3.zero, Vector3.up, Vector3.forward, angle, 1f, step);
        Assert.Equal(segments, Gizmos.DrawnLines.Count);
        if (segments > 0)
        {
            // The arc ends exactly at the requested angle and turns the way its sign says.
            Vector3 end = Gizmos.DrawnLines[segments - 1].to;
            Vector3 expected = Quaternion.AngleAxis(angle, Vector3.up) * Vector3.forward;
            Assert.True((end - expected).magnitude < 1e-4f, end.ToString());
        }
    }
}
