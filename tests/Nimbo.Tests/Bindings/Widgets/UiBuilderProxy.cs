/*
 * Gives test scripts static functions that build widgets, scroll views, lists and atlases, and
 * that move the pointer and run frames. Functions that need the root or the panel read the shared
 * World, which must be set before a script calls them; pointer and frame calls go to the static
 * UiWorld instead. The widget makers add their component and hand it to Place, which sets name,
 * depth, size and position the same way for all of them. Positions are local to the parent.
 */
using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Nimbo.Tests.StandIns.Tessel;
using NimboEngine;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>The test world that "Test.Ui" builds in.</summary>
public sealed class UiBuilder
{
}

/// <summary>
/// Script class "Test.Ui": what the scene bindings will give scripts one day (objects, components, colliders), cut
/// down to building screens, plus the test's pointer: moves, presses and frames.
/// </summary>
[ScriptClass(typeof(UiBuilder), "Test.Ui")]
public static partial class UiBuilderProxy
{
    /// <summary>
    /// Shared by the functions here, so just one world can be served at a time. Nothing checks it:
    /// while it is null, a call that reads it ends in a NullReferenceException.
    /// </summary>
    internal static WidgetHost? World;

    [ScriptStatic] private static GameObject Root() => World!.Root.gameObject;

    [ScriptStatic] private static UIPanel Panel() => World!.Panel;

    [ScriptStatic] private static GameObject? GameObjectOf(Component? c) => c!.gameObject;

    [ScriptStatic] private static Transform? TransformOf(GameObject? go) => go!.transform;

