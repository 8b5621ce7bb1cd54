/*
 * Checks the game's layer numbers and masks, its collision masks, the quality switch for objects,
 * and the components meant only for the editor. The name LayerMask is bound here to the
 * EditorSupport class, so the engine's own is written out in full. Quality level, effect flags and
 * collision masks are static and outlive a test, which is why the constructor, Dispose and the
 * finally blocks put them back. Shown builds the objects that the quality tests watch.
 */
using System;
using EditorSupport;
using NimboEngine;
using Xunit;
using LayerMask = EditorSupport.LayerMask;

namespace Nimbo.Tests.Game;

public sealed class VocabularyTests : GameWorldFixture
{
    public VocabularyTests()
    {
        QualityShow.qualityLevel = 0;
        QualityShow.LowEffect = false;
        QualityShow.MiddleEffect = false;
    }

    public override void Dispose()
    {
        base.Dispose();
        QualityShow.qualityLevel = 0;
        QualityShow.LowEffect = false;
        QualityShow.MiddleEffect = false;
    }

    /// <summary>
    /// Some constants are looked up by a name that differs from their own: CliffBlock reads
    /// "CliffBlocker" and RoleShow reads "UI". A mask is 1 shifted by the number, so 3, 6 and 7
    /// give 8, 64 and 128. C# shifts an int by the low five bits of the count, which turns -1 into
    /// 31.
    /// </summary>
    [Fact]
    public void Layer_numbers_come_from_the_table_and_masks_are_their_bits()
    {
        Assert.Equal(NimboEngine.LayerMask.NameToLayer("CliffBlocker"), LayerDefine.CliffBlock);
        Assert.Equal(NimboEngine.LayerMask.NameToLayer("UI"), LayerDefine.RoleShow);
        Assert.Equal(0, LayerDefine.Default);
        Assert.True(LayerDefine.Ground >= 8);
        Assert.Equal(1 << LayerDefine.Ground, LayerMask.Ground);
        Assert.Equal(1 << LayerDefine.RoleShow, LayerMask.RoleShow);
        Assert.Equal((3, 6, 7), (LayerDefine.Npc, LayerDefine.Hide, LayerDefine.CloseUp));
        Assert.Equal((8, 64, 128), (LayerMask.Npc, LayerMask.Hide, LayerMask.CloseUp));
        // A name the table lacks reads -1, whose mask is bit 31.
        Assert.Equal(int.MinValue, LayerMask.Bit(-1));
    }

