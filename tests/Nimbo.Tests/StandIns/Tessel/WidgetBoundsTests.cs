/*
 * Checks the widget bounds calculation, above all the overloads that skip named children, against
 * a small table whose extents can be worked out by hand. The constructor builds the table afresh
 * for each test with Node and Widget, and the expected numbers in the tests follow from those
 * positions and sizes, so changing one means recalculating the others. AssertBox compares the
 * result's edges. Engine state and the console switch are static, so Dispose resets the one and
 * turns the other back on.
 */
using System;
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>
/// Widget bounds that leave named children out, on a table laid out in code (widgets centred on their objects):
/// <code>
/// Table            own widget 40×40 at (0, 0)
///   Row            100×20 at (0, 50)
///   Footer         100×20 at (0, -200)
///   Holder
///     Skip
///       Deep       20×20 at (500, 0)
///   Off (inactive) 20×20 at (-300, 0)
/// </code>
/// </summary>
[Collection(TesselCollection.Name)]
public sealed class WidgetBoundsTests : IDisposable
{
    private readonly Transform table;

    public WidgetBoundsTests()
    {
        Engine.Reset();
        Debug.ConsoleOutput = false;
        table = Widget(null, "Table", Vector3.zero, 40, 40).transform;
        Widget(table, "Row", new Vector3(0, 50, 0), 100, 20);
        Widget(table, "Footer", new Vector3(0, -200, 0), 100, 20);
        GameObject holder = Node(table, "Holder", Vector3.zero);
        GameObject skip = Node(holder.transform, "Skip", Vector3.zero);
        Widget(skip.transform, "Deep", new Vector3(500, 0, 0), 20, 20);
        // Switched off after it is built, so it has a full size and widens the box to -310 as soon
        // as inactive objects are counted.
        Widget(table, "Off", new Vector3(-300, 0, 0), 20, 20).SetActive(false);
    }

    public void Dispose()
    {
        Engine.Reset();
        Debug.ConsoleOutput = true;
    }

    /// <summary>
    /// The position is local to the parent and set after parenting. Without a parent the object is
    /// a scene root, so the same numbers are world coordinates.
    /// </summary>
    private static GameObject Node(Transform? parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    private static GameObject Widget(Transform? parent, string name, Vector3 at, int width, int height)
    {
        GameObject go = Node(parent, name, at);
        UIWidget w = go.AddComponent<UIWidget>();
        w.width = width;
        w.height = height;
        return go;
    }

    /// <summary>
    /// Compares to three decimals and leaves z out, since the layout is flat.
    /// </summary>
    private static void AssertBox(Bounds b, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(minX, b.min.x, 3);
        Assert.Equal(minY, b.min.y, 3);
        Assert.Equal(maxX, b.max.x, 3);
        Assert.Equal(maxY, b.max.y, 3);
    }

    [Fact]
    public void NoNamesOrAnEmptyListGiveTheToolkitsOwnBounds()
    {
        Bounds own = TesselMath.CalculateRelativeWidgetBounds(table);

        // Row and Footer give -50, Footer gives -200 - 10 = -210, Deep gives 500 + 10 = 510 and
        // Row gives 50 + 10 = 60. The inactive Off would have pushed the left edge to -310.
        AssertBox(own, -50, -210, 510, 60);
        // The cast tells the compiler which overload a bare null is meant for.
        Assert.Equal(own, TesselMath.CalculateRelativeWidgetBounds(table, (IList<string>?)null));
        Assert.Equal(own, TesselMath.CalculateRelativeWidgetBounds(table, Array.Empty<string>()));
        // The helper returns the size alone, here 560 × 270.
        Assert.Equal(own.size, NimboHelper.CalculateRelativeWidgetBounds(table));
    }

    /// <summary>
    /// Each row holds the names to skip, then minX, minY, maxX and maxY. Without Skip, Deep goes
    /// and the right edge falls from 510 to 50. Without Row, Footer and Skip, the table's own 40×40
    /// widget is left, from -20 to 20.
    /// </summary>
    public static TheoryData<string[], float, float, float, float> Exclusions => new()
    {
        // A name below a plain child leaves out every widget under it, at any depth.
        { new[] { "Skip" }, -50, -210, 50, 60 },
        { new[] { "Footer", "Holder" }, -50, -20, 50, 60 },
        // The content itself is never compared, and names compare exactly.
        { new[] { "Table", "footer", "Deep " }, -50, -210, 510, 60 },
        { new[] { "Row", "Footer", "Skip" }, -20, -20, 20, 20 },
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void NamedChildrenAreLeftOutWithTheirSubtrees(string[] except, float minX, float minY, float maxX, float maxY)
    {
        AssertBox(TesselMath.CalculateRelativeWidgetBounds(table, except), minX, minY, maxX, maxY);
        // The same names are passed as an array and as a list, and both must give the same box.
        AssertBox(TesselMath.CalculateRelativeWidgetBounds(table, new List<string>(except)), minX, minY, maxX, maxY);
    }

    [Fact]
    public void InactiveObjectsCountOnlyWhenAskedFor()
    {
        string[] except = { "Skip", "Footer" };

        // With Footer skipped, the lower edge comes from the table's own widget at -20. The flag
        // then decides whether Off moves the left edge from -50 to -310.
        AssertBox(TesselMath.CalculateRelativeWidgetBounds(table, false, except), -50, -20, 50, 60);
        AssertBox(TesselMath.CalculateRelativeWidgetBounds(table, true, except), -310, -20, 50, 60);
    }

    [Fact]
    public void BoundsAreInTheReferenceSpaceAndEmptyWithoutWidgets()
    {
        Transform reference = Node(null, "Reference", new Vector3(10, 10, 0)).transform;
        Transform bare = Node(null, "Bare", Vector3.zero).transform;

        // The own widget spans -20 to 20, which is -30 to 10 seen from a reference at (10, 10).
        // Footer and Deep are not named yet do not widen the box, because the fourth argument,
        // false here, keeps the children out.
        Bounds shifted = TesselMath.CalculateRelativeWidgetBounds(reference, table, false, false, new[] { "Row" });

        AssertBox(shifted, -30, -30, 10, 10);
        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), TesselMath.CalculateRelativeWidgetBounds(bare, new[] { "x" }));
        Assert.Equal(Vector3.zero, NimboHelper.CalculateRelativeWidgetBounds(bare));
    }
}