    /// <summary>
    /// A nil parent means the panel's own object, as it does for the widget makers below;
    /// RecycledList has no such default.
    /// </summary>
    [ScriptStatic]
    private static GameObject Child(GameObject? parent, string name, float x = 0f, float y = 0f)
    {
        GameObject go = TesselTools.AddChild(parent ?? World!.Panel.gameObject);
        go.name = name;
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    [ScriptStatic]
    private static UIWidget Widget(GameObject? parent, string name, int width, int height, float x = 0f, float y = 0f, int depth = 0) =>
        Place(TesselTools.AddChild<UIWidget>(parent ?? World!.Panel.gameObject), name, width, height, x, y, depth);

    [ScriptStatic]
    private static UISprite Sprite(GameObject? parent, string name, int width, int height, float x = 0f, float y = 0f, int depth = 0) =>
        Place(TesselTools.AddChild<UISprite>(parent ?? World!.Panel.gameObject), name, width, height, x, y, depth);

    [ScriptStatic]
    private static UITexture Texture(GameObject? parent, string name, int width, int height, float x = 0f, float y = 0f, int depth = 0) =>
        Place(TesselTools.AddChild<UITexture>(parent ?? World!.Panel.gameObject), name, width, height, x, y, depth);

    [ScriptStatic]
    private static UILabel Label(GameObject? parent, string name, int width, int height, float x = 0f, float y = 0f, int depth = 0)
    {
        UILabel label = Place(TesselTools.AddChild<UILabel>(parent ?? World!.Panel.gameObject), name, width, height, x, y, depth);
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        return label;
    }

    /// <summary>A clipping panel of the size with a scroll view on it, under the root.</summary>
    [ScriptStatic]
    private static UIScrollView ScrollView(string name, int width, int height, bool vertical, int depth = 1)
    {
        UIPanel p = TesselTools.AddChild<UIPanel>(World!.Root.gameObject);
        p.name = name;
        p.clipping = UIDrawCall.Clipping.SoftClip;
        p.baseClipRegion = new Vector4(0f, 0f, width, height);
        p.clipSoftness = Vector2.zero;
        p.depth = depth;
        UIScrollView view = p.gameObject.AddComponent<UIScrollView>();
        view.movement = vertical ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal;
        return view;
    }

    /// <summary>Makes the widget take touches: a fitted collider, and drags passed on to a scroll view above it.</summary>
    [ScriptStatic]
    private static void Touchable(UIWidget? widget, bool dragsScrollView = false)
    {
        widget!.gameObject.AddComponent<BoxCollider>();
        widget.ResizeCollider();
        if (dragsScrollView)
            widget.gameObject.AddComponent<UIDragScrollView>();
    }

    /// <summary>A recycled list of item objects under the parent, switched on once its component is there.</summary>
    [ScriptStatic]
    private static UIWrapContentEx RecycledList(GameObject? parent, int items, int itemSize, int itemWidth, float y = 0f)
    {
        GameObject listGo = TesselTools.AddChild(parent!);
        listGo.name = "List";
        listGo.transform.localPosition = new Vector3(0f, y, 0f);
        for (int i = 0; i < items; i++)
        {
            // Items stack downwards from the list's origin: with an itemSize of 50, Item0 sits at
            // y 0, Item1 at -50 and Item2 at -100. The index is also the depth.
            UIWidget w = Place(TesselTools.AddChild<UIWidget>(listGo), "Item" + i, itemWidth, itemSize, 0f, -i * itemSize, i);
            w.gameObject.AddComponent<BoxCollider>();
            w.ResizeCollider();
            w.gameObject.AddComponent<UIDragScrollView>();
        }
        // Switched off first, so the list component is added to an inactive object and has its
        // itemSize before it is switched on. The object is returned still inactive, and a script
        // turns it on with Activate.
        listGo.SetActive(false);
        UIWrapContentEx list = listGo.AddComponent<UIWrapContentEx>();
        list.itemSize = itemSize;
        return list;
    }

    [ScriptStatic] private static void Activate(GameObject? go, bool active) => go!.SetActive(active);

    /// <summary>
    /// Immediate, so the next statement of the same script already sees the object as destroyed.
    /// </summary>
    [ScriptStatic] private static void Destroy(NimboEngine.Object? obj) => NimboEngine.Object.DestroyImmediate(obj!);

    /// <summary>An atlas holding 40 × 40 sprites of the names, in order.</summary>
    [ScriptStatic]
    private static UIAtlas Atlas(string name, string[] sprites)
    {
        var go = new GameObject(name);
        UIAtlas atlas = go.AddComponent<UIAtlas>();
        var tex = new Texture2D(100, 100) { name = name };
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { name = name, mainTexture = tex };
        var list = new List<UISpriteData>();
        foreach (string s in sprites)
        {
            var sd = new UISpriteData { name = s };
            // The records share one rectangle, x 10 to 50 and y 20 to 60 of the 100 × 100 texture,
            // so the sprites differ by name alone.
            sd.SetRect(10, 20, 40, 40);
            list.Add(sd);
        }
        atlas.spriteList = list;
        return atlas;
    }

    /// <summary>
    /// Has no main texture, unlike the material Atlas makes, so an atlas given this one reports a
    /// nil texture.
    /// </summary>
    [ScriptStatic] private static Material NewMaterial(string name) => new(Shader.Find("Unlit/Transparent Colored")!) { name = name };

    [ScriptStatic] private static Texture2D NewTexture(string name, int width, int height) => new(width, height) { name = name };

    [ScriptStatic] private static void Step(int frames = 1) => UiWorld.Step(frames);

    [ScriptStatic] private static void Move(float x, float y) => UiWorld.MouseMove(x, y);

    [ScriptStatic] private static void Button(bool down) => UiWorld.MouseButton(down);

    [ScriptStatic] private static void Click(float x, float y) => UiWorld.Click(x, y);

    [ScriptStatic] private static float RealTime() => Time.realtimeSinceStartup;

    /// <summary>
    /// Returns the same component under its own type, so a caller needs no cast. A new widget's x
    /// and y are its centre: 100 × 50 at (10, 20) spans -40 to 60 across and -5 to 45 up.
    /// </summary>
    private static T Place<T>(T w, string name, int width, int height, float x, float y, int depth) where T : UIWidget
    {
        w.name = name;
        w.depth = depth;
        w.SetDimensions(width, height);
        w.cachedTransform.localPosition = new Vector3(x, y, 0f);
        return w;
    }
}
