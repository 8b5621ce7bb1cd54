/*
 * Runs script calls on the stage's scene objects and checks the effect through further script
 * calls or on engine objects found by name. Objects made by a test stay in script globals, which
 * its later Run, Eval and Fails calls share, even after the engine has destroyed what they refer
 * to. Calls that should tolerate nil or dead objects are checked by empty error lists, and calls
 * that must fail by their error text. List lookups return a count and then a table, so tests take
 * both or cut the result to the count.
 */
using System.Linq;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Scene objects, components and the base object class driven from scripts on the loaded stage.</summary>
[Collection(Support.BridgeHost.Collection)]
public sealed class ObjectBindingTests : System.IDisposable
{
    private readonly SceneStage s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void Scripts_create_find_rename_and_destroy_scene_objects()
    {
        // The lookup uses the new name, so it succeeds only if the rename has already reached the
        // engine.
        s.Run("made = GO.New('Made') made:SetName('Renamed') found = F('Renamed')");
        Assert.Equal("true", s.Eval("found == made"));
        Assert.Equal(SceneStage.Find("Renamed").GetInstanceID().ToString(), s.Eval("made:GetInstanceID()"));
        Assert.Equal("Renamed", s.Eval("made:GetTransform():GetName()"));

        s.Run("OBJ.Destroy(made)");
        // Destroy takes effect at the end of the frame, so the object still counts as alive until
        // Frame has run.
        Assert.Equal("false", s.Eval("OBJ.IsDestroyed(made)"));
        SceneStage.Frame();
        Assert.Equal("true", s.Eval("OBJ.IsDestroyed(made)"));
        Assert.Equal("nil", s.Eval("tostring(F('Renamed'))"));
        // Nil counts as destroyed, so scripts need no separate nil test.
        Assert.Equal("true", s.Eval("OBJ.IsDestroyed(nil)"));

        // DestroyImmediate needs no frame: the copy is gone as soon as the call returns.
        s.Run("copy = OBJ.Instantiate(F('Left')) OBJ.DestroyImmediate(copy)");
        Assert.Equal("true", s.Eval("OBJ.IsDestroyed(copy)"));
        // Destroying a dead object again, in either way, does nothing and logs no error.
        s.Run("OBJ.Destroy(copy) OBJ.DestroyImmediate(copy)");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void IsDestroyed_reports_a_value_that_is_no_handle_with_the_basic_type_wording()
    {
        s.Fails("OBJ.IsDestroyed(5)", BindingHost.Mismatch("LUA_TNUMBER", 1, 1, "NimboEngine.Object"));
        s.Fails("GO.Clone(true)", BindingHost.ClassMismatch("LUA_TBOOLEAN", 1, 1, "NimboEngine.GameObject"));
    }

    /// <summary>
    /// The dead object appears as the receiver and also as an argument, as in SetParent, Clone and
    /// AddChildGameObject, so both paths must check that it is alive.
    /// </summary>
    [Theory]
    [InlineData("dead:GetName()")]
    [InlineData("dead:SetActive(true)")]
    [InlineData("dead:GetTransform()")]
    [InlineData("dead:GetComponent(ID('NimboEngine.Transform'))")]
    [InlineData("dead:GetChildCount()")]
    [InlineData("deadT:GetPosition()")]
    [InlineData("deadT:SetPosition(1, 2, 3)")]
    [InlineData("deadT:SetParent(T('World'))")]
    [InlineData("T('World'):SetParent(deadT)")]
    [InlineData("deadBox:GetGameObject()")]
    [InlineData("deadBox:GetCenter()")]
    [InlineData("GO.Clone(dead)")]
    [InlineData("OBJ.Instantiate(dead)")]
    [InlineData("T('World'):AddChildGameObject(dead)")]
    [InlineData("deadParts.audio:GetVolume()")]
    [InlineData("deadParts.particles:Play(true)")]
    [InlineData("deadParts.animator:GetSpeed()")]
    [InlineData("deadParts.animation:GetState('x')")]
    [InlineData("deadParts.button:AddListener(print)")]
    [InlineData("deadParts.text:GetText()")]
    [InlineData("deadParts.body:GetDrag()")]
    [InlineData("deadParts.edge:GetPoints()")]
    [InlineData("deadParts.edge:SetPoints({})")]
    public void A_handle_of_a_destroyed_object_ends_in_the_error_return(string call)
    {
        // The transform and collider handles are taken while the object lives, since they could
        // not be fetched from it afterwards.
        s.Run("dead = GO.New('Doomed') deadT = dead:GetTransform() deadBox = dead:AddComponent(ID('NimboEngine.BoxCollider'))");
        // One object is made for each component class, and the component is kept under a short key
        // that the test data uses.
        s.Run(@"deadParts = {} for key, class in pairs({ audio = 'AudioSource', particles = 'ParticleSystem', animator = 'Animator',
            animation = 'Animation', button = 'UI.Button', text = 'UI.Text', body = 'Rigidbody', edge = 'EdgeCollider2D' }) do
            deadParts[key] = GO.New('Doomed ' .. key):AddComponent(ID('NimboEngine.' .. class)) end");
        // Only the owning objects are destroyed; their components die with them, and it is the
        // component handles that are tried.
        s.Run("for _, c in pairs(deadParts) do OBJ.DestroyImmediate(c:GetGameObject()) end");
        s.Run("OBJ.DestroyImmediate(dead)");
        Assert.Contains("destroyed", s.Fails(call));
    }

