/*
 * Checks which changes to a transform hierarchy clear the watched word of one leaf, and that a
 * watch ends with its first clear. The constructor builds top, mid and leaf as a chain, with a
 * sibling beside the leaf and a separate root, and watches the first of two native words. The
 * theory applies one change per row from Changes to a fresh instance, then checks the word, the
 * registration and the neighbouring word. The fact walks through moving, replacing and removing a
 * watch.
 */
using System;
using System.Runtime.InteropServices;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

/// <summary>The word a host watches a transform's pose with: written 0 by everything that may change the pose, by nothing else.</summary>
public sealed unsafe class PoseWatchTests : EngineTest, IDisposable
{
    private readonly Transform top, mid, leaf, sibling, elsewhere;
    /// <summary>
    /// Native memory keeps its address, which matters because the transform holds a raw pointer
    /// that the garbage collector could not update.
    /// </summary>
    private readonly uint* words = (uint*)NativeMemory.AllocZeroed(2, sizeof(uint));

    public PoseWatchTests()
    {
        top = new GameObject("top").transform;
        mid = new GameObject("mid").transform;
        leaf = new GameObject("leaf").transform;
        sibling = new GameObject("sibling").transform;
        elsewhere = new GameObject("elsewhere").transform;
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        sibling.SetParent(mid, false);
        // Both words start non-zero, so that a write of 0 can be seen.
        words[0] = words[1] = 0xFFu;
        leaf.WatchPose((IntPtr)words);
    }

    // The words are freed only once no transform can write them any more.
    public new void Dispose()
    {
        // The class lists IDisposable again, so a call through the interface reaches this method
        // instead of the base one. Many rows have already dropped the watch or destroyed the leaf,
        // so unwatching has to work then too.
        leaf.UnwatchPose((IntPtr)words);
        NativeMemory.Free(words);
        base.Dispose();
    }

    /// <summary>
    /// The last value says whether the change must clear the word. Changes to the leaf or its
    /// ancestors do; reads, siblings, other roots and copies do not.
    /// </summary>
    public static TheoryData<string, Action<PoseWatchTests>, bool> Changes => new()
    {
        { "own position", t => t.leaf.position = new Vector3(1, 0, 0), true },
        { "own local rotation", t => t.leaf.localRotation = Quaternion.Euler(0, 10, 0), true },
        { "own scale", t => t.leaf.localScale = new Vector3(2, 2, 2), true },
        { "own move", t => t.leaf.Translate(0, 1, 0), true },
        { "parent's rotation", t => t.mid.eulerAngles = new Vector3(0, 90, 0), true },
        { "grandparent's position", t => t.top.localPosition = new Vector3(0, 0, 5), true },
        { "grandparent's scale", t => t.top.localScale = new Vector3(3, 1, 1), true },
        { "reparenting", t => t.leaf.SetParent(t.elsewhere, true), true },
        { "reparenting without keeping the pose", t => t.leaf.SetParent(null, false), true },
        { "parent's reparenting", t => t.mid.SetParent(t.elsewhere, false), true },
        { "parent detaching its children", t => t.mid.DetachChildren(), true },
        { "destroying the object", t => Object.DestroyImmediate(t.leaf.gameObject), true },
        { "destroying an ancestor", t => Object.DestroyImmediate(t.top.gameObject), true },
        { "reading every getter", t => _ = (t.leaf.position, t.leaf.rotation, t.leaf.forward, t.leaf.eulerAngles, t.leaf.lossyScale), false },
        { "a sibling moving", t => t.sibling.position = new Vector3(4, 4, 4), false },
        { "another root moving", t => t.elsewhere.rotation = Quaternion.Euler(5, 5, 5), false },
        { "the change flag", t => t.leaf.hasChanged = false, false },
        { "a sibling's order", t => t.sibling.SetAsFirstSibling(), false },
        { "a copy of the object moving", t => Object.Instantiate(t.leaf.gameObject).transform.position = new Vector3(9, 9, 9), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_word_is_cleared_exactly_when_the_pose_may_change(string what, Action<PoseWatchTests> change, bool cleared)
    {
        Transform watched = leaf;
        change(this);
        Assert.True(cleared == (words[0] == 0), what);
        // Clearing also ends the watch, so the registered address is zero after a clear and
        // unchanged otherwise.
        Assert.Equal(cleared ? IntPtr.Zero : (IntPtr)words, watched.WatchedPoseWord);
        // The second word is never watched here, so a write that ran past the first would show.
        Assert.Equal(0xFFu, words[1]);
    }

    [Fact]
    public void One_shot_replacement_and_unwatching()
    {
        leaf.position = Vector3.one;
        words[0] = 1;
        leaf.position = Vector3.zero; // forgotten after the first clear: not written again
        Assert.Equal(1u, words[0]);

        leaf.WatchPose((IntPtr)words);
        // Replacing the address clears the old word at once: words[0] goes from 1 to 0 without any
        // move.
        leaf.WatchPose((IntPtr)(words + 1)); // a different word: the old one's copy is no longer looked after
        Assert.Equal(0u, words[0]);
        Assert.Equal((IntPtr)(words + 1), leaf.WatchedPoseWord);

        words[0] = 7;
        leaf.UnwatchPose((IntPtr)words); // not the watched one: nothing happens
        Assert.Equal((IntPtr)(words + 1), leaf.WatchedPoseWord);
        leaf.UnwatchPose((IntPtr)(words + 1));
        leaf.position = Vector3.one;
        // Still the starting value, so neither watching, unwatching nor the move after it wrote to
        // this word.
        Assert.Equal(0xFFu, words[1]);
        Assert.Equal(IntPtr.Zero, leaf.WatchedPoseWord);
    }
}
