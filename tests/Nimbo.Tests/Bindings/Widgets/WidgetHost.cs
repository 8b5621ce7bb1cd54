using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Nimbo.Tests.Bindings.Runtime;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>
/// A script environment over a UI world like <see cref="UiWorld"/>'s (a 1280 × 720 screen, a root 720 units high
/// whose origin is the screen centre, a UI camera and one panel), in which scripts build their screens through the
/// test class "Test.Ui". Scripts hold the root as the global root (a scene object) and the panel as panel.
/// Engine classes that the widget bindings take or give and that nothing registers yet are registered type-only.
/// </summary>
internal sealed class WidgetHost : IDisposable
{
    private const string Prelude = @"
Ui = S('Test.Ui')
function I(name) return __ImportClass[name].__Instance end
Widget = S('UIWidget')
Listener = S('UIEventListenerEx')
Lock = S('UIEventListenerEx.BtnLock')
Events = S('EventDelegate')
root = Ui.Root()
panel = Ui.Panel()
log = {}
function note(text) log[#log + 1] = text end
function logged() return table.concat(log, ',') end";

    private static readonly Type[] TypeOnly =
    {
        typeof(NimboEngine.Object), typeof(GameObject), typeof(Component), typeof(Transform), typeof(Material), typeof(Texture),
        typeof(Texture2D), typeof(Font), typeof(FixedMetricsFont), typeof(UIInput), typeof(UIToggle), typeof(UIPopupList), typeof(UIPlayTween), typeof(UITweener),
        typeof(TypewriterEffect), typeof(TweenAlpha),
    };

    public WidgetHost()
    {
        Engine.Reset();
        UICamera.ResetState();
        UIDrawCall.ReleaseAll();
        Screen.SetResolution(1280, 720, false);
        var classes = new List<Action<ClassInfo>>(Nimbo.Tests.Bindings.TypeOnlyClasses.Missing(TypeOnly)) { UiBuilderProxy.__GetInfo };
        Bindings = new BindingHost(new BindingHostOptions { DataFolder = false, Dispatcher = false }, classes.ToArray());
        var rootGo = new GameObject("UI Root");
        Root = rootGo.AddComponent<UIRoot>();
        Root.scalingStyle = UIRoot.Scaling.Constrained;
        Root.manualHeight = 720;
        rootGo.layer = 5;
        var camGo = new GameObject("Camera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -5f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.cullingMask = 1 << 5;
        camGo.AddComponent<UICamera>();
        Wired.Tasks();
        Panel = TesselTools.AddChild<UIPanel>(rootGo);
        UiBuilderProxy.World = this;
        UiWorld.Step();
        Bindings.Run(Prelude);
        Bindings.Host.ClearLog();
    }

    public BindingHost Bindings { get; }

    public UIRoot Root { get; }

    public UIPanel Panel { get; }

    public string Eval(string expression) => Bindings.Eval(expression);

    public void Run(string code) => Bindings.Run(code);

    public string Fails(string call) => Bindings.Fails(call);

    public void Fails(string call, string message) => Bindings.Fails(call, message);

    public IReadOnlyList<string> Errors => Bindings.Host.Errors;

    public void Dispose()
    {
        UiBuilderProxy.World = null;
        Bindings.Dispose();
        UICamera.ResetState();
        UIDrawCall.ReleaseAll();
        Engine.Reset();
    }
}
