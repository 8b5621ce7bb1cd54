using System;
using System.Collections.Generic;
using System.Text;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using NimboEngine.SceneManagement;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>
/// A script environment with every registered binding class over the loaded scene "Stage":
/// World (at x 1) with Left/Hand/Finger, Right and an inactive Hidden holding a box collider; Crates with three box
/// colliders, tagged "Enemy"; ray targets at height 10 along +z (a box Near at z 2, a capsule Far at z 5, a
/// sphere Ball at z 8 on its own line at x 4); a Floor and a Wall beside the controller Hero; a kinematic Body with a
/// collider child Part at height 30; a layout transform Panel; an edge collider Edge; a Pad whose touch receiver
/// records the toolkit messages. Scripts name classes and tags by id through <c>ID(name)</c>, and scene objects
/// through <c>F(name)</c>.
/// </summary>
internal sealed class SceneStage : IDisposable
{
    private const string Scene = """
        {
          "version": 1,
          "objects": [
            { "name": "World", "transform": { "position": [1, 0, 0] }, "children": [
                { "name": "Left", "children": [ { "name": "Hand", "children": [ { "name": "Finger" } ] } ] },
                { "name": "Right" },
                { "name": "Hidden", "active": false, "components": [ { "type": "NimboEngine.BoxCollider" } ] } ] },
            { "name": "Crates", "tag": "Enemy", "transform": { "position": [0, -50, 0] }, "components": [
                { "type": "NimboEngine.BoxCollider" }, { "type": "NimboEngine.BoxCollider" }, { "type": "NimboEngine.BoxCollider" } ] },
            { "name": "Near", "transform": { "position": [0, 10, 2] }, "components": [ { "type": "NimboEngine.BoxCollider" } ] },
            { "name": "Far", "layer": 4, "transform": { "position": [0, 10, 5] }, "components": [
                { "type": "NimboEngine.CapsuleCollider", "fields": { "radius": 0.5, "height": 2 } } ] },
            { "name": "Ball", "transform": { "position": [4, 10, 8] }, "components": [ { "type": "NimboEngine.SphereCollider" } ] },
            { "name": "Floor", "transform": { "position": [100, -0.5, 0] }, "components": [
                { "type": "NimboEngine.BoxCollider", "fields": { "size": [20, 1, 20] } } ] },
            { "name": "Wall", "transform": { "position": [102, 1, 0] }, "components": [
                { "type": "NimboEngine.BoxCollider", "fields": { "size": [1, 4, 20] } } ] },
            { "name": "Hero", "transform": { "position": [100, 1.1, 0] }, "components": [
                { "type": "NimboEngine.CharacterController", "fields": { "radius": 0.5, "height": 2 } } ] },
            { "name": "Body", "transform": { "position": [0, 30, 0] }, "components": [
                { "type": "NimboEngine.Rigidbody", "fields": { "isKinematic": true, "useGravity": false } } ],
              "children": [ { "name": "Part", "transform": { "position": [0, 0, 3] }, "components": [ { "type": "NimboEngine.BoxCollider" } ] } ] },
            { "name": "Panel", "transform": { "type": "NimboEngine.RectTransform" } },
            { "name": "Edge", "transform": { "position": [0, -80, 0] }, "components": [ { "type": "NimboEngine.EdgeCollider2D" } ] },
            { "name": "Pad", "components": [ { "type": "Nimbo.Tests.Bindings.Scene.TouchReceiver" } ] }
          ]
        }
        """;

    private const string Prelude = @"
function ID(name) return __NimboString(name) end
function F(name) return S('NimboEngine.GameObject').Find(name) end
function T(name) return F(name):GetTransform() end
function CLASS(h) for name, c in pairs(__ImportClass) do if type(c) == 'table' and c == getmetatable(h) then return name end end return type(h) end
GO = S('NimboEngine.GameObject')
OBJ = S('NimboEngine.Object')";

    private readonly TempFolder folder = new();

    /// <param name="extraClasses">Test-only registrations, for engine classes whose bindings live elsewhere.</param>
    public SceneStage(params Action<ClassInfo>[] extraClasses)
    {
        Engine.Reset();
        Engine.RegisterTag("Enemy");
        TouchReceiver.Heard.Clear();
        folder.Write("scenes/Stage.json", Encoding.UTF8.GetBytes(Scene));
        SceneManager.SceneFolder = folder["scenes"];
        SceneManager.LoadScene("Stage");
        Host = new BindingHost(new BindingHostOptions { Dispatcher = false }, TypeOnlyClasses.Unbound(extraClasses));
        Host.Run(Prelude);
        Frame();
        Host.Host.ClearLog();
    }

    public BindingHost Host { get; }

    public string Eval(string expression) => Host.Eval(expression);

    public void Run(string code) => Host.Run(code);

    public string Fails(string call) => Host.Fails(call);

    public void Fails(string call, string message) => Host.Fails(call, message);

    public IReadOnlyList<string> Errors => Host.Host.Errors;

    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene");

    public static void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            BridgeHost.Frame(0.02f);
    }

    /// <summary>Numbers of the comma-separated script expression, rounded to 3 decimals, as text.</summary>
    public string Numbers(string expression) =>
        Eval("(function(...) local t = {} for i = 1, select('#', ...) do t[i] = string.format('%.3f', (select(i, ...))) end return table.concat(t, ' ') end)(" + expression + ")")
            .Replace("-0.000", "0.000");

    public void Dispose()
    {
        Host.Dispose();
        SceneManager.SceneFolder = null!;
        Engine.Reset();
        folder.Dispose();
    }
}

/// <summary>Records the toolkit's touch messages it receives.</summary>
public sealed class TouchReceiver : OstraBehaviour
{
    public static readonly List<string> Heard = new();

    private void OnClick() => Heard.Add("click");

    private void OnPress(bool isPressed) => Heard.Add("press " + isPressed.ToString().ToLowerInvariant());

    private void OnDrag(Vector2 delta) => Heard.Add("drag " + delta.x + " " + delta.y);

    private void OnDragStart() => Heard.Add("start");

    private void OnDragEnd() => Heard.Add("end");
}
