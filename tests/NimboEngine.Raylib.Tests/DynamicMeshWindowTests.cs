using System;
using System.Collections.Generic;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>
/// A changing UI draw call keeps the native arrays and GL buffers of its mesh and is rewritten in place while its
/// data fits them: what shows each frame is exactly the live text, never the tail of a longer one drawn before.
/// </summary>
[Collection(WindowCollection.Name)]
public class DynamicMeshWindowTests
{
    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);

    // Grows past what the buffers hold, shrinks, empties and grows again within them.
    private static readonly string[] Texts =
    {
        "8", "888888888888", "888", "88888888888888888888", "888888", "", "8", "888888888888888", "88",
    };

    [Fact]
    public void A_label_whose_text_grows_and_shrinks_draws_only_its_text_and_keeps_its_buffers()
    {
        TestWindow.Run(1280, 720, "Dynamic mesh test", backend =>
        {
            GameObject rootGo = TestWindow.UiRoot(Background);
            UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
            Font.rasterizer ??= new NimboEngine.Raylib.Fonts.RaylibGlyphRasterizer();
            UILabel label = TesselTools.AddChild<UILabel>(panel.gameObject);
            label.fontSize = 40;
            label.rawPivot = UIWidget.Pivot.Left;
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            label.color = Color.white;
            label.transform.localPosition = new Vector3(-600f, 0f, 0f);

            var cache = backend.MeshCache;
            ShowEach(backend, label);
            int made = cache.BuffersMade;
            int rewrites = cache.Rewrites;
            Assert.True(made > 0, "the label's mesh was never uploaded");

            ShowEach(backend, label);
            Assert.Equal(made, cache.BuffersMade);
            Assert.True(cache.Rewrites > rewrites, "the label's mesh was not rewritten in place");
        });
    }

    [Fact]
    public void A_dynamic_mesh_whose_triangles_change_in_place_draws_the_new_ones()
    {
        TestWindow.Run(1280, 720, "Dynamic mesh test", backend =>
        {
            var camGo = new GameObject("Camera");
            camGo.transform.position = new Vector3(0f, 0f, -5f);
            Camera cam = camGo.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 1f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;

            // Two squares, left and right of the middle, as four corners each and no normals (as particles).
            var mesh = new Mesh();
            mesh.MarkDynamic();
            mesh.SetVertices(new List<Vector3>
            {
                new(-1.5f, -0.5f, 0f), new(-1.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), new(-0.5f, -0.5f, 0f),
                new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(1.5f, 0.5f, 0f), new(1.5f, -0.5f, 0f),
            });
            var go = new GameObject("Squares");
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.red };

            var cache = backend.MeshCache;
            int made = -1;
            // Which squares the triangles cover, frame by frame; the vertices stay.
            foreach ((bool left, bool right) in new[] { (true, false), (false, true), (true, true), (false, false), (false, true), (true, false) })
            {
                var tris = new List<int>();
                if (left)
                    tris.AddRange(new[] { 0, 1, 2, 2, 3, 0 });
                if (right)
                    tris.AddRange(new[] { 4, 5, 6, 6, 7, 4 });
                mesh.SetTriangles(tris, 0);
                TestWindow.Step(backend, 1);
                Func<int, int, (int r, int g, int b)> pixel = TestWindow.Snap(backend);
                string what = "left " + left + ", right " + right + ": ";
                Assert.True(pixel(280, 360).r > 200 == left, what + "left square is " + pixel(280, 360));
                Assert.True(pixel(1000, 360).r > 200 == right, what + "right square is " + pixel(1000, 360));
                if (made < 0)
                    made = cache.BuffersMade;
            }
            Assert.Equal(made, cache.BuffersMade);
        });
    }

    /// <summary>Shows each text for a frame and checks the picture: ink over the text, none after its end.</summary>
    private static void ShowEach(NimboEngine.Raylib.Rendering.RaylibRenderBackend backend, UILabel label)
    {
        foreach (string text in Texts)
        {
            label.text = text;
            TestWindow.Step(backend, 1);
            ImageResult image = TestWindow.Capture(backend);
            int end = -600 + (int)Math.Ceiling(label.printedSize.x);
            if (text.Length > 0)
            {
                Assert.True(TestWindow.InkPixels(image, -600, -25, -600 + 20, 25, Background) > 20, "no ink at the start of \"" + text + "\"");
                Assert.True(TestWindow.InkPixels(image, end - 20, -25, end, 25, Background) > 20, "no ink at the end of \"" + text + "\"");
            }
            Assert.Equal(0, TestWindow.InkPixels(image, end + 4, -40, 620, 40, Background));
        }
    }
}
