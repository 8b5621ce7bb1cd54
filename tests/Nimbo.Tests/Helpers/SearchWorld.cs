using System.Linq;
using NimboEngine;

namespace Nimbo.Tests.Helpers;

/// <summary>
/// The small scene the scene-helper tests search and take slots from:
/// <code>
/// World
///   Left
///     Target        (depth first finds this one)
///   Target
///   Slots
///     S0 (on)  S1 (off, moved and scaled)  S2 (off)
/// </code>
/// </summary>
internal sealed class SearchWorld
{
    public SearchWorld()
    {
        World = new GameObject("World");
        Left = Child(World, "Left");
        DeepTarget = Child(Left, "Target");
        NearTarget = Child(World, "Target");
        Slots = Child(World, "Slots");
        Child(Slots, "S0");
        GameObject s1 = Child(Slots, "S1");
        s1.transform.localPosition = new Vector3(5, 6, 7);
        s1.transform.localScale = new Vector3(2, 2, 2);
        s1.SetActive(false);
        Child(Slots, "S2").SetActive(false);
    }

    public GameObject World { get; }

    public GameObject Left { get; }

    public GameObject DeepTarget { get; }

    public GameObject NearTarget { get; }

    public GameObject Slots { get; }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static string[] ChildNames(GameObject parent) =>
        Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).name).ToArray();
}