    /// <summary>
    /// AddLayer turns the physics matrix into a bit mask of the layers that a layer collides with.
    /// With just the pair Attack and Hit ignored, every bit is set but that of Hit. A layer that
    /// was never added reads 0, as Tessel does here. Numbers outside 0 to 31 are refused.
    /// </summary>
    [Fact]
    public void Add_layer_takes_the_collision_matrix_and_unseen_layers_stay_zero()
    {
        int layer = LayerDefine.Attack;
        int other = LayerDefine.Hit;
        // The table is static, so the entry is cleared first and cannot hold a value from
        // elsewhere.
        LayerCollision.LayerMasks[layer] = 0;
        Assert.Equal(0, LayerCollision.LayerMasks[LayerDefine.Tessel]);
        Physics.IgnoreLayerCollision(layer, other, true);
        try
        {
            LayerCollision.AddLayer(layer);
            Assert.Equal(~(1 << other), LayerCollision.LayerMasks[layer]);
        }
        finally
        {
            // The collision matrix belongs to the engine, so the pair is restored even when the
            // assertion fails.
            Physics.IgnoreLayerCollision(layer, other, false);
            LayerCollision.LayerMasks[layer] = 0;
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerCollision.AddLayer(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerCollision.AddLayer(-1));
    }

    /// <summary>
    /// The flags are set while the object is off, so that the component sees them when activation
    /// wakes it. The object may come back inactive if the current level does not show it.
    /// </summary>
    private static QualityShow Shown(bool low, bool middle, bool high)
    {
        var go = new GameObject("q");
        go.SetActive(false);
        var q = go.AddComponent<QualityShow>();
        q.lowShow = low;
        q.middleShow = middle;
        q.highShow = high;
        go.SetActive(true);
        return q;
    }

    /// <summary>
    /// Level 1 shows objects with lowShow, 2 those with middleShow and 3 those with highShow, while
    /// 0 and 5 show both objects whatever their flags. LowEffect is true only at level 1 and
    /// MiddleEffect only at level 2.
    /// </summary>
    [Fact]
    public void Quality_levels_show_objects_by_their_flags_and_set_the_global_flags()
    {
        QualityShow highOnly = Shown(false, false, true);
        QualityShow lowOnly = Shown(true, false, false);
        Assert.True(highOnly.gameObject.activeSelf);
        Assert.True(lowOnly.gameObject.activeSelf);

        // Starts at -1, which is no level, so the check for 1 proves that the event was raised.
        int raised = -1;
        Action<int> seen = l => raised = l;
        QualityShow.QualityLvChangeEvent += seen;
        try
        {
            QualityShow.SetQualityLevel(1);
            Assert.Equal(1, raised);
            Assert.True(QualityShow.LowEffect);
            Assert.False(QualityShow.MiddleEffect);
            Assert.False(highOnly.gameObject.activeSelf);
            Assert.True(lowOnly.gameObject.activeSelf);

            QualityShow.SetQualityLevel(2);
            Assert.False(QualityShow.LowEffect);
            Assert.True(QualityShow.MiddleEffect);
            Assert.False(lowOnly.gameObject.activeSelf);

            QualityShow.SetQualityLevel(3);
            Assert.False(QualityShow.LowEffect || QualityShow.MiddleEffect);
            // This object was switched off at level 1 and comes back here, so the component has to
            // stay subscribed while its object is inactive. Unsubscribing on disable would leave
            // it hidden for good.
            Assert.True(highOnly.gameObject.activeSelf);

            QualityShow.SetQualityLevel(5);
            Assert.False(QualityShow.LowEffect || QualityShow.MiddleEffect);
            Assert.True(highOnly.gameObject.activeSelf && lowOnly.gameObject.activeSelf);
            Assert.Equal(5, QualityShow.qualityLevel);

            // A component made after a level was set applies it at once.
            QualityShow.SetQualityLevel(1);
            Assert.False(Shown(false, true, true).gameObject.activeSelf);
        }
        finally
        {
            QualityShow.QualityLvChangeEvent -= seen;
        }
    }

    /// <summary>
    /// The event is static and would keep calling a destroyed component. Changing the level after
    /// the destruction must therefore log no error.
    /// </summary>
    [Fact]
    public void A_destroyed_quality_component_leaves_the_event()
    {
        QualityShow q = Shown(false, false, true);
        GameObject go = q.gameObject;
        NimboEngine.Object.DestroyImmediate(go);
        QualityShow.SetQualityLevel(1);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The three gizmo components remove themselves, and the step gives them the frame to do it in.
    /// The other two stay but carry the flag that keeps them out of a build; it is tested as a bit
    /// because hideFlags may hold others.
    /// </summary>
    [Fact]
    public void Editor_support_components_leave_or_hide_themselves_in_the_game()
    {
        var go = new GameObject("editor");
        go.AddComponent<BoxColliderGizmos>();
        go.AddComponent<SphereColliderGizmos>();
        go.AddComponent<SceneActiveZoneGizmos>();
        var lockComp = go.AddComponent<ParentLock>();
        var reserve = go.AddComponent<ReserveNodeTag>();
        Step();
        Assert.Null(go.GetComponent<BoxColliderGizmos>());
        Assert.Null(go.GetComponent<SphereColliderGizmos>());
        Assert.Null(go.GetComponent<SceneActiveZoneGizmos>());
        Assert.True((lockComp.hideFlags & HideFlags.DontSaveInBuild) != 0);
        Assert.True((reserve.hideFlags & HideFlags.DontSaveInBuild) != 0);
        Assert.Equal(new Color(0.5f, 0.9f, 1f, 0.5f), GizmosVisualization.VolumetricColor);
    }
}