    [Fact]
    public void The_trigger_functions_ignore_nil_destroyed_objects_and_objects_without_receivers()
    {
        s.Run("dead = GO.New('Doomed') OBJ.DestroyImmediate(dead)");
        // Nil has no methods, so the function is taken from the class table to be called with a
        // nil receiver. Left is alive but has nothing that listens.
        s.Run("__ImportClass['NimboEngine.GameObject'].__Instance.TriggerOnClick(nil) dead:TriggerOnClick() F('Left'):TriggerOnClick() F('Left'):TriggerOnDrag(1, 2)");
        Assert.Empty(TouchReceiver.Heard);
        Assert.Empty(s.Errors);
        Assert.Empty(s.Host.Host.Exceptions);

        // TriggerOnPress without an argument is heard as false, which is why "press false" is
        // expected twice.
        s.Run("p = F('Pad') p:TriggerOnClick() p:TriggerOnPress(false) p:TriggerOnPress() p:TriggerOnDrag(1.5, -2) p:TriggerOnDragStart() p:TriggerOnDragEnd()");
        Assert.Equal(new[] { "click", "press false", "press false", "drag 1.5 -2", "start", "end" }, TouchReceiver.Heard);

        s.Fails("p:TriggerOnDrag(3)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 2, "NimboEngine.Vector2"));
        // The count is still 6, so the refused drag delivered nothing.
        Assert.Equal(6, TouchReceiver.Heard.Count);
    }

    [Fact]
    public void Component_lookups_push_each_component_under_its_exact_class()
    {
        s.Run("w = F('World')");
        Assert.Equal("NimboEngine.Transform", s.Eval("CLASS(w:GetComponent(ID('NimboEngine.Transform')))"));
        Assert.Equal("NimboEngine.RectTransform", s.Eval("CLASS(F('Panel'):GetTransform())"));
        // The search asks for the base class Collider, yet the result carries the class of the
        // component found.
        Assert.Equal("NimboEngine.BoxCollider", s.Eval("CLASS(F('Near'):GetComponent(ID('NimboEngine.Collider')))"));
        Assert.Equal("1 nil", s.Eval("(function(r) return r.n .. ' ' .. tostring(r[1]) end)(pack(w:GetComponent(ID('NimboEngine.Rigidbody'))))"));

        s.Run("n, list = F('Crates'):GetComponents(ID('NimboEngine.BoxCollider'))");
        Assert.Equal("3 3 true", s.Eval("n .. ' ' .. #list .. ' ' .. tostring(CLASS(list[3]) == 'NimboEngine.BoxCollider')"));
        s.Run("n, list = GO.FindGameObjectsWithTag(ID('Enemy'))");
        Assert.Equal("1 Crates", s.Eval("n .. ' ' .. list[1]:GetName()"));
        // The tag is registered but no object carries it, so the lookup gives 0 and an empty
        // table.
        Engine.RegisterTag("Nobody");
        s.Run("n, list = GO.FindGameObjectsWithTag(ID('Nobody'))");
        Assert.Equal("0 0", s.Eval("n .. ' ' .. #list"));
        Assert.Equal("true", s.Eval("F('Crates'):CompareTag(ID('Enemy'))"));
        Assert.Equal("true", s.Eval("F('Crates'):GetComponent(ID('NimboEngine.BoxCollider')):CompareTag(ID('Enemy'))"));

        // The receiver counts as parameter 1, so the class id is parameter 2 in a method and
        // parameter 1 in a static function.
        s.Fails("w:GetComponent(ID('No.Such.Class'))", "参数 2 类型不存在！No.Such.Class");
        s.Fails("OBJ.FindObjectsOfType(ID('No.Such.Class'))", "参数 1 类型不存在！No.Such.Class");
        // The argument is a number, as required, but no string is registered under it. The
        // mismatch text alone would puzzle, so the logged line names the unknown id.
        s.Fails("w:GetComponent(987654)", BindingHost.Mismatch("LUA_TNUMBER", 2, 2, "LUA_TNUMBER"));
        Assert.Contains(s.Errors, e => e.StartsWith("字符串id不存在！987654"));
        // The collider on Ball is found but cannot be handed to the script. The list form adds the
        // zero-based index and the count, here 0/1.
        s.Fails("F('Ball'):GetComponent(ID('NimboEngine.Collider'))", "压栈 NimboEngine.Component 失败！");
        s.Fails("F('Ball'):GetComponents(ID('NimboEngine.Collider'))", "压栈 NimboEngine.Component 失败！0/1");
    }

    /// <summary>
    /// Hidden is inactive, so its collider counts only with true. Looking upwards from it, its own
    /// transform is skipped without the flag, leaving World's alone (1), and included with it (2).
    /// </summary>
    [Theory]
    [InlineData("F('World'):GetComponentsInChildren(ID('NimboEngine.BoxCollider'))", 0)]
    [InlineData("F('World'):GetComponentsInChildren(ID('NimboEngine.BoxCollider'), true)", 1)]
    [InlineData("T('World'):GetComponentsInChildren(ID('NimboEngine.BoxCollider'))", 0)]
    [InlineData("T('World'):GetComponentsInChildren2(ID('NimboEngine.BoxCollider'), true)", 1)]
    [InlineData("HiddenBox:GetComponentsInParent(ID('NimboEngine.Transform'))", 1)]
    [InlineData("HiddenBox:GetComponentsInParent2(ID('NimboEngine.Transform'), true)", 2)]
    [InlineData("F('World'):GetComponentsInParent(ID('NimboEngine.Transform'))", 1)]
    [InlineData("F('World'):GetComponentsInParent2(ID('NimboEngine.Transform'), true)", 1)]
    public void Inactive_objects_count_only_when_asked_for(string call, int count)
    {
        s.Run("HiddenBox = F('World'):FindChild('Hidden'):GetComponent(ID('NimboEngine.BoxCollider'))");
        // The parentheses cut the call to its first result, the count, and drop the table.
        Assert.Equal(count.ToString(), s.Eval("(" + call + ")"));
    }

    [Fact]
    public void Children_layers_and_the_active_flag_through_the_scene_object_and_its_components()
    {
        s.Run("w = F('World')");
        Assert.Equal("3 Left Right", s.Eval("w:GetChildCount() .. ' ' .. w:GetChild(0):GetName() .. ' ' .. w:GetChild(1):GetName()"));
        // World has three children, so valid indices are 0 to 2; both 3 and -1 must fail.
        s.Fails("w:GetChild(3)");
        s.Fails("w:GetChild(-1)");
        Assert.Equal("Finger", s.Eval("w:FindChild('Left/Hand/Finger'):GetName()"));
        Assert.Equal("nil", s.Eval("tostring(w:FindChild('Nowhere'))"));

        // A layer the game leaves unnamed, so the game's own layer table stays as it is for other tests.
        LayerMask.SetLayerName(30, "Props");
        // Finger sits two levels below Left and gets its own layer first, so that the next check
        // can show it is left alone.
        SceneStage.Find("Finger").layer = 3;
        s.Run("GO.SetAllChildrenLayer(F('Left'), 'Props')");
        // Despite its name, the call sets only the object and its direct children: Left and Hand
        // change to 30, Finger stays at 3.
        Assert.Equal(new[] { 30, 30, 3 }, new[] { "Left", "Hand", "Finger" }.Select(n => SceneStage.Find(n).layer));

        GameObject near = SceneStage.Find("Near");
        // SetActive on a component switches its whole scene object and leaves the component's
        // enabled flag as it was. SetEnabled, below, does the reverse.
        s.Run("box = F('Near'):GetComponent(ID('NimboEngine.Collider')) box:SetActive(false)");
        Assert.False(near.activeSelf);
        Assert.True(near.GetComponent<BoxCollider>()!.enabled);
        s.Run("beh = F('Right'):AddComponent(ID('NimboEngine.AudioSource')) beh:SetEnabled(false)");
        Assert.Equal("false true", s.Eval("tostring(beh:GetEnabled()) .. ' ' .. tostring(F('Right'):GetActiveSelf())"));
    }

    [Fact]
    public void AddChild_puts_the_child_at_the_parents_origin_and_clones_keep_the_name_and_parent()
    {
        Transform finger = SceneStage.Find("Finger").transform;
        // Position, scale and rotation all start away from their defaults, so each reset by
        // AddChild becomes visible.
        finger.position = new Vector3(5, 6, 7);
        finger.localScale = new Vector3(3, 3, 3);
        finger.localRotation = Quaternion.Euler(10, 20, 30);
        s.Run("F('Right'):AddChild(F('Finger'))");
        Assert.Equal(SceneStage.Find("Right").transform, finger.parent);
        Assert.Equal(Vector3.zero, finger.localPosition);
        Assert.Equal(Vector3.one, finger.localScale);
        Assert.Equal(Quaternion.identity, finger.localRotation);

        s.Run("copy = GO.Clone(F('Left'))");
        // The clone keeps the plain name, with nothing added, and sits under the same parent.
        Assert.Equal("Left World", s.Eval("copy:GetName() .. ' ' .. copy:GetTransform():GetParent():GetName()"));
        // select(2, ...) skips the count, and the third of three equal colliders is taken so that
        // a mix-up in position would show.
        s.Run("third = select(2, F('Crates'):GetComponents(ID('NimboEngine.BoxCollider')))[3]");
        s.Run("copied = S('NimboEngine.Component').CloneGameObject(third)");
        Assert.Equal("false NimboEngine.BoxCollider Crates", s.Eval("tostring(copied:GetGameObject() == F('Crates')) .. ' ' .. CLASS(copied) .. ' ' .. copied:GetGameObject():GetName()"));
        // Cloning through a component copies the whole object and returns the matching component,
        // here again the third.
        Assert.Equal("true", s.Eval("select(2, copied:GetGameObject():GetComponents(ID('NimboEngine.BoxCollider')))[3] == copied"));

        s.Run("F('Right'):ClearParent()");
        Assert.Null(SceneStage.Find("Right").transform.parent);
    }
}
